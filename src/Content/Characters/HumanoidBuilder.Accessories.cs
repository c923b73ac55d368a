/*
 * Turns the accessory choices in the look into meshes on the skeleton, through one method each for
 * hair, headwear, face wear and back wear. Build calls them after MakeBones, because On and Piece
 * look their target up in the shared bones dictionary. A part that needs no turning is baked in
 * bone space with On; one that needs a pivot or a tilt gets its own node from Piece. Sizes
 * multiplied by Hs grow with the head, while bare numbers are fixed clearances in metres. The
 * choices also affect each other: headwear and the ninja mask decide how much hair is built, and
 * Face leaves out eyes or mouth under some of them.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

// Hair, headwear, face wear and back wear. Head parts are placed from the head's centre and size so they fit
// every head size; all of them hang on the bones of the one skeleton.
public sealed partial class HumanoidBuilder
{
    private const string HeadBone = RacerSkeleton.Head;

    /// <summary>
    /// Measured in the Head bone's space, not from the ground, so it can be used directly as a Y
    /// offset in On and Piece. HeadTop is the figure for the height of the whole model.
    /// </summary>
    private float Top => HeadCentre.Y + HeadSize.Y * 0.5f;
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Steel = Color.FromHex("#C9D1DC");
    private static readonly Color Ink = Color.FromHex("#22232B");

    /// <summary>Hair that would poke through full helmets is left off.</summary>
    private bool HairHidden => look.Headwear is Headwear.RaceHelmet or Headwear.KnightHelm or Headwear.SpaceHelmet
        || look.Face == FaceWear.NinjaMask;

    /// <summary>
    /// Runs before the headwear is built, so it reads look.Headwear rather than any finished part
    /// to decide what would collide. Styles add their own pieces to the shared Cap, except Mohawk,
    /// which never calls it.
    /// </summary>
    private void Hair()
    {
        if (look.HairStyle == HairStyle.None || HairHidden) return;
        var hair = Mat(look.Hair);
        var c = HeadCentre;
        var s = HeadSize;
        // Headband, Halo and Antenna leave the crown open, so they count as bare-headed and keep
        // the full hair. New headwear counts as a hat unless it is added to this list.
        bool hatted = look.Headwear is not (Headwear.None or Headwear.Headband or Headwear.Halo or Headwear.Antenna);

        // Every style starts from a cap of hair over the crown and the back of the head.
        void Cap(float grow = 0.03f)
        {
            // Under a hat only the hair at the back shows; the crown would poke through the hat.
            if (!hatted)
                On(HeadBone, Box(new Vector3(s.X + grow, s.Y * 0.44f, s.Z + grow), 0.14f * Hs, c + new Vector3(0, s.Y * 0.36f, -0.012f)), hair);
            // The panel is 0.14 Hs deep and centred 0.05 Hs inside the back of the head, so it
            // sticks out 0.02 Hs behind and the rest is sunk in. It stays below the crown, which
            // is why hats do not remove it.
            On(HeadBone, Box(new Vector3(s.X + grow, s.Y * 0.78f, 0.14f * Hs), 0.06f * Hs, c + new Vector3(0, 0.05f * Hs, -s.Z * 0.5f + 0.05f * Hs)), hair);
        }

        switch (look.HairStyle)
        {
            case HairStyle.Short:
                Cap();
                break;
            case HairStyle.Spiky:
                Cap();
                // The back panel from Cap is already in place here, so leaving early drops just
                // the spikes that would pierce the hat.
                if (hatted) break;
                for (int i = 0; i < 5; i++)
                {
                    // Centres the five spikes on the head: i = 0 to 4 gives x = -0.18, -0.09, 0,
                    // 0.09 and 0.18 Hs. The distance from the middle, |i - 2|, also sets the outer
                    // spikes further back and eases their pitch from -25 to -9 degrees, while the
                    // roll runs from 32 to -32 so that they fan out.
                    float x = (i - 2) * 0.09f * Hs;
                    Piece(HeadBone, "Spike " + i, ShapeMeshes.Cone(0.17f * Hs, 0.075f * Hs), hair,
                        new Vector3(x, Top - 0.04f * Hs, 0.03f * Hs - MathF.Abs(i - 2) * 0.03f * Hs), new Vector3(-25f + MathF.Abs(i - 2) * 8f, 0, -(i - 2) * 16f));
                }
                break;
            case HairStyle.Bob:
                Cap(0.05f);
                // Built under hats too, since its top edge stays below the crown. It is only 0.86
                // of the head's depth and is shifted back, which keeps the hair off the face.
                On(HeadBone, Box(new Vector3(s.X + 0.07f * Hs, s.Y * 0.85f, s.Z * 0.86f), 0.12f * Hs, c + new Vector3(0, -0.02f * Hs, -0.05f * Hs)), hair);
                break;
            case HairStyle.Ponytail:
                Cap();
                // The front of the tail lies 0.015 Hs behind the head, just inside the 0.02 Hs
                // that the back panel of Cap reaches, so the two touch. Moving either one back
                // alone opens a gap.
                On(HeadBone, Blob(new Vector3(0.075f, 0.15f, 0.075f) * Hs, c + new Vector3(0, -0.02f * Hs, -s.Z * 0.5f - 0.09f * Hs)), hair);
                On(HeadBone, Blob(new Vector3(0.05f, 0.03f, 0.05f) * Hs, c + new Vector3(0, 0.11f * Hs, -s.Z * 0.5f - 0.06f * Hs)), Mat(look.Accent));
                break;
            case HairStyle.Mohawk:
                // The sides are a thin shell tinted 35% of the way from skin to hair, which reads
                // as shaved stubble. It rises only to 0.52 of the head height above the centre,
                // barely past the crown, and is built with or without a hat; the ridge is not.
                On(HeadBone, Box(new Vector3(s.X + 0.01f, s.Y * 0.32f, s.Z + 0.01f), 0.12f * Hs, c + new Vector3(0, s.Y * 0.36f, -0.01f)), Mat(Color.Lerp(look.Skin, look.Hair, 0.35f)));
                if (!hatted)
                    On(HeadBone, Box(new Vector3(0.08f * Hs, 0.2f * Hs, s.Z * 0.95f), 0.035f * Hs, new Vector3(0, Top + 0.05f * Hs, -0.02f * Hs)), hair);
                break;
            case HairStyle.Long:
                Cap(0.04f);
                On(HeadBone, Box(new Vector3(s.X + 0.05f * Hs, s.Y * 1.05f, 0.16f * Hs), 0.07f * Hs, c + new Vector3(0, -0.14f * Hs, -s.Z * 0.5f + 0.02f * Hs)), hair);
                break;
            case HairStyle.Tuft:
                Cap(0.02f);
                if (hatted) break;
                // Both leaves share one root point and are modelled above it: centre 0.1 Hs up
                // with a half-height of 0.11 Hs puts the lower end at the pivot. The opposite
                // rolls therefore spread them into a V instead of sliding them apart.
                Piece(HeadBone, "Tuft", Blob(new Vector3(0.05f, 0.11f, 0.025f) * Hs, new Vector3(0, 0.1f * Hs, 0)), Mat(look.Accent),
                    new Vector3(0, Top - 0.02f * Hs, 0.03f * Hs), new Vector3(0, 0, -28f));
                Piece(HeadBone, "Tuft leaf", Blob(new Vector3(0.045f, 0.09f, 0.02f) * Hs, new Vector3(0, 0.08f * Hs, 0)), Mat(look.Accent),
                    new Vector3(0, Top - 0.02f * Hs, 0.03f * Hs), new Vector3(0, 0, 32f));
                break;
            case HairStyle.Curly:
                Cap(0.04f);
                if (hatted) break;
                for (int i = 0; i < 8; i++)
                {
                    // Eight curls at 45 degree steps around an ellipse that follows the head's
                    // width and depth, starting at the front (sin 0, cos 1). The larger blob after
                    // the loop fills the middle of the ring.
                    float a = i * MathF.Tau / 8f;
                    var at = c + new Vector3(MathF.Sin(a) * s.X * 0.42f, s.Y * 0.38f, MathF.Cos(a) * s.Z * 0.38f - 0.03f * Hs);
                    On(HeadBone, Blob(new Vector3(0.1f) * Hs, at), hair);
                }
                On(HeadBone, Blob(new Vector3(0.16f, 0.1f, 0.15f) * Hs, new Vector3(0, Top + 0.02f * Hs, -0.03f * Hs)), hair);
                break;
        }
    }

    /// <summary>
    /// Builds the parts for look.Headwear; None matches no case and adds nothing. Box takes full
    /// sizes but Blob takes radii, so a shell made with Box uses s and one made with Blob uses s *
    /// 0.5 plus its clearance.
    /// </summary>
    private void HeadwearParts()
    {
        var c = HeadCentre;
        var s = HeadSize;
        var accent = Mat(look.Accent);
        var detail = Mat(look.Detail);
        float top = Top;
        switch (look.Headwear)
        {
            case Headwear.Cap:
                On(HeadBone, Box(new Vector3(s.X + 0.05f, s.Y * 0.4f, s.Z + 0.05f), 0.15f * Hs, c + new Vector3(0, s.Y * 0.36f, -0.005f)), accent);
                // The peak is 0.2 Hs deep and centred 0.08 Hs ahead of the face, so its rear 0.02
                // Hs is buried in the head and no gap shows where it meets the cap.
                On(HeadBone, Box(new Vector3(s.X * 0.72f, 0.035f, 0.2f * Hs), 0.015f, new Vector3(0, c.Y + s.Y * 0.2f, FaceZ + 0.08f * Hs)), detail);
                On(HeadBone, Blob(new Vector3(0.035f) * Hs, new Vector3(0, top + 0.045f, 0)), detail);
                break;
            case Headwear.Beanie:
                On(HeadBone, Box(new Vector3(s.X + 0.06f, s.Y * 0.56f, s.Z + 0.06f), 0.22f * Hs, c + new Vector3(0, s.Y * 0.4f, -0.005f)), accent);
                On(HeadBone, Box(new Vector3(s.X + 0.07f, 0.08f * Hs, s.Z + 0.07f), 0.04f, c + new Vector3(0, s.Y * 0.2f, -0.005f)), detail);
                On(HeadBone, Blob(new Vector3(0.075f) * Hs, new Vector3(0, top + 0.1f * Hs, 0)), detail);
                break;
            case Headwear.Headband:
                On(HeadBone, Box(new Vector3(s.X + 0.035f, 0.065f * Hs, s.Z + 0.035f), 0.03f, c + new Vector3(0, s.Y * 0.24f, 0)), accent);
                // The tail mesh hangs below its node, with its upper edge 0.01 Hs above the pivot,
                // so turning it swings the free end while the knot stays put. The two tails have
                // different angles so they don't look mirrored.
                Piece(HeadBone, "Band tail L", Box(new Vector3(0.05f, 0.16f, 0.02f) * Hs, 0.01f, new Vector3(0, -0.07f * Hs, 0)), accent,
                    c + new Vector3(-0.04f * Hs, s.Y * 0.24f, -s.Z * 0.5f - 0.015f), new Vector3(20f, 0, 18f));
                Piece(HeadBone, "Band tail R", Box(new Vector3(0.05f, 0.16f, 0.02f) * Hs, 0.01f, new Vector3(0, -0.07f * Hs, 0)), accent,
                    c + new Vector3(0.04f * Hs, s.Y * 0.24f, -s.Z * 0.5f - 0.015f), new Vector3(28f, 0, -22f));
                break;
            case Headwear.HardHat:
            {
                var hat = Mat(look.Accent, Finish.Shiny);
                On(HeadBone, Blob(new Vector3(s.X * 0.5f + 0.05f, s.Y * 0.46f, s.Z * 0.5f + 0.05f), c + new Vector3(0, s.Y * 0.2f, 0)), hat);
                // The brim is 0.12 longer than the head at each end and then moved 0.04 forward,
                // so it reaches 0.16 past the face but only 0.08 past the back, like a peak.
                On(HeadBone, Blob(new Vector3(s.X * 0.5f + 0.08f, 0.03f, s.Z * 0.5f + 0.12f), c + new Vector3(0, s.Y * 0.22f, 0.04f)), hat);
                On(HeadBone, Box(new Vector3(0.06f, 0.08f, s.Z * 0.85f), 0.025f, new Vector3(0, c.Y + s.Y * 0.6f, 0)), hat);
                break;
            }
            case Headwear.RaceHelmet:
            {
                // The helmet is layered from the inside out, and each layer must end further
                // forward than the last to be seen. Measured from FaceZ, the fronts are at 0.035
                // for the shell, 0.04 for the stripe, 0.07 for the visor and 0.083 for the glint.
                // Growing the shell means moving the others as well.
                On(HeadBone, Box(s + new Vector3(0.09f), 0.21f * Hs, c + new Vector3(0, 0.015f, -0.01f)), Mat(look.Accent, Finish.Shiny));
                On(HeadBone, Box(new Vector3(0.085f, s.Y + 0.1f, s.Z + 0.1f), 0.04f, c + new Vector3(0, 0.015f, -0.01f)), Mat(look.Detail, Finish.Shiny));
                On(HeadBone, Box(new Vector3(s.X * 0.8f, s.Y * 0.3f, 0.05f), 0.024f, c + new Vector3(0, 0.03f, FaceZ + 0.045f)), Mat(Ink, Finish.Shiny));
                On(HeadBone, Box(new Vector3(s.X * 0.5f, s.Y * 0.06f, 0.02f), 0.008f, c + new Vector3(-0.05f, 0.07f, FaceZ + 0.073f)), Mat(Color.White, Finish.Glow));
                break;
            }
            case Headwear.ChefHat:
                On(HeadBone, Box(new Vector3(s.X * 0.92f, 0.12f, s.Z * 0.92f), 0.05f, new Vector3(0, top + 0.02f, 0)), detail);
                On(HeadBone, Blob(new Vector3(0.27f, 0.15f, 0.25f) * Hs, new Vector3(0, top + 0.16f * Hs, 0)), detail);
                On(HeadBone, Blob(new Vector3(0.16f, 0.11f, 0.15f) * Hs, new Vector3(0.1f * Hs, top + 0.25f * Hs, 0.02f)), detail);
                break;
            case Headwear.WideBrim:
                On(HeadBone, Blob(new Vector3(0.45f, 0.025f, 0.43f) * Hs, new Vector3(0, top - 0.05f * Hs, 0)), accent);
                On(HeadBone, Box(new Vector3(s.X * 0.82f, 0.2f * Hs, s.Z * 0.8f), 0.08f * Hs, new Vector3(0, top + 0.05f * Hs, 0)), accent);
                On(HeadBone, Box(new Vector3(s.X * 0.84f, 0.05f * Hs, s.Z * 0.82f), 0.03f, new Vector3(0, top, 0)), detail);
                break;
            case Headwear.SailorCap:
                // Cap and band are separate nodes, so they need the same rotation to stay aligned.
                // Change the tilt in both.
                Piece(HeadBone, "Sailor cap", Blob(new Vector3(0.27f, 0.075f, 0.27f) * Hs, Vector3.Zero), Mat(Color.White),
                    new Vector3(0.02f, top + 0.02f, -0.02f), new Vector3(-6f, 0, -8f));
                Piece(HeadBone, "Sailor band", Box(new Vector3(s.X * 0.86f, 0.06f * Hs, s.Z * 0.86f), 0.04f, Vector3.Zero), accent,
                    new Vector3(0.01f, top - 0.03f, -0.02f), new Vector3(-6f, 0, -8f));
                break;
            case Headwear.Tricorn:
                for (int i = 0; i < 3; i++)
                    Piece(HeadBone, "Tricorn side " + i, Box(new Vector3(0.4f * Hs, 0.14f * Hs, 0.05f), 0.025f, new Vector3(0, 0.05f * Hs, 0)), accent,
                        new Vector3(MathF.Sin(i * MathF.Tau / 3f) * 0.17f * Hs, top - 0.03f, MathF.Cos(i * MathF.Tau / 3f) * 0.17f * Hs),
                        new Vector3(-15f, i * 120f, 0));
                On(HeadBone, Box(new Vector3(s.X * 0.78f, 0.17f * Hs, s.Z * 0.78f), 0.07f * Hs, new Vector3(0, top + 0.04f, 0)), accent);
                On(HeadBone, Blob(new Vector3(0.045f, 0.045f, 0.015f) * Hs, new Vector3(0, top + 0.05f, 0.22f * Hs)), Mat(look.Detail, Finish.Shiny));
                break;
            case Headwear.Crown:
                CrownParts(top, 0.19f * Hs, Mat(Gold, Finish.Shiny), Mat(look.Accent, Finish.Glow));
                break;
            case Headwear.KnightHelm:
            {
                var steel = Mat(Steel, Finish.Shiny);
                On(HeadBone, Box(s + new Vector3(0.07f), 0.17f * Hs, c + new Vector3(0, 0.015f, -0.005f)), steel);
                On(HeadBone, Box(new Vector3(s.X * 0.72f, 0.04f, 0.03f), 0.012f, c + new Vector3(0, 0.04f, FaceZ + 0.04f)), Mat(Ink, Finish.Flat));
                On(HeadBone, Box(new Vector3(0.04f, s.Y * 0.4f, 0.03f), 0.012f, c + new Vector3(0, -0.08f, FaceZ + 0.04f)), Mat(Ink, Finish.Flat));
                var plume = Mat(look.Accent);
                for (int i = 0; i < 4; i++)
                    On(HeadBone, Blob(new Vector3(0.06f, 0.09f - i * 0.012f, 0.08f) * Hs, new Vector3(0, top + 0.08f * Hs - i * i * 0.012f * Hs, 0.05f * Hs - i * 0.09f * Hs)), plume);
                break;
            }
            case Headwear.SpaceHelmet:
            {
                // Face still builds the eyes and mouth for this helmet, unlike the race and knight
                // helmets, so they are there behind the glass.
                On(HeadBone, Blob(s * 0.5f + new Vector3(0.1f * Hs), c + new Vector3(0, 0.01f, 0.01f)), Mat(Color.FromHex("#BFE8FF"), Finish.Glass));
                On(HeadBone, ShapeMeshes.Cone(0.08f, 0.2f * Hs, 0.19f * Hs), Mat(Color.White, Finish.Shiny));
                On(HeadBone, Blob(new Vector3(0.025f) * Hs, new Vector3(0.2f * Hs, c.Y + 0.22f * Hs, 0)), Mat(look.Detail, Finish.Glow));
                break;
            }
            case Headwear.WizardHat:
            {
                On(HeadBone, Blob(new Vector3(0.38f, 0.022f, 0.38f) * Hs, new Vector3(0, top - 0.05f * Hs, 0)), accent);
                var cone = Piece(HeadBone, "Wizard cone", ShapeMeshes.Cone(0.55f * Hs, 0.22f * Hs, 0.015f), accent,
                    new Vector3(0, top - 0.06f * Hs, -0.01f), new Vector3(-12f, 0, 6f));
                var star = Mat(look.Detail, Finish.Glow);
                foreach (var (y, a) in new[] { (0.12f, 0.3f), (0.26f, 2.4f), (0.38f, 4.6f) })
                {
                    // Finds the cone's radius at the star's height, treating it as narrowing
                    // evenly from 0.22 Hs to a point at 0.55 Hs, plus 4 mm outwards. For y = 0.26
                    // that is 0.22 * (1 - 0.473), about 0.116 Hs. The 0.22 and 0.55 repeat the
                    // cone's own numbers and must change with them.
                    float r = 0.22f * Hs * (1f - y / 0.55f) + 0.004f;
                    // Parented to the cone rather than the head bone, so the star takes on the
                    // hat's tilt and its position can be given in the cone's untilted space.
                    var obj = new SceneObject(runtime, "Wizard star", cone);
                    obj.Node.LocalPosition = new Vector3(MathF.Sin(a) * r, y * Hs, MathF.Cos(a) * r);
                    obj.Add<MeshRenderer>(m => { m.Mesh = Blob(new Vector3(0.03f) * Hs, Vector3.Zero); m.Material = star; m.CastShadow = false; });
                }
                On(HeadBone, Box(new Vector3(s.X * 0.92f, 0.05f, s.Z * 0.92f), 0.025f, new Vector3(0, top - 0.015f * Hs, -0.005f)), Mat(look.Detail, Finish.Shiny));
                break;
            }
            case Headwear.Antenna:
                Piece(HeadBone, "Antenna stalk", ShapeMeshes.Limb(0.16f * Hs, 0.016f, 0.016f), Mat(Steel, Finish.Shiny), new Vector3(0, top + 0.15f * Hs, 0));
                // The ball spans 0.13 to 0.23 Hs above Top, which covers the upper end of the
                // stalk at 0.15 Hs.
                On(HeadBone, Blob(new Vector3(0.05f) * Hs, new Vector3(0, top + 0.18f * Hs, 0)), Mat(look.Detail, Finish.Glow));
                foreach (float sx in new[] { -1f, 1f })
                    On(HeadBone, Box(new Vector3(0.05f, 0.12f, 0.12f) * Hs, 0.02f, c + new Vector3(sx * (s.X * 0.5f + 0.015f), 0, 0)), Mat(look.Accent, Finish.Shiny));
                break;
            case Headwear.HornedHelm:
            {
                var metal = Mat(Steel, Finish.Shiny);
                On(HeadBone, Blob(new Vector3(s.X * 0.5f + 0.035f, s.Y * 0.4f, s.Z * 0.5f + 0.035f), c + new Vector3(0, s.Y * 0.22f, 0)), metal);
                On(HeadBone, Box(new Vector3(s.X + 0.08f, 0.06f, s.Z + 0.08f), 0.03f, c + new Vector3(0, s.Y * 0.22f, 0)), Mat(Gold, Finish.Shiny));
                var horn = Mat(look.Detail);
                foreach (float sx in new[] { -1f, 1f })
                    Piece(HeadBone, sx < 0 ? "Horn L" : "Horn R", ShapeMeshes.Cone(0.26f * Hs, 0.065f * Hs), horn,
                        c + new Vector3(sx * s.X * 0.46f, s.Y * 0.3f, 0), new Vector3(0, 0, -sx * 62f));
                break;
            }
            case Headwear.Halo:
            {
                var glow = Mat(Gold, Finish.Glow);
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.Tau / 12f;
                    // Twelve beads at 30 degree steps on a circle of 0.2 Hs. Neighbours are about
                    // 0.104 Hs apart and each is 0.084 Hs wide, so small gaps remain; a larger
                    // ring needs more beads.
                    On(HeadBone, Blob(new Vector3(0.042f, 0.022f, 0.042f) * Hs, new Vector3(MathF.Sin(a) * 0.2f * Hs, top + 0.13f * Hs, MathF.Cos(a) * 0.2f * Hs)), glow);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Builds the band first, then hangs five points from its node at 72 degree steps, so they
    /// follow the band if it is moved. Only the radius follows the head's size; the heights are
    /// fixed in metres.
    /// </summary>
    private void CrownParts(float top, float radius, Material gold, Material gem)
    {
        var ring = Piece(HeadBone, "Crown band", ShapeMeshes.Cone(0.1f, radius, radius * 1.06f), gold, new Vector3(0, top - 0.04f, 0));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var obj = new SceneObject(runtime, "Crown point", ring);
            obj.Node.LocalPosition = new Vector3(MathF.Sin(a) * radius, 0.08f, MathF.Cos(a) * radius);
            obj.Add<MeshRenderer>(m => { m.Mesh = ShapeMeshes.Cone(0.11f, 0.045f); m.Material = gold; m.CastShadow = false; });
            // A second renderer on the same node: the gem is baked 0.03 below the node's origin,
            // which puts it at the foot of its point without another node.
            obj.Add<MeshRenderer>(m => { m.Mesh = Blob(new Vector3(0.025f), new Vector3(0, -0.03f, 0)); m.Material = gem; m.CastShadow = false; });
        }
    }

    /// <summary>
    /// Looks only at look.Face, so face wear is added whatever the headwear is. Paired parts use
    /// EyeAt with -1 and 1, the same positions Face uses for the eyes, so they stay lined up on
    /// every build.
    /// </summary>
    private void FaceWearParts()
    {
        var c = HeadCentre;
        var s = HeadSize;
        switch (look.Face)
        {
            case FaceWear.Glasses:
            {
                var frame = Mat(look.Detail, Finish.Shiny);
                foreach (float sx in new[] { -1f, 1f })
                {
                    var e = EyeAt(sx);
                    On(HeadBone, Box(new Vector3(0.11f, 0.085f, 0.02f) * Hs, 0.03f * Hs, e + new Vector3(0, 0, 0.018f)), Mat(Color.FromHex("#DDF2FF"), Finish.Glass));
                    On(HeadBone, Box(new Vector3(0.12f, 0.02f, 0.022f) * Hs, 0.008f, e + new Vector3(0, 0.05f * Hs, 0.02f)), frame);
                }
                // The bridge reaches 0.04 Hs to either side and the frame bars start 0.038 Hs from
                // the middle, so they just overlap and read as one frame.
                On(HeadBone, Box(new Vector3(0.08f, 0.018f, 0.02f) * Hs, 0.008f, c + new Vector3(0, 0.04f * Hs, FaceZ + 0.01f)), frame);
                break;
            }
            case FaceWear.Shades:
            {
                var lens = Mat(Ink, Finish.Shiny);
                foreach (float sx in new[] { -1f, 1f })
                    On(HeadBone, Box(new Vector3(0.13f, 0.085f, 0.03f) * Hs, 0.03f * Hs, EyeAt(sx) + new Vector3(sx * 0.005f, 0, 0.02f)), lens);
                On(HeadBone, Box(new Vector3(s.X * 0.9f, 0.025f, 0.03f), 0.01f, c + new Vector3(0, 0.045f * Hs, FaceZ + 0.012f)), lens);
                break;
            }
            case FaceWear.Goggles:
            {
                On(HeadBone, Box(new Vector3(s.X + 0.04f, 0.05f * Hs, s.Z + 0.04f), 0.025f, c + new Vector3(0, 0.02f * Hs, 0)), Mat(Ink));
                foreach (float sx in new[] { -1f, 1f })
                {
                    On(HeadBone, Blob(new Vector3(0.07f, 0.065f, 0.03f) * Hs, EyeAt(sx) + new Vector3(sx * 0.01f, 0, 0.025f)), Mat(look.Detail, Finish.Shiny));
                    On(HeadBone, Blob(new Vector3(0.052f, 0.048f, 0.02f) * Hs, EyeAt(sx) + new Vector3(sx * 0.01f, 0, 0.045f)), Mat(Color.FromHex("#9EE7FF"), Finish.Glass));
                }
                break;
            }
            case FaceWear.Visor:
                On(HeadBone, Box(new Vector3(s.X * 0.9f, 0.1f * Hs, 0.05f), 0.03f, c + new Vector3(0, 0.02f * Hs, FaceZ + 0.005f)), Mat(look.Detail, Finish.Glow));
                break;
            case FaceWear.EyePatch:
                // Side 1 has to match the eye that Face skips for EyePatch, where s > 0. Moving
                // the patch to the other side means changing both.
                On(HeadBone, Blob(new Vector3(0.055f, 0.05f, 0.018f) * Hs, EyeAt(1f) + new Vector3(0, 0, 0.012f)), Mat(Ink));
                Piece(HeadBone, "Patch strap", Box(new Vector3(s.X + 0.03f, 0.022f, s.Z + 0.03f), 0.01f, Vector3.Zero), Mat(Ink),
                    c + new Vector3(0, 0.05f * Hs, 0), new Vector3(0, 0, -18f));
                break;
            case FaceWear.NinjaMask:
            {
                var cloth = Mat(look.Accent);
                // The lower cloth ends 0.02 of the head height below the centre and the upper one
                // starts 0.16 above it, which leaves an open slit for the eyes. Face omits the
                // mouth and cheeks for this mask.
                On(HeadBone, Box(new Vector3(s.X + 0.035f, s.Y * 0.5f, s.Z + 0.035f), 0.14f * Hs, c + new Vector3(0, -s.Y * 0.27f, 0)), cloth);
                On(HeadBone, Box(new Vector3(s.X + 0.035f, s.Y * 0.36f, s.Z + 0.035f), 0.14f * Hs, c + new Vector3(0, s.Y * 0.34f, 0)), cloth);
                On(HeadBone, Box(new Vector3(s.X + 0.045f, 0.05f * Hs, s.Z + 0.045f), 0.02f, c + new Vector3(0, s.Y * 0.2f, 0)), Mat(look.Detail));
                Piece(HeadBone, "Mask tail", Box(new Vector3(0.06f, 0.2f, 0.02f) * Hs, 0.01f, new Vector3(0, -0.09f * Hs, 0)), Mat(look.Detail),
                    c + new Vector3(0.03f, s.Y * 0.2f, -s.Z * 0.5f - 0.02f), new Vector3(35f, 0, -20f));
                break;
            }
            case FaceWear.Beard:
            {
                var hair = Mat(look.Hair);
                On(HeadBone, Blob(new Vector3(0.2f, 0.15f, 0.1f) * Hs, c + new Vector3(0, -s.Y * 0.4f, FaceZ - 0.04f * Hs)), hair);
                On(HeadBone, Blob(new Vector3(0.13f, 0.14f, 0.08f) * Hs, c + new Vector3(0, -s.Y * 0.58f, FaceZ - 0.03f * Hs)), hair);
                foreach (float sx in new[] { -1f, 1f })
                    On(HeadBone, Blob(new Vector3(0.07f, 0.028f, 0.03f) * Hs, c + new Vector3(sx * 0.055f * Hs, -0.06f * Hs, FaceZ + 0.005f)), hair);
                break;
            }
            case FaceWear.HeroMask:
            {
                On(HeadBone, Box(new Vector3(s.X + 0.03f, 0.12f * Hs, s.Z + 0.03f), 0.05f, c + new Vector3(0, 0.015f * Hs, 0)), Mat(look.Accent));
                var white = Mat(Color.White, Finish.Flat);
                foreach (float sx in new[] { -1f, 1f })
                    On(HeadBone, Blob(new Vector3(0.045f, 0.03f, 0.012f) * Hs, EyeAt(sx) + new Vector3(0, 0, 0.03f)), white);
                break;
            }
        }
    }

    private void BackParts()
    {
        // The model faces +z, so the back surface is negative and -back is the front of the chest.
        // With a Girth of 1 the chest is 0.32 deep and back is -0.16. Offsets from it let the gear
        // follow wider builds.
        float back = -ChestDepth * 0.5f;
        var chest = RacerSkeleton.Chest;
        switch (look.Back)
        {
            case BackWear.Backpack:
                // Centred 0.06 behind the back and 0.14 deep, so it sinks 0.01 into the torso and
                // does not float. The pocket overlaps the pack in the same way.
                On(chest, Box(new Vector3(0.32f * p.Girth, 0.32f, 0.14f), 0.06f, new Vector3(0, 0.12f, back - 0.06f)), Mat(look.Accent));
                On(chest, Box(new Vector3(0.26f * p.Girth, 0.12f, 0.05f), 0.03f, new Vector3(0, 0.06f, back - 0.14f)), Mat(look.Detail));
                foreach (float sx in new[] { -1f, 1f })
                    On(chest, Box(new Vector3(0.05f, 0.3f, 0.03f), 0.012f, new Vector3(sx * 0.1f * p.Girth, 0.13f, -back + 0.005f)), Mat(look.Detail));
                break;
            case BackWear.Cape:
            {
                var cape = Mat(look.Accent);
                // The cloth hangs from its node, with the top edge 0.01 above the pivot, so the 10
                // degree pitch swings the hem and leaves the neck in place under the collar. It is
                // one rigid piece that moves with the chest bone.
                Piece(chest, "Cape", Box(new Vector3(0.5f * p.Girth, 0.86f, 0.035f), 0.015f, new Vector3(0, -0.42f, 0)), cape,
                    new Vector3(0, p.ShoulderUp + 0.04f, back - 0.03f), new Vector3(10f, 0, 0));
                On(chest, Box(new Vector3(ChestWidth + 0.03f, 0.07f, ChestDepth + 0.03f), 0.035f, new Vector3(0, p.ShoulderUp + 0.04f, 0)), Mat(look.Detail, Finish.Shiny));
                break;
            }
            case BackWear.Jetpack:
            {
                var shell = Mat(Steel, Finish.Shiny);
                foreach (float sx in new[] { -1f, 1f })
                {
                    // The sideways spacing is fixed, not scaled by Girth, so that tanks, glowing
                    // nozzles and the crossbar keep fitting together; only their depth follows the
                    // build.
                    Piece(chest, "Jet tank", ShapeMeshes.Limb(0.22f, 0.075f, 0.075f), shell, new Vector3(sx * 0.09f, 0.26f, back - 0.08f));
                    On(chest, ShapeMeshes.Ellipsoid(new Vector3(0.05f, 0.03f, 0.05f), new Vector3(sx * 0.09f, -0.06f, back - 0.08f)), Mat(look.Detail, Finish.Glow));
                }
                On(chest, Box(new Vector3(0.28f, 0.08f, 0.08f), 0.03f, new Vector3(0, 0.18f, back - 0.04f)), Mat(look.Accent, Finish.Shiny));
                break;
            }
            case BackWear.Scarf:
            {
                var scarf = Mat(look.Accent);
                On(chest, Box(new Vector3(ChestWidth * 0.7f, 0.08f, ChestDepth + 0.04f), 0.04f, new Vector3(0, p.ShoulderUp + 0.06f, 0)), scarf);
                // Pivots near its top like the cape, so the knot end stays at the neck wrap while
                // the rest swings out.
                Piece(chest, "Scarf tail", Box(new Vector3(0.09f, 0.36f, 0.03f), 0.015f, new Vector3(0, -0.17f, 0)), scarf,
                    new Vector3(0.07f, p.ShoulderUp + 0.05f, back - 0.02f), new Vector3(28f, 0, 8f));
                break;
            }
        }
    }
}
