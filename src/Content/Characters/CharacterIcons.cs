/*
 * Paints a look as a 128-pixel sprite by stacking flat shapes from back to front. For goes through
 * the cache; on a miss it builds a Portrait, whose Paint call draws backdrop, back gear, body,
 * hair, head, headwear and face wear on its own canvas, then clips that to a disc and adds the
 * ring. The drawing methods share the proportions, scale and head centre set by the constructor,
 * and give positions in metres from the head's centre, which X and Y turn into pixels. Later
 * shapes cover earlier ones, so the order of calls is part of the picture.
 */
using System.Collections.Concurrent;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// Shop icons of the looks, painted in code (a window-free build cannot render the 3D models): a flat front
/// portrait of head and shoulders in the look's colours and accessories on a soft round background tinted by
/// its tier. Shapes use the model's own measurements seen from the front, so icon and model agree. Icons are
/// plain data, made once per look and shared.
/// </summary>
public static class CharacterIcons
{
    /// <summary>Pixel size of an icon (square).</summary>
    public const int Size = 128;

    /// <summary>
    /// Keyed by the look's values, not its reference, because CharacterLook is a record: two looks
    /// with equal properties share one sprite, and a copy changed by a "with" expression gets its
    /// own. GetOrAdd may run the painter twice if two threads miss together, but it stores one
    /// result and hands that to both, which works because each Portrait owns its canvas.
    /// </summary>
    private static readonly ConcurrentDictionary<CharacterLook, Sprite> Cache = new();

    /// <summary>The look's icon.</summary>
    public static Sprite For(CharacterLook look) => Cache.GetOrAdd(look, static l => new Portrait(l).Paint());

