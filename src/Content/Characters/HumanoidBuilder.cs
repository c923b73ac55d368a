using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// Builds a racer model from a <see cref="CharacterLook"/>: an inactive template whose child hierarchy is the
/// <see cref="RacerSkeleton"/> (named bone nodes placed for the look's proportions), each bone carrying the
/// soft parts that ride on it. The model stands on y = 0 at its origin facing +z. Parts are baked meshes
/// (no scaled helper nodes) from <see cref="ShapeMeshes"/> with materials from <see cref="Palette"/>, so looks
/// share both. Only the pelvis and the feet cast blob shadows: one soft shadow per racer, not thirty.
/// </summary>
public sealed partial class HumanoidBuilder
{
    private readonly Runtime runtime;
    private readonly CharacterLook look;
    private readonly Proportions p;
    private readonly Dictionary<string, Node> bones = new(StringComparer.Ordinal);

    private HumanoidBuilder(Runtime runtime, CharacterLook look)
    {
        this.runtime = runtime;
        this.look = look;
        p = Proportions.Of(look.Build);
    }

    /// <summary>Makes the model template of <paramref name="look"/> in <paramref name="runtime"/>. Call it once
    /// per look and runtime and copy the template.</summary>
    public static SceneObject Build(Runtime runtime, CharacterLook look)
    {
        var b = new HumanoidBuilder(runtime, look);
        var root = SceneObject.CreateTemplate(look.Name, runtime);
        b.MakeBones(root.Node);
        b.Body();
        b.Face();
        b.Hair();
        b.HeadwearParts();
        b.FaceWearParts();
        b.BackParts();
        return root;
    }

    /// <summary>Height of the top of the head of a look, without headwear, in metres.</summary>
    public static float HeadTop(CharacterLook look) => Proportions.Of(look.Build).Top;

    private void MakeBones(Node root)
    {
        foreach (var name in RacerSkeleton.BoneNames)
        {
            var (parent, local) = p.Placement(name);
            var obj = new SceneObject(runtime, name, parent == null ? root : bones[parent]);
            obj.Node.LocalPosition = local;
            bones[name] = obj.Node;
        }
    }

    // ---- Parts ------------------------------------------------------------------------------------

    private Material Mat(Color c, Finish f = Finish.Matte) => Palette.Of(c, f);
    private Material Cloth(Color c) => Palette.Of(c, look.Suit);

