using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Screens;

/// <summary>The screens' colours and the small builders every layout uses: rounded panels, bold labels
/// with a drop shadow, pill buttons with a darker lip.</summary>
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
}