    /// <summary>
    /// Indexed by tier minus one, as is TierRing; both need an entry for each value the clamp in
    /// Paint can give.
    /// </summary>
    private static readonly Color[] TierBack = { Color.FromHex("#CFEFFF"), Color.FromHex("#D8F5D0"), Color.FromHex("#FFE7A8") };
    private static readonly Color[] TierRing = { Color.FromHex("#FFFFFF"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFC83D") };
    private static readonly Color Ink = Color.FromHex("#22232B");
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Steel = Color.FromHex("#C9D1DC");

    /// <summary>
    /// Scales red, green and blue and keeps alpha, so k below 1 darkens without making the shape
    /// more transparent. Used to set apart parts that share a colour, such as sleeves (0.88)
    /// against the shirt.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    /// <summary>
    /// Moves the colour towards white by the fraction k: 0 leaves it as it is, 1 gives white.
    /// </summary>
    private static Color Tint(Color c, float k) => Color.Lerp(c, Color.White, k);

    /// <summary>
    /// Holds the state of a single painting. Paint draws on the canvas made with the object, so a
    /// second call would draw over the first result; For therefore makes a new Portrait for each
    /// icon it paints.
    /// </summary>
    private sealed class Portrait
    {
        private readonly CharacterLook look;
        private readonly IconCanvas canvas = new(Size);
        private readonly Proportions p;
        private readonly float k;          // pixels per metre
        private readonly Vector2 centre;   // head centre in pixels
        private readonly Vector3 s;        // head size, metres
        /// <summary>
        /// Scale factor of the head. Facial features and most accessories multiply their sizes by
        /// it to stay in proportion; body parts and some thin trims use plain metres.
        /// </summary>
        private readonly float hs;

        /// <summary>
        /// Reads the head scale before working out k, which depends on it. With hs = 1, k is 128 *
        /// 0.86 = 110.08 pixels per metre; with hs = 1.21 it falls to 110.08 / 1.1, about 100. A
        /// feature sized by hs thus still grows, but only by the square root: 10% here instead of
        /// 21%.
        /// </summary>
        public Portrait(CharacterLook look)
        {
            this.look = look;
            p = Proportions.Of(look.Build);
            s = p.HeadSize;
            hs = p.HeadScale;
            // Big heads are drawn a little smaller so every portrait fits its disc.
            k = Size * 0.86f / MathF.Sqrt(hs);
            centre = new Vector2(Size * 0.5f, Size * 0.47f);
        }

        /// <summary>
        /// Metres right of the head's centre to a pixel column.
        /// </summary>
        private float X(float m) => centre.X + m * k;
        /// <summary>
        /// The minus sign flips the axis, since pixel rows grow downwards: with hs = 1, a point 0.1
        /// m above the head's centre lands at 60.16 - 11.01, about row 49.
        /// </summary>
        private float Y(float m) => centre.Y - m * k;

        // Shapes in metres about the head's centre, y up.
        private void Box(float x, float y, float w, float h, float r, Color c, float angle = 0f) =>
            canvas.RoundRect(X(x), Y(y), w * 0.5f * k, h * 0.5f * k, r * k, c, angle);
        /// <summary>
        /// Takes radii, while Box takes full width and height and halves them itself. A blob of 0.1
        /// is therefore as wide as a box of 0.2; keep this in mind when swapping one for the other.
        /// </summary>
        private void Blob(float x, float y, float rx, float ry, Color c) => canvas.Ellipse(X(x), Y(y), rx * k, ry * k, c);
        private void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c) =>
            canvas.Triangle(new Vector2(X(ax), Y(ay)), new Vector2(X(bx), Y(by)), new Vector2(X(cx), Y(cy)), c);

        /// <summary>
        /// Headwear or a mask that encloses the whole head; both hair passes then draw nothing. The
        /// space helmet counts too, although its glass is translucent and the face stays visible
        /// through it.
        /// </summary>
        private bool HairHidden => look.Headwear is Headwear.RaceHelmet or Headwear.KnightHelm or Headwear.SpaceHelmet || look.Face == FaceWear.NinjaMask;
        /// <summary>
        /// Crown of the bare head, in metres above its centre; hats and upright hair are placed
        /// from here.
        /// </summary>
        private float Top => s.Y * 0.5f;

        public Sprite Paint()
        {
            // Clamping keeps the palette lookups in range: tier 0 is painted as tier 1, and tier 7
            // as tier 3.
            int tier = Math.Clamp(look.Tier, 1, 3) - 1;
            float r = Size * 0.47f;
            canvas.Circle(Size * 0.5f, Size * 0.5f, r, TierBack[tier]);
            canvas.Circle(Size * 0.5f, Size * 0.42f, r * 0.72f, Tint(TierBack[tier], 0.45f));
            // Tier 3, index 2 here, gets eight pale dots, 45 degrees apart at 80% of the disc's
            // radius. They are drawn before the figure, so it covers those it overlaps.
            if (tier == 2)
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f + 0.2f;
                    canvas.Circle(Size * 0.5f + MathF.Sin(a) * r * 0.8f, Size * 0.5f + MathF.Cos(a) * r * 0.8f, 2.2f, Color.White.WithAlpha(0.8f));
                }

            // From here the calls run from the farthest layer to the nearest. Back hair goes over
            // the shoulders but under the face, and face wear comes last so that it lies over hair
            // and hats.
            BackBehind();
            Body();
            HairBehind();
            Head();
            HairFront();
            HeadwearShape();
            FaceWearShape();

            // Cuts off what runs past the disc, such as the lower part of a cape. It comes before
            // the ring, whose dots reach 58.56 + 2.2 = 60.76 pixels from the centre, just over the
            // disc's 60.16, and would otherwise lose their outer edge.
            canvas.ClipToCircle(Size * 0.5f, Size * 0.5f, r);
            // A clean ring frames the portrait; gold for the top tier.
            Ring(r, TierRing[tier]);
            return canvas.ToSprite("Icon " + look.Name);
        }

        /// <summary>
        /// Builds the outline from overlapping dots. The circle they sit on is about 368 pixels
        /// round, so 96 steps put them some 3.8 pixels apart, less than their 4.4 pixel diameter;
        /// far fewer steps would leave a string of beads.
        /// </summary>
        private void Ring(float r, Color c)
        {
            const int Steps = 96;
            for (int i = 0; i < Steps; i++)
            {
                float a = i * MathF.Tau / Steps;
                canvas.Circle(Size * 0.5f + MathF.Sin(a) * (r - 1.6f), Size * 0.5f + MathF.Cos(a) * (r - 1.6f), 2.2f, c);
            }
        }

        /// <summary>
        /// Draws the parts of the back gear that show past the body, which is painted over them
        /// next. A scarf has nothing here; its shapes, like the cape's collar and the backpack's
        /// straps, are drawn in Body.
        /// </summary>
        private void BackBehind()
        {
            float g = p.Girth;
            switch (look.Back)
            {
                // Spans 0.22 to 1.02 m below the head's centre. With hs = 1 the disc ends about
                // 0.58 m below it, so the rest of the cape is clipped.
                case BackWear.Cape:
                    Box(0, -0.62f, 0.72f * g, 0.8f, 0.12f, Shade(look.Accent, 0.8f));
                    break;
                case BackWear.Backpack:
                    Box(0, -0.36f, 0.5f * g, 0.34f, 0.08f, Shade(look.Accent, 0.85f));
                    break;
                case BackWear.Jetpack:
                    Box(-0.2f * g, -0.3f, 0.12f, 0.3f, 0.06f, Steel);
                    Box(0.2f * g, -0.3f, 0.12f, 0.3f, 0.06f, Steel);
                    break;
            }
        }

        private void Body()
        {
            float g = p.Girth;
            // Chest line relative to the head's centre, 0.07 m above the shoulder joint. It is
            // negative while the shoulders are below the head: a head centre at 1.5 and shoulders
            // at 1.2 would give -0.23.
            float chestTop = -(p.HeadCentreY - (p.ShoulderY + 0.07f));
            var sleeve = Shade(look.Shirt, 0.88f);
            // Both sleeves go down before the shirt, so the torso covers their inner edges where
            // they overlap.
            foreach (float sx in new[] { -1f, 1f })
                Box(sx * (p.ShoulderOut + 0.06f), chestTop - 0.2f, 0.17f, 0.5f, 0.085f, sleeve);
            Box(0, chestTop - 0.25f, 0.44f * g, 0.56f, 0.12f, look.Shirt);
            if (look.Emblem is Color e) Blob(0, chestTop - 0.2f, 0.075f, 0.075f, e);
            // Front parts of the back gear, laid over the shirt and emblem. A jetpack has none, so
            // it falls through without drawing.
            switch (look.Back)
            {
                case BackWear.Cape:
                    Box(0, chestTop - 0.02f, 0.47f * g, 0.07f, 0.035f, look.Detail);
                    break;
                case BackWear.Scarf:
                    Box(0, chestTop + 0.0f, 0.34f * g, 0.08f, 0.04f, look.Accent);
                    Box(0.07f, chestTop - 0.14f, 0.08f, 0.24f, 0.03f, Shade(look.Accent, 0.9f), -8f);
                    break;
                case BackWear.Backpack:
                    Box(-0.1f * g, chestTop - 0.18f, 0.05f, 0.3f, 0.02f, look.Detail);
                    Box(0.1f * g, chestTop - 0.18f, 0.05f, 0.3f, 0.02f, look.Detail);
                    break;
            }
            // The neck reaches 0.03 m above the chin line and 0.07 m below it. The head is painted
            // next and covers the upper part, so no gap shows between them.
            Box(0, -s.Y * 0.5f - 0.02f, 0.15f, 0.1f, 0.05f, Shade(look.Skin, 0.9f));
        }

        private void Head()
        {
            Box(0, 0, s.X, s.Y, 0.16f * hs, look.Skin);
            // Eyes are left out where opaque headwear or face wear would cover them. The ninja
            // mask is not listed, because its slit shows them.
            bool eyesHidden = look.Headwear is Headwear.RaceHelmet or Headwear.KnightHelm || look.Face is FaceWear.Visor or FaceWear.Shades;
            if (!eyesHidden)
                foreach (float sx in new[] { -1f, 1f })
                {
                    // Positive x is the right side of the picture; FaceWearShape puts the patch on
                    // that same side.
                    if (look.Face == FaceWear.EyePatch && sx > 0) continue;
                    Blob(sx * 0.098f * hs, -0.005f * hs, 0.036f * hs, 0.05f * hs, Ink);
                    // The highlight is shifted to the right on both eyes, not mirrored, so the
                    // light seems to come from one side.
                    Blob(sx * 0.098f * hs + 0.012f * hs, 0.015f * hs, 0.012f * hs, 0.015f * hs, Color.White);
                }
            // Mouth and cheeks are skipped when a closed helmet or the mask covers them; shades
            // and a visor hide the eyes but keep the mouth.
            if (look.Headwear is Headwear.RaceHelmet or Headwear.KnightHelm || look.Face == FaceWear.NinjaMask) return;
            Blob(0, -0.085f * hs, 0.045f * hs, 0.016f * hs, Color.FromHex("#8A3B3B"));
            var cheek = Color.Lerp(look.Skin, Color.FromHex("#FF7A8A"), 0.45f);
            Blob(-0.15f * hs, -0.045f * hs, 0.04f * hs, 0.024f * hs, cheek);
            Blob(0.15f * hs, -0.045f * hs, 0.04f * hs, 0.024f * hs, cheek);
        }

        /// <summary>
        /// Only the styles that hang down or out beside the head need a layer behind it, in a
        /// darker shade for depth; the others draw nothing here.
        /// </summary>
        private void HairBehind()
        {
            if (HairHidden) return;
            var h = Shade(look.Hair, 0.85f);
            switch (look.HairStyle)
            {
                case HairStyle.Long:
                    Box(0, -0.14f * hs, s.X + 0.05f * hs, s.Y * 1.05f, 0.07f * hs, h);
                    break;
                case HairStyle.Bob:
                    Box(0, -0.02f * hs, s.X + 0.07f * hs, s.Y * 0.85f, 0.12f * hs, h);
                    break;
                case HairStyle.Ponytail:
                    Blob(0.2f * hs, 0.02f * hs, 0.06f * hs, 0.13f * hs, h);
                    break;
            }
        }

        private void HairFront()
        {
            if (look.HairStyle == HairStyle.None || HairHidden) return;
            var h = look.Hair;
            // True when the headwear covers the crown. A headband, halo or antenna leaves it open,
            // so the hair is drawn in full under them. A new open kind of headwear has to be added
            // to this list, or it will hide the hair.
            bool hatted = look.Headwear is not (Headwear.None or Headwear.Headband or Headwear.Halo or Headwear.Antenna);
            // Does nothing under a hat. Otherwise it covers 0.14 to 0.58 of the head's height
            // above the centre; as the crown is at 0.5, the hair stands a little above the skull.
            // The grow value is extra width in metres, shared by both sides.
            void Cap(float grow = 0.03f) { if (!hatted) Box(0, s.Y * 0.36f, s.X + grow, s.Y * 0.44f, 0.14f * hs, h); }
            switch (look.HairStyle)
            {
                case HairStyle.Short:
                case HairStyle.Long:
                case HairStyle.Bob:
                case HairStyle.Ponytail:
                    Cap(look.HairStyle == HairStyle.Bob ? 0.05f : 0.03f);
                    break;
                case HairStyle.Spiky:
                    Cap();
                    if (hatted) break;
                    for (int i = 0; i < 5; i++)
                    {
                        // Five spikes fan out from the middle: i = 0 gives an x of -0.18 and a
                        // lean of -0.10, so its tip lies at -0.28 (times hs). The middle one
                        // stands straight and is tallest at 0.14; the outer ones reach 0.10.
                        float x = (i - 2) * 0.09f * hs, lean = (i - 2) * 0.05f * hs;
                        Tri(x - 0.065f * hs, Top - 0.03f * hs, x + 0.065f * hs, Top - 0.03f * hs, x + lean, Top + (0.14f - MathF.Abs(i - 2) * 0.02f) * hs, h);
                    }
                    break;
                case HairStyle.Mohawk:
                    // The shaved sides, skin mixed with 35% hair colour, are drawn even under a
                    // hat; the upright strip only without one.
                    Box(0, s.Y * 0.36f, s.X + 0.01f, s.Y * 0.32f, 0.12f * hs, Color.Lerp(look.Skin, look.Hair, 0.35f));
                    if (!hatted) Box(0, Top + 0.05f * hs, 0.08f * hs, 0.2f * hs, 0.035f * hs, h);
                    break;
                case HairStyle.Tuft:
                    Cap(0.02f);
                    if (hatted) break;
                    // The two leaves take the accent colour, not the hair colour, and tilt
                    // opposite ways.
                    Box(-0.04f * hs, Top + 0.07f * hs, 0.09f * hs, 0.2f * hs, 0.045f * hs, look.Accent, -28f);
                    Box(0.04f * hs, Top + 0.06f * hs, 0.08f * hs, 0.17f * hs, 0.04f * hs, look.Accent, 32f);
                    break;
                case HairStyle.Curly:
                    Cap(0.04f);
                    if (hatted) break;
                    for (int i = 0; i < 5; i++)
                        Blob((i - 2) * 0.11f * hs, Top - 0.02f * hs + (2 - MathF.Abs(i - 2)) * 0.02f * hs, 0.1f * hs, 0.1f * hs, h);
                    break;
            }
        }

        /// <summary>
        /// Draws the headwear over head and hair. Within a case the order matters: shells come
        /// before bands, visors and trims, which would otherwise vanish under them. Headwear
        /// without a case draws nothing, so a new kind needs one here as well as a decision in
        /// HairHidden and HairFront.
        /// </summary>
        private void HeadwearShape()
        {
            var a = look.Accent;
            var d = look.Detail;
            float top = Top;
            switch (look.Headwear)
            {
                case Headwear.Cap:
                    Box(0, s.Y * 0.36f, s.X + 0.05f, s.Y * 0.4f, 0.15f * hs, a);
                    Box(0, s.Y * 0.2f, s.X * 0.72f, 0.05f, 0.02f, Shade(d, 0.9f));
                    break;
                case Headwear.Beanie:
                    Box(0, s.Y * 0.37f, s.X + 0.06f, s.Y * 0.5f, 0.2f * hs, a);
                    Box(0, s.Y * 0.2f, s.X + 0.085f, 0.08f * hs, 0.04f, d);
                    Blob(0, top + 0.1f * hs, 0.075f * hs, 0.075f * hs, d);
                    break;
                case Headwear.Headband:
                    Box(0, s.Y * 0.24f, s.X + 0.035f, 0.065f * hs, 0.03f, a);
                    break;
                case Headwear.HardHat:
                    Blob(0, s.Y * 0.2f, s.X * 0.5f + 0.05f, s.Y * 0.46f, a);
                    Box(0, s.Y * 0.22f, s.X + 0.16f, 0.05f, 0.025f, Shade(a, 0.9f));
                    Box(0, s.Y * 0.6f, 0.06f, 0.08f, 0.025f, Shade(a, 0.92f));
                    break;
                case Headwear.RaceHelmet:
                    // The shell is 0.09 m larger than the head each way and covers it entirely;
                    // stripe, visor and glint follow on top in that order, so the visor interrupts
                    // the stripe.
                    Box(0, 0.015f, s.X + 0.09f, s.Y + 0.09f, 0.21f * hs, a);
                    Box(0, 0.015f, 0.085f, s.Y + 0.1f, 0.04f, d);
                    Box(0, 0.03f, s.X * 0.8f, s.Y * 0.3f, 0.024f, Ink);
                    Box(-0.05f, 0.07f, s.X * 0.5f, s.Y * 0.06f, 0.01f, Color.White.WithAlpha(0.8f));
                    break;
                case Headwear.ChefHat:
                    Box(0, top + 0.02f, s.X * 0.92f, 0.12f, 0.05f, Shade(d, 0.95f));
                    Blob(0, top + 0.16f * hs, 0.27f * hs, 0.15f * hs, d);
                    Blob(0.1f * hs, top + 0.25f * hs, 0.16f * hs, 0.11f * hs, d);
                    break;
                case Headwear.WideBrim:
                    Box(0, top + 0.05f * hs, s.X * 0.82f, 0.2f * hs, 0.08f * hs, a);
                    Box(0, top, s.X * 0.84f, 0.05f * hs, 0.02f, d);
                    Blob(0, top - 0.05f * hs, 0.45f * hs, 0.04f * hs, Shade(a, 0.9f));
                    break;
                case Headwear.SailorCap:
                    Box(0.01f, top - 0.03f, s.X * 0.86f, 0.06f * hs, 0.03f, a, -8f);
                    Blob(0.02f, top + 0.02f, 0.27f * hs, 0.075f * hs, Color.White);
                    break;
                case Headwear.Tricorn:
                    Tri(-0.34f * hs, top - 0.02f, 0.34f * hs, top - 0.02f, 0, top + 0.2f * hs, a);
                    Box(0, top + 0.04f, s.X * 0.78f, 0.17f * hs, 0.07f * hs, a);
                    Blob(0, top + 0.05f, 0.045f * hs, 0.045f * hs, d);
                    Box(0, top - 0.015f, s.X * 0.8f, 0.03f, 0.015f, d);
                    break;
                case Headwear.Crown:
                {
                    float r = 0.19f * hs;
                    // Five points at -0.19, -0.095, 0, 0.095 and 0.19 (times hs). The band comes
                    // after them and hides their bases, and the gems go on the band.
                    for (int i = -2; i <= 2; i++)
                    {
                        float x = i * r * 0.5f;
                        Tri(x - 0.045f, top + 0.02f, x + 0.045f, top + 0.02f, x, top + 0.17f, Gold);
                    }
                    Box(0, top + 0.01f, r * 2.1f, 0.1f, 0.02f, Gold);
                    for (int i = -1; i <= 1; i++) Blob(i * r * 0.6f, top + 0.01f, 0.025f, 0.025f, a);
                    break;
                }
                case Headwear.KnightHelm:
                    Box(0, 0.015f, s.X + 0.07f, s.Y + 0.07f, 0.17f * hs, Steel);
                    Box(0, 0.04f, s.X * 0.72f, 0.04f, 0.012f, Ink);
                    Box(0, -0.08f, 0.04f, s.Y * 0.4f, 0.012f, Ink);
                    for (int i = 0; i < 3; i++) Blob(0.02f * i, top + 0.08f * hs + 0.02f * i, 0.06f * hs, 0.09f * hs, a);
                    break;
                case Headwear.SpaceHelmet:
                    // At 40% opacity the glass tints the face instead of hiding it, which is why
                    // Head still draws eyes and mouth for this helmet.
                    Blob(0, 0.01f, s.X * 0.5f + 0.1f * hs, s.Y * 0.5f + 0.1f * hs, Color.FromHex("#BFE8FF").WithAlpha(0.4f));
                    Blob(-0.12f * hs, 0.16f * hs, 0.05f * hs, 0.08f * hs, Color.White.WithAlpha(0.7f));
                    Box(0, -s.Y * 0.5f - 0.06f, s.X * 0.95f, 0.08f, 0.04f, Color.White);
                    break;
                case Headwear.WizardHat:
                    Tri(-0.2f * hs, top - 0.05f * hs, 0.22f * hs, top - 0.05f * hs, -0.09f * hs, top + 0.5f * hs, a);
                    Blob(0, top - 0.05f * hs, 0.38f * hs, 0.04f * hs, Shade(a, 0.85f));
                    Box(0, top - 0.015f * hs, s.X * 0.92f, 0.05f, 0.025f, d);
                    Blob(0.02f, top + 0.15f * hs, 0.03f * hs, 0.03f * hs, d);
                    Blob(-0.08f * hs, top + 0.3f * hs, 0.025f * hs, 0.025f * hs, d);
                    break;
                case Headwear.Antenna:
                    Box(0, top + 0.075f * hs, 0.03f, 0.16f * hs, 0.015f, Steel);
                    Blob(0, top + 0.18f * hs, 0.05f * hs, 0.05f * hs, d);
                    Box(-s.X * 0.5f - 0.015f, 0, 0.05f * hs, 0.12f * hs, 0.02f, a);
                    Box(s.X * 0.5f + 0.015f, 0, 0.05f * hs, 0.12f * hs, 0.02f, a);
                    break;
                case Headwear.HornedHelm:
                    // Multiplying each x by sx mirrors the horn, which also reverses the order of
                    // its corners, so Triangle receives both windings. The shell is drawn
                    // afterwards and covers the roots.
                    foreach (float sx in new[] { -1f, 1f })
                        Tri(sx * s.X * 0.4f, s.Y * 0.38f, sx * s.X * 0.52f, s.Y * 0.18f, sx * (s.X * 0.5f + 0.22f * hs), s.Y * 0.4f + 0.1f * hs, d);
                    Box(0, s.Y * 0.34f, s.X + 0.07f, s.Y * 0.5f, 0.2f * hs, Steel);
                    Box(0, s.Y * 0.22f, s.X + 0.08f, 0.06f, 0.03f, Gold);
                    break;
                case Headwear.Halo:
                    Blob(0, top + 0.13f * hs, 0.22f * hs, 0.05f * hs, Gold);
                    Blob(0, top + 0.13f * hs, 0.15f * hs, 0.025f * hs, Tint(Gold, 0.6f));
                    break;
            }
        }

        private void FaceWearShape()
        {
            // Eye position, the same numbers Head uses for the eyes. Change both together, or
            // lenses and patches will slip off the eyes.
            float ey = -0.005f * hs, ex = 0.098f * hs;
            switch (look.Face)
            {
                case FaceWear.Glasses:
                    foreach (float sx in new[] { -1f, 1f })
                    {
                        // The lenses are 35% opaque, so the eyes beneath still show; shades use
                        // solid ink instead.
                        Box(sx * ex, ey, 0.11f * hs, 0.085f * hs, 0.03f * hs, Color.FromHex("#DDF2FF").WithAlpha(0.35f));
                        Box(sx * ex, ey + 0.05f * hs, 0.12f * hs, 0.02f * hs, 0.008f, look.Detail);
                    }
                    Box(0, 0.04f * hs, 0.08f * hs, 0.018f * hs, 0.008f, look.Detail);
                    break;
                case FaceWear.Shades:
                    foreach (float sx in new[] { -1f, 1f }) Box(sx * (ex + 0.005f), ey, 0.13f * hs, 0.085f * hs, 0.03f * hs, Ink);
                    Box(0, 0.045f * hs, s.X * 0.9f, 0.025f, 0.01f, Ink);
                    Blob(-ex - 0.02f * hs, ey + 0.015f * hs, 0.02f * hs, 0.012f * hs, Color.White.WithAlpha(0.6f));
                    break;
                case FaceWear.Goggles:
                    Box(0, 0.02f * hs, s.X + 0.04f, 0.05f * hs, 0.025f, Ink);
                    foreach (float sx in new[] { -1f, 1f })
                    {
                        // Rim first, then a smaller lens on top, leaving a ring 0.018 wide at the
                        // sides and 0.017 above and below (times hs).
                        Blob(sx * (ex + 0.01f), ey, 0.07f * hs, 0.065f * hs, look.Detail);
                        Blob(sx * (ex + 0.01f), ey, 0.052f * hs, 0.048f * hs, Color.FromHex("#9EE7FF"));
                    }
                    break;
                case FaceWear.Visor:
                    Box(0, 0.02f * hs, s.X * 0.9f, 0.1f * hs, 0.03f, look.Detail);
                    Box(0, 0.02f * hs, s.X * 0.8f, 0.04f * hs, 0.015f, Tint(look.Detail, 0.6f));
                    break;
                case FaceWear.EyePatch:
                    Box(0, 0.05f * hs, s.X + 0.03f, 0.022f, 0.01f, Ink, 18f);
                    Blob(ex, ey, 0.055f * hs, 0.05f * hs, Ink);
                    break;
                case FaceWear.NinjaMask:
                    // Two pieces leave the eye slit open: the lower ends at -0.02 of the head's
                    // height and the upper starts at 0.16. The detail band then runs along the
                    // upper edge of the slit.
                    Box(0, -s.Y * 0.27f, s.X + 0.035f, s.Y * 0.5f, 0.14f * hs, look.Accent);
                    Box(0, s.Y * 0.34f, s.X + 0.035f, s.Y * 0.36f, 0.14f * hs, look.Accent);
                    Box(0, s.Y * 0.2f, s.X + 0.045f, 0.05f * hs, 0.02f, look.Detail);
                    break;
                case FaceWear.Beard:
                    // Beard and moustache use the hair colour, so a bearded look needs a fitting
                    // Hair value even if its hair style is None or hidden.
                    Blob(0, -s.Y * 0.4f, 0.2f * hs, 0.15f * hs, look.Hair);
                    Blob(0, -s.Y * 0.58f, 0.13f * hs, 0.14f * hs, look.Hair);
                    Blob(-0.055f * hs, -0.06f * hs, 0.07f * hs, 0.028f * hs, Shade(look.Hair, 0.9f));
                    Blob(0.055f * hs, -0.06f * hs, 0.07f * hs, 0.028f * hs, Shade(look.Hair, 0.9f));
                    break;
                case FaceWear.HeroMask:
                    Box(0, 0.015f * hs, s.X + 0.03f, 0.12f * hs, 0.05f, look.Accent);
                    foreach (float sx in new[] { -1f, 1f }) Blob(sx * ex, ey, 0.045f * hs, 0.03f * hs, Color.White);
                    break;
            }
        }
    }
}
