using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game;

/// <summary>
/// Keys and the gamepad on a level's screens. Escape or the pad's start button opens the pause menu
/// during a level (on the menu: the settings), closes the settings and resumes; the pause key does
/// the same for the pause menu; the pad's east button goes back. Enter, Space or the pad's south
/// button presses the selected button (or the screen's main one); the d-pad, the left stick and, when
/// no race needs them for steering, the arrow keys and Tab move the selection. Losing the window's
/// focus during a level pauses, unless the player turned that off.
/// </summary>
public sealed class ScreenKeys : Behaviour
{
    public PausePanel? Pause;
    public SettingsPanel? Settings;

    /// <summary>Stick travel that counts as a push for moving the selection.</summary>
    public const float StickPush = 0.6f;
    /// <summary>Real seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.15f;

    [NotCopied] private Vector2 heldDirection;
    [NotCopied] private float repeatIn;
    [NotCopied] private bool typing;

    /// <summary>A level is under way (its menu has gone) and no ad video covers the screen.</summary>
    public bool CanPause
    {
        get
        {
            var ui = UIManager.Instance;
            if (ui == null || ui.MenuPanel == null || ui.MenuPanel.ActiveSelf) return false;
            return !Runtime.Scenes.IsLoadPending && !AdNetworks.For(Runtime).Overlay.IsShowing;
        }
    }

    /// <summary>The player is steering: the arrow keys then turn the racer and do not move the selection.</summary>
    public bool Racing
    {
        get
        {
            if (Pause?.IsOpen == true || Settings?.IsOpen == true) return false;
            var ui = UIManager.Instance;
            if (ui == null || ui.GamePanel?.ActiveSelf != true) return false;
            bool panelUp = ui.DeathPanel?.ActiveSelf == true || ui.RevivePanel?.ActiveSelf == true
                || ui.finishPanel?.Owner.ActiveSelf == true;
            return !panelUp;
        }
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        // Keys that end typing in a text field (Enter, Escape) only end the typing.
        bool wasTyping = typing;
        typing = UiSystem.For(Runtime).Focused != null;
        if (wasTyping || typing || Settings?.IsCapturingKey == true) return;
        var keys = GameSettings.Of(Runtime).Current.Keys;
        bool escape = (input.WasPressed(Key.Escape) && !EscapeBelongsToPanel(UIManager.Instance)) || input.WasPressed(PadButton.Start);
        bool back = input.WasPressed(PadButton.East);
        bool pauseKey = keys.WasPressed(input, GameAction.Pause);

        if (Settings?.IsOpen == true)
        {
            if (escape || back) Settings.Close();
        }
        else if (Pause?.IsOpen == true)
        {
            if (escape || back || pauseKey) Pause.Resume();
        }
        else if ((escape || pauseKey) && CanPause) Pause?.Open();
        else if (escape && UIManager.Instance?.MenuPanel?.ActiveSelf == true) Settings?.Open();

        Navigate(input);
    }

    /// <summary>A panel over the screens that answers Escape itself (the shop, the plank skins, the piggy bank,
    /// the coins earned away, the rating prompt): the key is its own, and must not also pause the level or
    /// open the settings under it.</summary>
    private static bool EscapeBelongsToPanel(UIManager? ui) =>
        ui != null && (ui.ShopPanel?.Owner.ActiveInHierarchy == true
            || ui.PlatformPanel?.ActiveInHierarchy == true
            || ui.PlatformPiggyPanel?.ActiveInHierarchy == true
            || ui.Controls.Offline?.Collect.Owner.ActiveInHierarchy == true
            || ui.finishPanel?._RateUs?.Owner.ActiveInHierarchy == true);

    private void Navigate(Input input)
    {
        var ui = UiSystem.For(Runtime);
        bool racing = Racing;
        bool submit = input.WasPressed(PadButton.South) || (!racing && (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)));
        if (submit)
        {
            ui.Submit();
            return;
        }

        Vector2 pressed = Vector2.Zero;
        if (input.WasPressed(PadButton.DpadUp)) pressed = Vector2.UnitY;
        else if (input.WasPressed(PadButton.DpadDown)) pressed = -Vector2.UnitY;
        else if (input.WasPressed(PadButton.DpadLeft)) pressed = -Vector2.UnitX;
        else if (input.WasPressed(PadButton.DpadRight)) pressed = Vector2.UnitX;
        else if (!racing)
        {
            if (input.WasPressed(Key.Up)) pressed = Vector2.UnitY;
            else if (input.WasPressed(Key.Down) || input.WasPressed(Key.Tab)) pressed = -Vector2.UnitY;
            else if (input.WasPressed(Key.Left)) pressed = -Vector2.UnitX;
            else if (input.WasPressed(Key.Right)) pressed = Vector2.UnitX;
        }
        if (pressed != Vector2.Zero)
        {
            ui.Navigate(pressed);
            return;
        }
        if (!racing) StickNavigation(input, ui);
    }

    // A stick pushed past StickPush moves the selection once, then again while it is held.
    private void StickNavigation(Input input, UiSystem ui)
    {
        float x = input.Axis(PadAxis.LeftX), y = input.Axis(PadAxis.LeftY);
        var dir = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickPush ? Vector2.Zero
            : MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(y));
        if (dir == Vector2.Zero) { heldDirection = Vector2.Zero; return; }
        if (dir != heldDirection)
        {
            heldDirection = dir;
            repeatIn = RepeatDelay;
            ui.Navigate(dir);
            return;
        }
        repeatIn -= Time.UnscaledDeltaTime;
        if (repeatIn > 0f) return;
        repeatIn = RepeatEvery;
        ui.Navigate(dir);
    }

    protected override void OnAppPause(bool paused)
    {
        var settings = GameSettings.Of(Runtime);
        if (!paused || !settings.Current.PauseOnFocusLoss || !settings.FocusLossMayPause) return;
        if (Pause != null && !Pause.IsOpen && CanPause) Pause.Open();
    }
}
