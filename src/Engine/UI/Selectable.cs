namespace PlankRacers.Engine;

/// <summary>Tints a selectable widget's target graphic by its state.</summary>
public struct StateColors
{
    public Color Normal;
    public Color Hover;
    public Color Pressed;
    public Color Disabled;

    public static StateColors Default => new()
    {
        Normal = Color.White,
        Hover = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>The visible state of a selectable widget.</summary>
public enum SelectState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A widget the player operates (button, input field): tracks hover and press from pointer events and
/// tints <see cref="TargetGraphic"/> (by default the graphic on its own object) with <see cref="Colors"/>.
/// It reacts only while <see cref="IsInteractable"/>.
/// </summary>
public abstract class Selectable : Widget, IPointerEnter, IPointerExit, IPointerDown, IPointerUp
{
    /// <summary>Whether the player can use it (same as <see cref="Usable"/>).</summary>
    public bool Interactable = true;

    /// <summary>The graphic tinted by state; null uses the graphic on this object.</summary>
    public Graphic? TargetGraphic;

    public StateColors Colors = StateColors.Default;

    [NotCopied] private bool hovered;
    [NotCopied] private bool pressed;

    /// <summary>Same as <see cref="Interactable"/>.</summary>
    public bool Usable { get => Interactable; set => Interactable = value; }

    public bool IsHovered => hovered;
    public bool IsPressed => pressed;

    /// <summary>Interactable, enabled and live, and no group above forbids interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);

    /// <summary>Chosen by keyboard or gamepad navigation (<see cref="UiSystem.Selected"/>); looks hovered.</summary>
    public bool IsSelected => IsAttached && UiSystem.For(Runtime).Selected == this;

    public SelectState State => !IsInteractable() ? SelectState.Disabled : pressed ? SelectState.Pressed
        : hovered || IsSelected ? SelectState.Hover : SelectState.Normal;

    /// <summary>The graphic tinted by state: <see cref="TargetGraphic"/> or the one on this object.</summary>
    public Graphic? Target => TargetGraphic ?? (IsAttached ? Owner.Get<Graphic>() : null);

    protected internal override void OnEnable() { UiSystem.For(Runtime).Register(this); ApplyTint(); }

    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        UiSystem.For(Runtime).Unregister(this);
        ApplyTint();
    }

    /// <summary>Sets the target graphic's state tint; the UI system calls it every frame.</summary>
    public void ApplyTint()
    {
        var g = Target;
        if (g == null) return;
        g.StateTint = State switch
        {
            SelectState.Disabled => Colors.Disabled,
            SelectState.Pressed => Colors.Pressed,
            SelectState.Hover => Colors.Hover,
            _ => Colors.Normal,
        };
    }

    public virtual void OnPointerEnter(PointerEvent e) => hovered = true;
    public virtual void OnPointerExit(PointerEvent e) => hovered = false;
    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable()) pressed = true; }
    public virtual void OnPointerUp(PointerEvent e) => pressed = false;
}

/// <summary>A button: raises <see cref="Clicked"/> when pressed and released over it while usable.</summary>
public sealed class Button : Selectable, IPointerClick
{
    /// <summary>The button a confirm press (Enter, the pad's south button) works when nothing is
    /// selected, and where navigation starts: the main action of its screen.</summary>
    public bool IsDefault;

    /// <summary>False keeps keyboard and gamepad navigation from stopping on it.</summary>
    public bool Navigable = true;

    /// <summary>Raised in the input phase on a click while the button is usable.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEvent e)
    {
        Press();
    }

    /// <summary>Raises <see cref="Clicked"/> as a click would, only while usable (keyboard shortcuts,
    /// the autopilot). Returns whether it did.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        var handlers = Clicked;
        if (handlers == null) return true;
        // One listener at a time, so a failing one does not keep the others from hearing the click.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try { d(); }
            catch (Exception ex) { Log.Exception(ex, $"click of {this}"); }
        }
        return true;
    }
}
