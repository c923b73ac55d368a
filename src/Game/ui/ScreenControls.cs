using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The controls a person presses on a level's screens, each screen's set published by the builder that
/// makes it, so that whoever plays through the pointer (the autopilot, tests) finds them by name and
/// type rather than by where they sit in the widget tree. A control can be pressed while it is
/// interactable (<see cref="Selectable.IsInteractable"/>), which it is only while its screen is up.
/// </summary>
public sealed class ScreenControls
{
    public MenuControls? Menu;
    public HudControls? Hud;
    public ReviveControls? Revive;
    public DeathControls? Death;
    public ResultsControls? Results;
    public ShopControls? Shop;
    public SkinControls? Skins;
    public PiggyControls? Piggy;
    public UpgradeControls? Upgrades;
    public OfflineControls? Offline;
}

/// <summary>The menu. Its start control covers the whole screen; <paramref name="StartPill"/> is the
/// part a person sees and taps.</summary>
public sealed record MenuControls(Button Start, UiRect StartPill);

/// <summary>The race's heads-up display.</summary>
public sealed record HudControls(Button NextLevel);

/// <summary>The revive offer: a revive for a video, or refuse.</summary>
public sealed record ReviveControls(Button Revive, Button NoThanks);

/// <summary>The death screen after a drowning: restart, or skip the level for a video.</summary>
public sealed record DeathControls(Button Restart, Button Skip);

/// <summary>The results: the reward tripled for a video, or collected plainly.</summary>
public sealed record ResultsControls(Button Triple, Button Collect);

/// <summary>The character shop: the menu's control that opens it, its close button, and per tier its tab and
/// its buy button (the characters' own buttons are the shop's <see cref="ShopMenu.Items"/>).</summary>
public sealed record ShopControls(Button Open, Button Close, IReadOnlyList<Button> Tabs, IReadOnlyList<Button> Buy);

/// <summary>The plank-skin panel: the menu's control that opens it and its close button (the skins' own buttons
/// are the panel's <see cref="PlatformSelection.Items"/>).</summary>
public sealed record SkinControls(Button Open, Button Close);

/// <summary>The piggy bank on a full bank: the skin for a video now, or go on.</summary>
public sealed record PiggyControls(Button UseNow, Button Continue);

/// <summary>The menu's upgrade buttons, each with its tab.</summary>
public sealed record UpgradeControls(IReadOnlyList<UpgradeTab> Tabs, IReadOnlyList<Button> Buttons);

/// <summary>The coins earned while away: doubled for a video, or collected plainly.</summary>
public sealed record OfflineControls(Button Double, Button Collect);
