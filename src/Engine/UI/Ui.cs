using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Short-hands for building widget trees in code (screens, HUD, name tags). Each returns the new
/// object's main component; everything is created live under <paramref name="parent"/>.
/// </summary>
public static class Ui
{
    /// <summary>A screen canvas covering the window (a root object).</summary>
    public static Canvas ScreenCanvas(Runtime runtime, string name, Vector2 referenceResolution, float match = 0.5f, int sortOrder = 0)
    {
        var o = new SceneObject(runtime, name);
        return o.Add<Canvas>(c => { c.Mode = CanvasMode.Screen; c.ReferenceResolution = referenceResolution; c.MatchWidthOrHeight = match; c.SortOrder = sortOrder; });
    }

    /// <summary>A world canvas at a node (name tags): <paramref name="size"/> canvas units of
    /// <paramref name="worldUnitsPerUnit"/> world units each, centred on the node.</summary>
    public static Canvas WorldCanvas(Node parent, string name, Vector2 size, float worldUnitsPerUnit = 0.01f)
    {
        var o = new SceneObject(parent.Owner.Runtime, name, parent);
        return o.Add<Canvas>(c => { c.Mode = CanvasMode.World; c.Size = size; c.WorldUnitsPerUnit = worldUnitsPerUnit; });
    }

    /// <summary>An empty rect (a panel without a picture, a container).</summary>
    public static UiRect Rect(Component parent, string name) => Rect(parent.Node, name);

    public static UiRect Rect(Node parent, string name)
    {
        var o = new SceneObject(parent.Owner.Runtime, name, parent);
        return o.Add<UiRect>();
    }

    /// <summary>An image of a colour (or a sprite tinted by it).</summary>
    public static Image Image(Component parent, string name, Color color, Sprite? sprite = null)
    {
        var r = Rect(parent, name);
        return r.Owner.Add<Image>(i => { i.Color = color; i.Sprite = sprite; });
    }

    /// <summary>A label.</summary>
    public static Text Text(Component parent, string name, string value, float fontSize = 36f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var r = Rect(parent, name);
        return r.Owner.Add<Text>(t => { t.Value = value; t.FontSize = fontSize; t.Color = color ?? Color.White; t.Alignment = alignment; });
    }

    /// <summary>A button with a background image and a centred label child named "Label".</summary>
    public static Button Button(Component parent, string name, string label, Color background, float fontSize = 36f, Color? labelColor = null)
    {
        var img = Image(parent, name, background);
        var b = img.Owner.Add<Button>();
        if (label.Length > 0) Text(img, "Label", label, fontSize, labelColor ?? Color.White).Rect!.Stretch();
        return b;
    }

    /// <summary>A text input field with a background, a text label "Text" and a grey placeholder "Placeholder".</summary>
    public static InputField InputField(Component parent, string name, string placeholder, Color background, float fontSize = 36f, int characterLimit = 0)
    {
        var img = Image(parent, name, background);
        var shown = Text(img, "Text", "", fontSize, Color.Black, TextAnchor.MiddleLeft);
        shown.Rect!.Stretch(fontSize * 0.4f, 0, fontSize * 0.4f, 0);
        var hint = Text(img, "Placeholder", placeholder, fontSize, new Color(0.5f, 0.5f, 0.5f, 0.8f), TextAnchor.MiddleLeft);
        hint.Rect!.Stretch(fontSize * 0.4f, 0, fontSize * 0.4f, 0);
        return img.Owner.Add<InputField>(f =>
        {
            f.Placeholder = placeholder; f.CharacterLimit = characterLimit;
            f.TextComponent = shown; f.PlaceholderComponent = hint;
        });
    }
}
