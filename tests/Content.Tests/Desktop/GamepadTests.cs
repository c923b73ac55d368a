/*
 * Feeds pad input into a running level and checks steering, menu control and button hints. The
 * tests get a BuildWorld from DesktopWorld, name a pad or set its axes and buttons, step the host
 * so the game reads them, then look at the player's wanted heading or the UI. The player and
 * UIManager are reached through static instances, so the class sits in the "Game" collection,
 * whose tests xUnit does not run in parallel with each other.
 */
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Desktop;

/// <summary>A gamepad on the real level screens, fed through the runtime's input as the desktop host
/// feeds it: the stick and shoulders steer, the buttons work the screens, the hints show the pad's own
/// button labels.</summary>
[Collection("Game")]
public sealed class GamepadTests
{
    /// <summary>
    /// Returns the signed change in wanted heading, negative to the left. With a duration of one
    /// second the result can be compared directly with KeyTurnSpeed. The axis is centred without a
    /// further step, so the game first sees the release on the caller's next step.
    /// </summary>
    private static float TurnWithStick(BuildWorld w, float x, float seconds)
    {
        float before = PlayerController.Instance!.DesiredYRot;
        w.Runtime.Input.SetPadAxis(PadAxis.LeftX, x);
        w.Host.StepSeconds(seconds);
        w.Runtime.Input.SetPadAxis(PadAxis.LeftX, 0f);
        return PlayerController.Instance!.DesiredYRot - before;
    }

    [Fact]
    public void TheLeftStickAndTheShouldersSteerAtMostAsFastAsTheKeys()
    {
        using var w = DesktopWorld.Racing();
        var player = PlayerController.Instance!;
        w.Runtime.Input.SetGamepad("Xbox Wireless Controller");
        Assert.Equal(0f, TurnWithStick(w, 0.15f, 1f));          // a resting stick's drift
        Assert.InRange(TurnWithStick(w, 1f, 1f), 0.95f * player.KeyTurnSpeed, 1.05f * player.KeyTurnSpeed);
        // The response is not plainly proportional: a deflection of 0.6 has to turn at about half
        // of full speed, and 0.6 of it would fall outside the band.
        Assert.InRange(TurnWithStick(w, -0.6f, 1f), -0.55f * player.KeyTurnSpeed, -0.45f * player.KeyTurnSpeed);

        float before = player.DesiredYRot;
        w.Runtime.Input.SetPadButton(PadButton.LeftShoulder, true);
        w.Host.StepSeconds(0.5f);
        w.Runtime.Input.SetPadButton(PadButton.LeftShoulder, false);
        w.Host.Step();
        // Half a second at full key speed gives half of KeyTurnSpeed, so a shoulder button acts
        // like a held key, not like a partial stick.
        Assert.InRange(player.DesiredYRot - before, -0.55f * player.KeyTurnSpeed, -0.45f * player.KeyTurnSpeed);
    }

    [Fact]
    public void TheSouthButtonStartsTheRaceAndStartPausesAndTheEastButtonResumes()
    {
        using var w = DesktopWorld.Menu();
        w.Runtime.Input.SetGamepad("PS5 Controller");
        w.Press(PadButton.South);
        Assert.False(UIManager.Instance!.MenuPanel!.ActiveSelf);
        Assert.True(UIManager.Instance.CountDown!.ActiveSelf);
        w.Host.StepSeconds(3.5f);

        w.Press(PadButton.Start);
        Assert.True(w.Runtime.Time.Paused);
        // The d-pad walks the pause menu from its main button down to QUIT TO MENU.
        for (int i = 0; i < 4; i++) w.Press(PadButton.DpadDown);
        var selected = UiSystem.For(w.Runtime).Selected;
        // The selection sits on a control inside the pill, and it is the parent object that
        // carries the name "Quit".
        Assert.Equal("Quit", selected?.Owner.Node.Parent?.Owner.Name);
        w.Press(PadButton.East);
        Assert.False(w.Runtime.Time.Paused);
        Assert.Null(UiSystem.For(w.Runtime).Selected);
    }

    /// <summary>
    /// A null letter means the pad's button is drawn as a shape, not written. The first row's empty
    /// letter is never compared, because without a pad the test ends once the hint is seen to be
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(null, PadStyle.None, "")]
    [InlineData("Xbox 360 Controller", PadStyle.Xbox, "A")]
    [InlineData("Logitech Gamepad F310", PadStyle.Xbox, "A")]
    [InlineData("PS4 Controller", PadStyle.PlayStation, null)]
    [InlineData("Sony Interactive Entertainment DualSense Wireless Controller", PadStyle.PlayStation, null)]
    [InlineData("Nintendo Switch Pro Controller", PadStyle.Nintendo, "B")]
    public void ThePauseMenusConfirmHintShowsThePadsOwnButton(string? pad, PadStyle style, string? letter)
    {
        using var w = DesktopWorld.Racing(1f);
        w.Runtime.Input.SetGamepad(pad);
        w.Press(Key.Escape);
        var hint = w.Control("PauseScreen", "Select").Get<PadPrompt>()!;
        w.Host.Step();
        Assert.Equal(style, hint.Style);
        Assert.Equal(pad == null ? 0f : 1f, hint.Group!.Alpha);
        if (pad == null) return;
        if (letter != null)
        {
            Assert.Equal(letter, hint.Letter!.Value);
            Assert.False(hint.Shape!.Enabled);
        }
        else
        {
            Assert.True(hint.Shape!.Enabled);
            Assert.Equal("Pad cross", hint.Shape.Sprite!.Name);
        }
    }
}
