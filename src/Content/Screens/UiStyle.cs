using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Screens;

/// <summary>The screens' colours and the small builders every layout uses: rounded panels with a soft
/// shadow, bold labels with a drop shadow, pill buttons with a darker lip, the pop of an opening panel.</summary>
internal static class UiStyle
{
    public static readonly Color Ink = Color.FromHex("#1D2B53");
    public static readonly Color Glass = Color.FromHex("#1D2B53").WithAlpha(0.78f);
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Green = Color.FromHex("#2ECC71");
    public static readonly Color GreenLip = Color.FromHex("#1E9E55");
    public static readonly Color Orange = Color.FromHex("#FF8C42");
    public static readonly Color OrangeLip = Color.FromHex("#D9661E");
    public static readonly Color Blue = Color.FromHex("#3D8BFF");
    public static readonly Color BlueLip = Color.FromHex("#2A64C4");
    public static readonly Color Track = Color.FromHex("#0F1A38");
    public static readonly Color Shade = new(0.05f, 0.08f, 0.18f, 0.6f);

    /// <summary>A rounded panel placed at <paramref name="at"/> of its parent.</summary>
    public static Image Panel(Component parent, string name, Color color, Vector2 at, Vector2 size, Vector2 position, float radius)
    {
        var img = Ui.Image(parent, name, color);
        img.CornerRadius = radius;
        img.Rect!.Place(at, size, position);
        return img;
    }

    /// <summary>A bold label filling <paramref name="parent"/>.</summary>
    public static Text Label(Component parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(parent, name, text, size, color, align);
        t.Bold = true;
        t.AutoSize = true;
        t.MinSize = size * 0.5f;
        t.Rect!.Stretch();
        return t;
    }

    /// <summary>A bold label over a darker copy of itself offset down-right; returns (label, shadow).</summary>
    public static (Text Label, Text Shadow) ShadowLabel(Component parent, string name, string text, float size, Color color,
        Vector2 at, Vector2 box, Vector2 position, Color? shadow = null)
    {
        var holder = Ui.Rect(parent, name);
        holder.Place(at, box, position);
        float off = MathF.Max(2f, size * 0.06f);
        var s = Label(holder, "Shadow", text, size, shadow ?? Ink.WithAlpha(0.85f));
        s.Rect!.Stretch(off, -off, -off, off);
        var l = Label(holder, "Text", text, size, color);
        return (l, s);
    }

    /// <summary>A pill button with a darker lip under it and a bold white label.</summary>
    public static Button Pill(Component parent, string name, string label, Color color, Color lip, Vector2 at, Vector2 size, Vector2 position, float fontSize)
    {
        var holder = Ui.Rect(parent, name);
        holder.Place(at, new Vector2(size.X, size.Y + 8f), position);
        var under = Ui.Image(holder, "Lip", lip);
        under.CornerRadius = size.Y * 0.5f;
        under.RaycastTarget = false;
        under.Rect!.Place(new Vector2(0.5f, 0f), size);
        var face = Ui.Image(holder, "Face", color);
        face.CornerRadius = size.Y * 0.5f;
        face.Rect!.Place(new Vector2(0.5f, 1f), size);
        var button = face.Owner.Add<Button>();
        Label(face, "Label", label, fontSize, Color.White).Rect!.Stretch(size.Y * 0.3f, 4, size.Y * 0.3f, 0);
        return button;
    }

    /// <summary>Blur margin of <see cref="SoftShadow"/> in pixels of its picture (and of the screen).</summary>
    public const int ShadowBlur = 24;

    private static readonly Lazy<Sprite> ShadowSprite = new(MakeShadow);

    /// <summary>
    /// A rounded panel with a soft shadow: an empty holder named <paramref name="name"/> (what a pop
    /// clip scales and what children go under) with a blurred "Shadow" a little below it and the
    /// rounded "Face" that catches the pointer.
    /// </summary>
    public static UiRect ShadowPanel(Component parent, string name, Color color, Vector2 at, Vector2 size, Vector2 position, float radius)
    {
        var holder = Ui.Rect(parent, name);
        holder.Place(at, size, position);
        SoftShadow(holder);
        var face = Ui.Image(holder, "Face", color);
        face.CornerRadius = radius;
        face.Rect!.Stretch();
        return holder;
    }

    /// <summary>A soft shadow under <paramref name="rect"/>'s own drawing: add it first among its children.</summary>
    public static Image SoftShadow(UiRect rect, float alpha = 0.38f)
    {
        var shadow = Ui.Image(rect, "Shadow", Ink.WithAlpha(alpha), ShadowSprite.Value);
        shadow.RaycastTarget = false;
        // Spread all round and dropped a little, as from a light above the screen.
        shadow.Rect!.Stretch(-ShadowBlur + 6, -ShadowBlur - 8, -ShadowBlur + 6, -ShadowBlur + 12);
        return shadow;
    }

    // A rounded square whose edge fades out over the blur margin, nine-sliced so its corners keep
    // their shape at any panel size.
    private static Sprite MakeShadow()
    {
        const int size = 2 * (2 * ShadowBlur) + 4;
        const float corner = ShadowBlur;
        var tex = new Texture("Soft shadow", size, size) { Repeat = false }.Fill((u, v) =>
        {
            float x = MathF.Abs(u - 0.5f) * size, y = MathF.Abs(v - 0.5f) * size;
            float half = size * 0.5f - ShadowBlur;
            float dx = MathF.Max(x - (half - corner), 0f), dy = MathF.Max(y - (half - corner), 0f);
            float outside = MathF.Sqrt(dx * dx + dy * dy) - corner;
            // Full a half blur inside the shape's edge, gone at the picture's edge.
            float t = MathX.Clamp01((ShadowBlur - outside) / (1.5f * ShadowBlur));
            return new Color(1, 1, 1, t * t * (3 - 2 * t));
        });
        const int border = 2 * ShadowBlur;
        return new Sprite("Soft shadow", tex) { Border = new Vector4(border, border, border, border) };
    }

    /// <summary>An opening panel's pop: grows from 60 % past its full size and settles.</summary>
    public static AnimationClipData Pop(string name, string path, float seconds = 0.32f)
    {
        var clip = new AnimationClipData(name, seconds);
        clip.AnimateScale(path,
            new ClipKey<Vector3>(0f, new Vector3(0.6f, 0.6f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(seconds * 0.56f, new Vector3(1.05f, 1.05f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(seconds, Vector3.One));
        return clip;
    }
}
