using PlankRacers.Engine;

namespace PlankRacers.Content.Screens;

/// <summary>
/// Draws <see cref="Target"/> only while <see cref="Source"/> is shown: the placement badge's plate
/// goes with the placement number, which the screen manager hides when the results open.
/// </summary>
public sealed class ShowWith : Behaviour
{
    public Image? Target;
    public SceneObject? Source;

    protected override void OnLateFrame()
    {
        if (Target == null || Source == null) return;
        bool shown = Source.ActiveSelf;
        if (Target.Enabled != shown) Target.Enabled = shown;
    }
}

/// <summary>
/// Hides a HUD control (its group's opacity to 0, letting the pointer through) while
/// <see cref="Cover"/> is shown: the next-level button does not peek out from behind the results card.
/// </summary>
public sealed class HideUnder : Behaviour
{
    public CanvasGroup? Target;
    public SceneObject? Cover;

    protected override void OnLateFrame()
    {
        if (Target == null || Cover == null) return;
        float alpha = Cover.ActiveSelf ? 0f : 1f;
        if (Target.Alpha != alpha) Target.Alpha = alpha;
    }
}
