/*
 * Opens the pause menu in a real level by key or by focus loss, then compares the clock, player
 * and panels before and after. The host goes on stepping while game time stands still, so stepping
 * it for some seconds shows what really stops. Restart and Quit replace the static UIManager
 * instance, so tests must fetch it again after either one. A simulated focus loss is SetPaused on
 * the runtime's App followed by one step.
 */
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Desktop;

/// <summary>The pause menu of the real level screens: what stops while it is up, what its buttons do,
/// and when losing the window's focus opens it.</summary>
[Collection("Game")]
public sealed class PauseTests
{
    /// <summary>
    /// Looks the panel up on each call instead of keeping it, since a restart or quit rebuilds the
    /// screens. Indexing throws if no ScreenKeys is live.
    /// </summary>
    private static PausePanel Pause(BuildWorld w) => w.Runtime.FindAll<ScreenKeys>()[0].Pause!;

    [Fact]
    public void EscapeStopsGameTimePhysicsAndTheRaceUntilEscapeAgain()
    {
        using var w = DesktopWorld.Racing();
        var rt = w.Runtime;
        var player = PlayerController.Instance!;
        w.Press(Key.Escape);
        Assert.True(Pause(w).IsOpen);
        Assert.True(rt.Time.Paused);

        // Taken after Press has run its own frames, so these are already the frozen values and can
        // be compared exactly.
        var (now, steps, at) = (rt.Time.Now, rt.Time.PhysicsStepCount, player.Node.Position);
        w.Host.StepSeconds(3f);
        Assert.Equal(now, rt.Time.Now);
        Assert.Equal(steps, rt.Time.PhysicsStepCount);
        Assert.Equal(at, player.Node.Position);
        // Steering keys do nothing either while paused.
        Assert.Equal(0f, w.TurnWhileHeld(Key.D, 0.5f));

        w.Press(Key.Escape);
        Assert.False(Pause(w).IsOpen);
        Assert.False(rt.Time.Paused);
        w.Host.StepSeconds(1f);
        // One second was stepped; the 0.9 leaves room for frame rounding and for the clock's
        // restart.
        Assert.True(rt.Time.Now > now + 0.9);
        Assert.NotEqual(at, player.Node.Position);
    }

    [Fact]
    public void TheReviveOffersRealTimeCountdownStopsWhilePausedAndRunsOutAfter()
    {
        using var w = DesktopWorld.Racing();
        var rt = w.Runtime;
        var ui = UIManager.Instance!;
        ui.OpenRevivePanel(true);
        var offer = ui.RevivePanel!.Get<RevivePanel>()!;
        w.Host.StepSeconds(1f);
        // The offer loses one second per real second although the time scale is slowed. A
        // countdown in game time would not land in this band.
        Assert.InRange(offer.CurrentTime, offer.TimeLimit - 1.05f, offer.TimeLimit - 0.95f);
        Assert.Equal(RevivePanel.SlowTimeScale, rt.Time.TimeScale);

        w.Press(Key.Escape);
        float left = offer.CurrentTime;
        // Twice the full limit, so a countdown that still ran behind the menu would certainly have
        // expired.
        w.Host.StepSeconds(offer.TimeLimit * 2);
        Assert.Equal(left, offer.CurrentTime);
        Assert.True(ui.RevivePanel.ActiveSelf, "the offer ran out behind the pause menu");

        w.Press(Key.Escape);
        w.Host.StepSeconds(left + 0.2f);
        Assert.False(ui.RevivePanel.ActiveSelf);
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    [Fact]
    public void RestartStartsTheLevelsCountdownAtOnceAndQuitShowsItsMenu()
    {
        using var w = DesktopWorld.Racing();
        var first = UIManager.Instance;
        UIManager.Instance!.OpenRevivePanel(true); // the game is slowed behind the offer
        w.Press(Key.Escape);
        w.ClickPill("PauseScreen", "Restart");
        w.Host.Step(2);
        var ui = UIManager.Instance!;
        // A different instance proves that the level was rebuilt and not just its panels switched.
        Assert.NotSame(first, ui);
        Assert.False(ui.MenuPanel!.ActiveSelf);
        Assert.True(ui.CountDown!.ActiveSelf);
        Assert.False(w.Runtime.Time.Paused);
        // Both the pause and the slow motion of the revive offer have to be undone, or the new
        // countdown would start slowed.
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        w.Host.StepSeconds(3.2f);
        Assert.True(ui.GamePanel!.ActiveSelf, "the race did not start after the countdown");

        w.Press(Key.Escape);
        w.ClickPill("PauseScreen", "Quit");
        w.Host.Step(2);
        Assert.NotSame(ui, UIManager.Instance);
        Assert.True(UIManager.Instance!.MenuPanel!.ActiveSelf);
        Assert.False(UIManager.Instance.CountDown!.ActiveSelf);
    }

    /// <summary>
    /// The columns are the stored setting, whether the start was tapped, and whether a pause is
    /// expected. Both conditions must hold for focus loss to open the menu.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]   // turned off in the settings
    [InlineData(true, false, false)]   // on the menu nothing runs yet
    public void FocusLossPausesARaceUnlessTurnedOff(bool setting, bool racing, bool pauses)
    {
        using var w = racing ? DesktopWorld.Racing(1f) : DesktopWorld.Menu();
        GameSettings.Of(w.Runtime).Update(s => s with { PauseOnFocusLoss = setting });
        w.Runtime.App.SetPaused(true);
        w.Host.Step();
        Assert.Equal(pauses, Pause(w).IsOpen);
        Assert.Equal(pauses, w.Runtime.Time.Paused);

        // Focus back: the pause menu stays until the player resumes.
        w.Runtime.App.SetPaused(false);
        w.Host.Step();
        Assert.Equal(pauses, Pause(w).IsOpen);
    }

    [Fact]
    public void NoPauseMenuOpensOverAnAdVideoWhichHasItsOwnControls()
    {
        using var w = DesktopWorld.Racing(1f);
        // Play must report success first; otherwise the checks below would pass or fail without an
        // ad on screen. Escape and focus loss are then both tried against it.
        Assert.True(PlankRacers.Game.Ads.AdNetworks.For(w.Runtime).Overlay.Play("test", true, null, null));
        w.Press(Key.Escape);
        w.Runtime.App.SetPaused(true);
        w.Host.Step();
        Assert.False(Pause(w).IsOpen);
        Assert.False(w.Runtime.Time.Paused);
    }

    [Fact]
    public void AnUnattendedRunIsNotPausedByFocusLoss()
    {
        using var w = DesktopWorld.Racing(1f);
        // This switch is separate from the player's PauseOnFocusLoss setting, which the test
        // leaves alone, and is enough by itself to prevent the pause.
        GameSettings.Of(w.Runtime).FocusLossMayPause = false;
        w.Runtime.App.SetPaused(true);
        w.Host.Step();
        Assert.False(Pause(w).IsOpen);
    }
}
