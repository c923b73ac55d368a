/*
 * Builds a hint as a tree of UI parts: a holder, a dark disc carrying a letter and a shape image
 * over each other, and a caption to the right. Hint lays these out and hands the disc, letter,
 * shape and group to a PadPrompt on the holder, along with the four shape sprites. The sprites are
 * drawn from distance formulas in 0..1 coordinates, positive inside the stroke, as white on clear.
 */
using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// Gamepad hints: a button as the connected pad prints it (a coloured letter, or a PlayStation shape)
/// with what it does beside it. Shown only while a gamepad is connected.
/// </summary>
internal static class PadPrompts
{
    public const float Size = 40f;

    /// <summary>A hint of <paramref name="button"/> and <paramref name="caption"/>, <paramref name="width"/> wide.</summary>
    public static PadPrompt Hint(Component parent, string name, PadButton button, string caption, Vector2 at, Vector2 position, float width = 200f, Color? ink = null)
    {
        var holder = Ui.Rect(parent, name);
        holder.Place(at, new Vector2(width, Size), position);
        // Starts invisible, and stays so until the group's alpha is raised; the hint must not take
        // presses meant for the buttons near it.
        var group = holder.Owner.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksPointer = false; });
        // A button that is not a face button gets a 96 by 40 pill instead of a 40 by 40 disc, so
        // its caption starts at 106 rather than 50.
        bool wide = !PadGlyphs.IsFace(button);
        var disc = Ui.Image(holder, "Disc", Color.FromHex("#2A2F3A"));
        disc.RaycastTarget = false;
        disc.CornerRadius = Size * 0.5f;
        disc.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(wide ? Size * 2.4f : Size, Size));
        var letter = Ui.Text(disc, "Letter", "A", wide ? 16 : 26, Color.White);
        letter.Bold = true;
        letter.AutoSize = true;
        letter.MinSize = 10;
        letter.Rect!.Stretch(4, 2, 4, 2);
        var shape = Ui.Image(disc, "Shape", Color.White);
        shape.RaycastTarget = false;
        shape.PreserveAspect = true;
        shape.Enabled = false;
        shape.Rect!.Stretch(8, 8, 8, 8);
        var text = Ui.Text(holder, "Caption", caption, 22, ink ?? Ink, TextAnchor.MiddleLeft);
        text.Bold = true;
        text.AutoSize = true;
        text.MinSize = 12;
        text.Rect!.Stretch((wide ? Size * 2.4f : Size) + 10, 0, 0, 0);
        return holder.Owner.Add<PadPrompt>(p =>
        {
            p.Button = button; p.Group = group; p.Disc = disc; p.Letter = letter; p.Shape = shape;
            p.Shapes = new[] { Cross(), Circle(), Square(), Triangle() };
        });
    }

    public static Sprite Cross() => Paint.Once("Pad cross", static () => Paint.Sprite("Pad cross", 64, (u, v) =>
    {
        // Folding the four quadrants into one turns both diagonals into the single line x = y.
        float x = MathF.Abs(u - 0.5f), y = MathF.Abs(v - 0.5f);
        // Distance to the nearer diagonal, inside the square of the arms.
        float arm = 0.075f - MathF.Abs(x - y) * 0.7071f;
        float d = MathF.Min(arm, 0.36f - MathF.Max(x, y));
        return new Color(1, 1, 1, Paint.Inside(d, 0.02f));
    }));

    public static Sprite Circle() => Paint.Once("Pad circle", static () => Paint.Sprite("Pad circle", 64, (u, v) =>
    {
        // The stroke is centred on radius 0.3 and reaches 0.07 either way, from 0.23 to 0.37.
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
        return new Color(1, 1, 1, Paint.Inside(0.07f - MathF.Abs(r - 0.3f), 0.02f));
    }));

    public static Sprite Square() => Paint.Once("Pad square", static () => Paint.Sprite("Pad square", 64, (u, v) =>
    {
        // Taking the larger offset makes lines of equal m squares, which keeps the corners sharp.
        float m = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f));
        return new Color(1, 1, 1, Paint.Inside(0.06f - MathF.Abs(m - 0.27f), 0.02f));
    }));

    public static Sprite Triangle() => Paint.Once("Pad triangle", static () => Paint.Sprite("Pad triangle", 64, (u, v) =>
    {
        // An upright triangle (v grows downwards): distance to its outline.
        var p = new Vector2(u - 0.5f, v - 0.56f);
        Vector2 a = new(0f, -0.3f), b = new(0.3f, 0.22f), c = new(-0.3f, 0.22f);
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        return new Color(1, 1, 1, Paint.Inside(0.06f - d, 0.02f));
    }));

    /// <summary>
    /// Unsigned distance from p to the stretch between a and b, which must differ, as the squared
    /// length divides.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point between the ends, which rounds the triangle's corners.
        // For p (0, 0) and its base, t is 0.5 and the distance 0.22, beyond the 0.06 stroke, so
        // the middle stays clear.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
