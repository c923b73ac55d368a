namespace PlankRacers.Engine;

/// <summary>
/// A component placed by the <see cref="UiRect"/> on its object. With <see cref="RaycastTarget"/> on,
/// the pointer hits the object over its rect, and pointer events go to that object and bubble to its
/// ancestors; with it off, the widget is transparent to the pointer.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Whether the pointer can hit this widget's object.</summary>
    public bool RaycastTarget = true;

    [NotCopied] private UiRect? rect;

    /// <summary>The rect on the same object (null when the object has none).</summary>
    public UiRect? Rect => rect != null && rect.IsAttached && rect.Owner == Owner ? rect : rect = IsAttached ? Owner.Get<UiRect>() : null;
}

/// <summary>A widget that draws: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
public abstract class Graphic : Widget
{
    /// <summary>Base colour (a tint over a sprite); alpha also multiplies by the groups above.</summary>
    public Color Color = Color.White;

    /// <summary>Multiplied in by a button using this graphic as its target (state tint).</summary>
    [field: NotCopied] public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with before group opacity: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => Color * StateTint;
}
