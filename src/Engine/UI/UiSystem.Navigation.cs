using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Keyboard and gamepad navigation: one selected button at a time, moved by direction to the nearest
/// button that way, and a confirm that presses it (or, with nothing selected, the screen's default
/// button). Only buttons a click could reach take part: usable, navigable, and on top where they are
/// (not under another screen). Moving the mouse ends the selection, as the pointer takes over.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<Button> reachable = new(32);

    /// <summary>The button chosen by navigation, or null.</summary>
    public Button? Selected { get; private set; }

    /// <summary>Selects <paramref name="button"/> (null clears the selection).</summary>
    public void Select(Button? button) => Selected = button;

    /// <summary>Moves the selection toward <paramref name="direction"/> (screen pixels, y up). With
    /// nothing selected it selects the default button (or the first reachable one). Returns whether a
    /// button is selected afterwards.</summary>
    public bool Navigate(Vector2 direction)
    {
        CollectReachable();
        if (Selected == null || !reachable.Contains(Selected))
        {
            Selected = DefaultOf(reachable) ?? (reachable.Count > 0 ? reachable[0] : null);
            return Selected != null;
        }
        if (direction == Vector2.Zero) return true;
        var dir = Vector2.Normalize(direction);
        var from = Selected.Rect!.ScreenRect.Center;
        // Buttons within 45° of the direction come first; only when there are none, anything that way.
        Button? best = null, beside = null;
        float bestScore = float.MaxValue, besideScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == Selected) continue;
            var d = b.Rect!.ScreenRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead wins over nearer but far to the side.
            float score = along + 2f * across;
            if (across <= along) { if (score < bestScore) { bestScore = score; best = b; } }
            else if (score < besideScore) { besideScore = score; beside = b; }
        }
        if ((best ?? beside) is Button next) Selected = next;
        return true;
    }

    /// <summary>Presses the selected button, or the default one when nothing is selected. Returns
    /// whether a button was pressed.</summary>
    public bool Submit()
    {
        CollectReachable();
        var target = Selected != null && reachable.Contains(Selected) ? Selected : DefaultOf(reachable);
        return target != null && target.Press();
    }

    /// <summary>True when <paramref name="button"/> could be clicked now: shown, usable and on top.</summary>
    public bool IsReachable(Button button)
    {
        if (!button.Navigable || !button.IsInteractable()) return false;
        var rect = button.Rect;
        if (rect == null || !rect.Enabled) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        // Tested at a few points: a big button (the menu's start control) is partly covered by others.
        ReadOnlySpan<Vector2> points = [new(0.5f, 0.5f), new(0.5f, 0.15f), new(0.5f, 0.85f), new(0.15f, 0.5f), new(0.85f, 0.5f)];
        foreach (var p in points)
        {
            var hit = HitTest(new Vector2(r.X + r.Width * p.X, r.Y + r.Height * p.Y));
            if (hit != null && IsInChain(hit, button.Owner)) return true;
        }
        return false;
    }

    private void CollectReachable()
    {
        reachable.Clear();
        for (int i = 0; i < selectables.Count; i++)
            if (selectables[i] is Button b && IsReachable(b)) reachable.Add(b);
    }

    private static Button? DefaultOf(List<Button> buttons)
    {
        // The last default built is the top-most screen's.
        for (int i = buttons.Count - 1; i >= 0; i--) if (buttons[i].IsDefault) return buttons[i];
        return null;
    }

    private void KeepSelection(Input input)
    {
        if (Selected == null) return;
        if (input.PointerDelta != Vector2.Zero || input.PointerPressed || !Selected.IsActiveAndEnabled || !IsReachable(Selected))
            Selected = null;
    }
}
