using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A gamepad button as the connected pad prints it, beside the action it does: a letter (A, B; B, A on
/// a Nintendo pad) or a PlayStation shape in the pad's colour. Hidden, with <see cref="Group"/>, while
/// no gamepad is connected.
/// </summary>
public sealed class PadPrompt : Behaviour
{
    public PadButton Button = PadButton.South;
    public CanvasGroup? Group;
    public Image? Disc;
    public Text? Letter;
    /// <summary>Shows a PlayStation shape.</summary>
    public Image? Shape;
    /// <summary>PlayStation's cross, circle, square and triangle (South, East, West, North).</summary>
    public Sprite?[] Shapes = new Sprite?[4];

    [NotCopied] private PadStyle shown = (PadStyle)(-1);

    public PadStyle Style => shown;

    protected override void OnEnable() => Show(PadGlyphs.StyleOf(Runtime.Input.GamepadName));

    protected override void OnFrame() => Show(PadGlyphs.StyleOf(Runtime.Input.GamepadName));

    private void Show(PadStyle style)
    {
        if (style == shown) return;
        shown = style;
        if (Group != null) Group.Alpha = style == PadStyle.None ? 0f : 1f;
        if (style == PadStyle.None) return;
        string? letter = PadGlyphs.Letter(style, Button);
        if (Letter != null) Letter.Value = letter ?? "";
        if (Shape != null)
        {
            int face = (int)Button - (int)PadButton.South;
            Shape.Enabled = letter == null && PadGlyphs.IsFace(Button);
            if (Shape.Enabled)
            {
                Shape.Sprite = Shapes[face];
                Shape.Color = ShapeColours[face];
            }
        }
        if (Disc != null) Disc.Color = ColourOf(style, Button);
    }

    private static readonly Color[] ShapeColours =
        { Color.FromHex("#8FB8FF"), Color.FromHex("#FF6B6B"), Color.FromHex("#F59AD8"), Color.FromHex("#4FD6A8") };

    /// <summary>The button's colour: Xbox's green A, red B, blue X, yellow Y; PlayStation's shapes on a
    /// dark disc; plain dark discs for the rest.</summary>
    public static Color ColourOf(PadStyle style, PadButton button) => (style, button) switch
    {
        (PadStyle.Xbox, PadButton.South) => Color.FromHex("#3BAA35"),
        (PadStyle.Xbox, PadButton.East) => Color.FromHex("#D8322E"),
        (PadStyle.Xbox, PadButton.West) => Color.FromHex("#2E6FD8"),
        (PadStyle.Xbox, PadButton.North) => Color.FromHex("#E6B400"),
        _ => Color.FromHex("#2A2F3A"),
    };
}

/// <summary>A label that reads one way while a gamepad is connected and another way without one.</summary>
public sealed class PadAwareText : Behaviour
{
    public Text? Label;
    public string WithPad = "", WithoutPad = "";

    protected override void OnEnable() => Show();
    protected override void OnFrame() => Show();

    private void Show()
    {
        if (Label == null) return;
        var text = Runtime.Input.GamepadConnected ? WithPad : WithoutPad;
        if (!ReferenceEquals(Label.Value, text)) Label.Value = text;
    }
}
