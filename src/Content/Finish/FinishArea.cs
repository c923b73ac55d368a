using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Content.Scenes;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Finish;

/// <summary>
/// What surrounds a level's finish line: the trigger across the lane, the podium beside the lane with
/// a spot for every racer (the three best on numbered gold, silver and bronze steps), the camera point that frames the podium, and the
/// row of multiplier stands over the water after the last island that a winning player lays its
/// remaining planks towards: a bright sign with its value on each stand's top, cool to hot along the
/// row, dimmed once the player has run over it.
/// </summary>
internal static class FinishArea
{
    /// <summary>Where the camera frames a stopped racer: behind it and up, looking back.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 3.5f, 7.5f);

    /// <summary>Sets up the finish line object made by the level and builds the podium and the stands,
    /// all in the line's frame (x across, z along the heading racers cross it in).</summary>
    internal static void Build(Runtime rt, SceneObject line, Course course, ContentAssets assets)
    {
        var finish = line.Get<FinishLine>() ?? line.Add<FinishLine>();
        float width = course.Finish.Width;
        line.Add<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1.2f, 0); c.Size = new Vector3(width + 2f, 2.4f, 0.6f); });

        // Racers on the podium face back the way they came, towards the camera.
        var facing = MathX.Heading(course.Finish.Heading + 180f);
        var spots = new Node[course.PlacementPoints.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var at = course.PlacementPoints[i];
            var spot = new SceneObject(rt, "PlacementPoint " + (i + 1), line.Node);
            spot.Node.LocalPosition = new Vector3(at.X, LevelScene.GroundTop + at.Y, at.Z);
            spot.Node.Rotation = facing;
            spots[i] = spot.Node;
            if (at.Y > 0f) BuildStep(rt, line, i + 1, at);
        }
        var lockPoint = new SceneObject(rt, "CameraLockPoint", line.Node);
        lockPoint.Node.LocalPosition = course.CameraPoints.FinishLock;
        lockPoint.Node.Rotation = facing;
        finish.PlacementPoints = spots;
        finish.CameraLockPoint = lockPoint.Node;

        BuildStands(rt, line, course.Stands, assets);
    }

    /// <summary>Step colours: gold, silver, bronze, then white.</summary>
    private static readonly Color[] StepColours =
        { Color.FromHex("#F5B700"), Color.FromHex("#AEBBD0"), Color.FromHex("#D9823B"), Color.FromHex("#F4F1EA") };

    /// <summary>Width of a podium step across the lane and its depth, world units.</summary>
    public static readonly Vector2 StepSize = new(1.6f, 1.3f);

    // A podium step under a placement spot: a block with rounded edges in the place's colour, its
    // number on its front and back.
    private static void BuildStep(Runtime rt, SceneObject line, int place, Vector3 at)
    {
        var colour = StepColours[Math.Min(place, StepColours.Length) - 1];
        var body = new Material("Podium step " + place, colour) { Emission = colour * 0.12f };
        var step = new SceneObject(rt, "Step " + place, line.Node);
        step.Node.LocalPosition = new Vector3(at.X, LevelScene.GroundTop + at.Y / 2f, at.Z);
        step.Add<MeshRenderer>(r => { r.Mesh = Characters.ShapeMeshes.RoundedBox(new Vector3(StepSize.X, at.Y, StepSize.Y), 0.07f); r.Material = body; });
        var face = new Material("Podium number " + place, Color.White, BlockSigns.StepFace(place, colour)) { Emission = new Color(0.06f, 0.06f, 0.06f) };
        float side = MathF.Min(0.9f, at.Y * 0.82f);
        foreach (float z in new[] { -1f, 1f })
        {
            var number = new SceneObject(rt, "Number", step.Node);
            number.Node.LocalPosition = new Vector3(0f, 0f, z * (StepSize.Y / 2f + 0.005f));
            // The quad faces -z: turned half round for the far side.
            number.Node.LocalRotation = z < 0f ? Quaternion.Identity : MathX.Heading(180f);
            number.Node.LocalScale = new Vector3(side, side, 1f);
            number.Add<MeshRenderer>(r => { r.Mesh = Quad; r.Material = face; r.CastShadow = false; });
        }
    }

    private static readonly Mesh Quad = Mesh.Quad("Podium number");

    private static void BuildStands(Runtime rt, SceneObject line, StandsRow layout, ContentAssets assets)
    {
        var row = new SceneObject(rt, "Stands");
        row.Node.Position = line.Node.Position + Vector3.Transform(new Vector3(0f, 0f, layout.Start), line.Node.Rotation);
        row.Node.Rotation = line.Node.Rotation;
        float width = layout.Width;
        int[] multipliers = layout.Multipliers;
        row.Add<ClipPlayer>();
        var chime = assets.StandReached_sfx;
        var stands = new MultiplierStand[multipliers.Length];
        // The sign on each stand's top: across most of the lane, as deep as its texture's shape gives.
        float signWidth = width * 0.8f;
        float signDepth = MathF.Min(signWidth / BlockSigns.Aspect, layout.Gap * 0.75f);
        for (int i = 0; i < stands.Length; i++)
        {
            int m = multipliers[i];
            bool isLast = i == stands.Length - 1;
            var colour = BlockSigns.ColourAt(i, stands.Length);
            var face = new Material("Stand X" + m, Color.White, BlockSigns.For("X" + m, colour)) { Emission = new Color(0.05f, 0.05f, 0.05f) };
            var passed = new Material("Stand X" + m + " passed", new Color(0.5f, 0.52f, 0.58f), face.MainTexture);
            var postMat = new Material("Stand post X" + m, colour) { Emission = colour * 0.25f };
            var o = new SceneObject(rt, "Stand X" + m, row.Node);
            o.Node.LocalPosition = new Vector3(0f, 0f, i * layout.Gap);
            o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1f, 0); c.Size = new Vector3(width, 3f, 0.6f); });
            // A slab lying just above the laid planks, its value painted on its top.
            var sign = new SceneObject(rt, "Sign", o.Node);
            sign.Node.LocalPosition = new Vector3(0f, LevelScene.GroundTop + 0.005f, 0f);
            sign.Node.LocalScale = new Vector3(signWidth, 0.08f, signDepth);
            var signRenderer = sign.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = face; r.CastShadow = false; });
            o.Add<StandLook>(l => { l.Face = signRenderer; l.Passed = passed; });
            foreach (float side in new[] { -0.5f, 0.5f })
            {
                var post = new SceneObject(rt, "Post", o.Node);
                post.Node.LocalPosition = new Vector3(side * width * 0.85f, 1f, 0f);
                post.Node.LocalScale = new Vector3(0.25f, 2f, 0.25f);
                post.Add<MeshRenderer>(r => { r.Mesh = assets.Cylinder; r.Material = postMat; });
            }
            var stop = new SceneObject(rt, "StopPoint", o.Node);
            var cam = new SceneObject(rt, "CameraPoint", o.Node);
            cam.Node.LocalPosition = CameraOffset;
            cam.Node.Rotation = MathX.Heading(MathX.HeadingOf(row.Node.Forward) + 180f);

            // The stand's label holds its value for the game; what the player reads is the painted sign,
            // which lies in the scene behind the racer instead of over it.
            var canvas = Ui.WorldCanvas(o.Node, "Label", new Vector2(240, 120), 0.01f);
            var label = UiStyle.Label(canvas, "Multiplier", "X" + m, 80, Color.White);
            canvas.Owner.SetActive(false);

            var burst = Art.Effects.Confetti(rt, o.Node, new Vector3(0f, 0.5f, 0f), width);
            stands[i] = o.Add<MultiplierStand>(s =>
            {
                s.Multiplier = m; s.IsLastPoint = isLast; s.StopPoint = stop.Node; s.CameraPoint = cam.Node;
                s.Multiplier_txt = label; s.ActivationParticle = burst; s.ActivateSFX = chime;
            });
        }
        row.Add<StandsManager>(s => { s.Stands = stands; s.StandMaxLength = 0.8f; s.ActivationRate = 0.15f; });
    }
}
