using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The controls a person presses on a level's screens, each screen's set published by the builder that
/// makes it, so that whoever plays through the pointer (the autopilot, tests) finds them by name and
/// type rather than by where they sit in the widget tree. A screen not built leaves its set null.
/// </summary>
public sealed class ScreenControls
{
    public MenuControls? Menu;
    public HudControls? Hud;
    public ReviveControls? Revive;
    public DeathControls? Death;
    public ResultsControls? Results;
}

/// <summary>One screen's controls; <paramref name="Screen"/> is the object shown and hidden with them.</summary>
public abstract record ScreenButtons(SceneObject Screen)
{
    /// <summary>Whether the screen is up.</summary>
    public bool Shown => Screen.ActiveInHierarchy;
}

/// <summary>The menu. Its start control covers the whole screen; <paramref name="StartPill"/> is the
/// part a person sees and taps.</summary>
public sealed record MenuControls(SceneObject Screen, Button Start, UiRect StartPill) : ScreenButtons(Screen);

/// <summary>The race's heads-up display.</summary>
public sealed record HudControls(SceneObject Screen, Button NextLevel) : ScreenButtons(Screen);

/// <summary>The revive offer: a revive for a video, or refuse.</summary>
public sealed record ReviveControls(SceneObject Screen, Button Revive, Button NoThanks) : ScreenButtons(Screen);

/// <summary>The death screen after a drowning: restart, or skip the level for a video.</summary>
public sealed record DeathControls(SceneObject Screen, Button Restart, Button Skip) : ScreenButtons(Screen);

/// <summary>The results: the reward tripled for a video, or collected plainly.</summary>
public sealed record ResultsControls(SceneObject Screen, Button Triple, Button Collect) : ScreenButtons(Screen);