    /// <summary>A part baked at the bone's own origin.</summary>
    private void On(string bone, Mesh mesh, Material material, bool shadow = false) =>
        bones[bone].Owner.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.CastShadow = shadow; });

    /// <summary>A part on its own child node of a bone, for parts that need turning.</summary>
    private Node Piece(string bone, string name, Mesh mesh, Material material, Vector3 position, Vector3 eulerDegrees = default)
    {
        var obj = new SceneObject(runtime, name, bones[bone]);
        obj.Node.LocalPosition = position;
        if (eulerDegrees != default) obj.Node.LocalRotation = MathX.Euler(eulerDegrees);
        obj.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.CastShadow = false; });
        return obj.Node;
    }

    private static Mesh Box(Vector3 size, float radius, Vector3 centre) => ShapeMeshes.RoundedBox(size, radius, centre);
    private static Mesh Blob(Vector3 radii, Vector3 centre) => ShapeMeshes.Ellipsoid(radii, centre);

    // ---- Body -------------------------------------------------------------------------------------

    private float ChestDepth => 0.32f * p.Girth;
    private float ChestWidth => 0.5f * p.Girth;
    // The torso block runs from just below the spine joint to the shoulders' top.
    private float TorsoBottom => -p.ChestUp - 0.1f;
    private float TorsoTopY => p.ShoulderUp + 0.08f;
    private float TorsoHeight => TorsoTopY - TorsoBottom;
    private float TorsoCentre => (TorsoTopY + TorsoBottom) * 0.5f;

    private void Body()
    {
        float g = p.Girth;
        var shirt = Cloth(look.Shirt);
        var trousers = Cloth(look.Trousers);
        var skin = Mat(look.Skin);
        var shoes = Mat(look.Shoes, Finish.Shiny);

        // One soft block from the waist to the shoulders over a slightly narrower pelvis reads as shirt and trousers.
        On(RacerSkeleton.Hips, Box(new Vector3(0.42f * g, 0.25f, 0.29f * g), 0.1f, new Vector3(0, -0.02f, 0)), trousers, shadow: true);
        On(RacerSkeleton.Chest, Box(new Vector3(ChestWidth, TorsoHeight, ChestDepth), 0.14f, new Vector3(0, TorsoCentre, 0)), shirt);
        On(RacerSkeleton.Head, ShapeMeshes.Limb(0.1f, 0.085f, 0.09f), skin);

        if (look.Belt is Color belt)
        {
            On(RacerSkeleton.Hips, Box(new Vector3(0.43f * g, 0.06f, 0.305f * g), 0.028f, new Vector3(0, 0.09f, 0)), Mat(belt));
            On(RacerSkeleton.Hips, Box(new Vector3(0.085f, 0.065f, 0.02f), 0.01f, new Vector3(0, 0.09f, 0.153f * g)), Mat(Color.FromHex("#FFC83D"), Finish.Shiny));
        }
        if (look.Emblem is Color emblem)
            On(RacerSkeleton.Chest, Blob(new Vector3(0.075f, 0.075f, 0.02f), new Vector3(0, 0.12f, ChestDepth * 0.5f + 0.003f)),
               Mat(emblem, look.Tier >= 3 ? Finish.Glow : Finish.Shiny));

        var hands = look.Gloves is Color gl ? Mat(gl) : skin;
        foreach (var side in new[] { 'L', 'R' })
        {
            string upper = side == 'L' ? RacerSkeleton.LeftUpperArm : RacerSkeleton.RightUpperArm;
            string fore = side == 'L' ? RacerSkeleton.LeftForearm : RacerSkeleton.RightForearm;
            string hand = side == 'L' ? RacerSkeleton.LeftHand : RacerSkeleton.RightHand;
            string thigh = side == 'L' ? RacerSkeleton.LeftThigh : RacerSkeleton.RightThigh;
            string shin = side == 'L' ? RacerSkeleton.LeftShin : RacerSkeleton.RightShin;
            string foot = side == 'L' ? RacerSkeleton.LeftFoot : RacerSkeleton.RightFoot;

            if (look.ShortSleeves)
            {
                On(upper, ShapeMeshes.Limb(0.1f, 0.1f, 0.094f), shirt);
                On(upper, ShapeMeshes.Limb(p.UpperArm, 0.082f, 0.074f), skin);
                On(fore, ShapeMeshes.Limb(p.Forearm, 0.074f, 0.066f), skin);
            }
            else
            {
                On(upper, ShapeMeshes.Limb(p.UpperArm, 0.09f, 0.08f), shirt);
                On(fore, ShapeMeshes.Limb(p.Forearm, 0.079f, 0.07f), shirt);
            }
            On(hand, Blob(new Vector3(0.072f, 0.08f, 0.066f), new Vector3(0, -0.06f, 0.005f)), hands);
            On(thigh, ShapeMeshes.Limb(p.Thigh, 0.12f * g, 0.1f * g), trousers);
            On(shin, ShapeMeshes.Limb(p.Shin, 0.1f * g, MathF.Min(0.085f * g, Proportions.AnkleHeight - 0.01f)), trousers);
            On(foot, Box(new Vector3(0.17f * g, 0.12f, 0.28f), 0.055f, new Vector3(0, -0.04f, 0.05f)), shoes, shadow: true);
        }
    }

    // ---- Head and face ----------------------------------------------------------------------------

    /// <summary>Centre of the head on the Head bone.</summary>
    private Vector3 HeadCentre => new(0, p.HeadCentreUp, 0);
    private Vector3 HeadSize => p.HeadSize;
    private float FaceZ => HeadSize.Z * 0.5f;
    private float Hs => p.HeadScale;
    private Vector3 EyeAt(float side) => HeadCentre + new Vector3(side * 0.098f * Hs, -0.005f * Hs, FaceZ - 0.012f);

    private void Face()
    {
        var c = HeadCentre;
        On(RacerSkeleton.Head, Box(HeadSize, 0.16f * Hs, c), Mat(look.Skin));
        bool eyesHidden = look.Headwear is Headwear.RaceHelmet or Headwear.KnightHelm || look.Face is FaceWear.Visor or FaceWear.Shades;
        if (!eyesHidden)
        {
            var dark = Mat(Color.FromHex("#1E1E28"), Finish.Flat);
            var white = Mat(Color.White, Finish.Flat);
            foreach (float s in new[] { -1f, 1f })
            {
                if (look.Face == FaceWear.EyePatch && s > 0) continue;
                var e = EyeAt(s);
                On(RacerSkeleton.Head, Blob(new Vector3(0.036f, 0.05f, 0.02f) * Hs, e), dark);
                On(RacerSkeleton.Head, Blob(new Vector3(0.012f, 0.015f, 0.006f) * Hs, e + new Vector3(0.012f, 0.02f, 0.017f) * Hs), white);
            }
        }
        if (look.Headwear is Headwear.RaceHelmet or Headwear.KnightHelm || look.Face == FaceWear.NinjaMask) return;
        // A small smile and rosy cheeks make the face friendly from a distance.
        On(RacerSkeleton.Head, Blob(new Vector3(0.045f, 0.014f, 0.012f) * Hs, c + new Vector3(0, -0.085f * Hs, FaceZ - 0.006f)),
           Mat(Color.FromHex("#8A3B3B")));
        var cheek = Mat(Color.Lerp(look.Skin, Color.FromHex("#FF7A8A"), 0.45f));
        foreach (float s in new[] { -1f, 1f })
            On(RacerSkeleton.Head, Blob(new Vector3(0.04f, 0.024f, 0.012f) * Hs, c + new Vector3(s * 0.15f * Hs, -0.045f * Hs, FaceZ - 0.01f)), cheek);
    }
}
