using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests.UI;

public class PointerTests
{
    public enum Cover { None, RaycastImage, NonRaycastImage, GroupOpacityZero, GroupNotBlocking, GroupNotInteractable, HiddenObject, HigherCanvas, LowerCanvas }

    /// <summary>A button at (100, 100, 200 × 100) with something laid over it; who gets the click?</summary>
    [Theory]
    [InlineData(Cover.None, true, true)]
    [InlineData(Cover.RaycastImage, false, true)]
    [InlineData(Cover.NonRaycastImage, true, true)]
    [InlineData(Cover.GroupOpacityZero, true, true)]
    [InlineData(Cover.GroupNotBlocking, true, true)]
    [InlineData(Cover.GroupNotInteractable, false, true)] // a button inside the group: blocks, does not react
    [InlineData(Cover.HiddenObject, true, true)]
    [InlineData(Cover.HigherCanvas, false, true)]
    [InlineData(Cover.LowerCanvas, true, true)]
    public void TheTopMostTargetGetsTheClick(Cover cover, bool buttonClicked, bool overUi)
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("button", 100, 100, 200, 100);
        int clicks = 0, coverClicks = 0;
        button.Clicked += () => clicks++;

        Component parent = f.Canvas;
        if (cover is Cover.HigherCanvas or Cover.LowerCanvas)
            parent = Ui.ScreenCanvas(f.Runtime, "other", new Vector2(1920, 1080), sortOrder: cover == Cover.HigherCanvas ? 1 : -1);
        if (cover != Cover.None)
        {
            var top = f.Box("cover", 150, 120, 300, 300, parent);
            if (cover == Cover.NonRaycastImage) top.RaycastTarget = false;
            if (cover == Cover.GroupOpacityZero) top.Owner.Add<CanvasGroup>(g => g.Alpha = 0f);
            if (cover == Cover.GroupNotBlocking) top.Owner.Add<CanvasGroup>(g => g.BlocksPointer = false);
            if (cover == Cover.HiddenObject) top.Owner.SetActive(false);
            if (cover == Cover.GroupNotInteractable)
            {
                top.Owner.Add<CanvasGroup>(g => g.Interactable = false);
                top.Owner.Add<Button>().Clicked += () => coverClicks++;
            }
        }

        f.MovePointer(160, 130);
        Assert.Equal(overUi, f.System.PointerOverUi);
        f.Click(160, 130);
        Assert.Equal(buttonClicked ? 1 : 0, clicks);
        Assert.Equal(0, coverClicks);
    }

    [Fact]
    public void AnUnusableButtonIgnoresClicksAndShowsTheDisabledTintUntilUsableAgain()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("button", 100, 100, 200, 100);
        int clicks = 0;
        button.Clicked += () => clicks++;
        button.Usable = false;
        f.Click(150, 150);
        Assert.Equal(0, clicks);
        Assert.False(button.Press());
        Assert.Equal(button.Colors.Disabled, button.Target!.StateTint);

        button.Usable = true;
        f.Click(150, 150);
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.Hover, button.Target!.StateTint); // still over it
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAndAClickNeedsPressAndReleaseOverIt()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 400, 400);
        var rec = panel.Owner.Add<PointerRecorder>();
        var icon = f.Box("icon", 10, 10, 50, 50, panel); // a child hit: handled by the panel

        f.MovePointer(20, 20);
        f.MovePointer(30, 30, held: true);
        f.MovePointer(30, 30, held: false);
        Assert.Equal(new[] { "panel.enter", "panel.down", "panel.up", "panel.click" }, rec.Journal);

        // Press on it, release outside: up but no click; leaving raises exit once.
        rec.Journal.Clear();
        f.MovePointer(30, 30, held: true);
        f.MovePointer(900, 900, held: true);
        f.MovePointer(900, 900, held: false);
        Assert.Equal(new[] { "panel.down", "panel.exit", "panel.up" }, rec.Journal);
        Assert.False(f.System.PointerOverUi);
        Assert.NotNull(icon);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameStillClicks()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("button", 100, 100, 200, 100);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Runtime.Input.SetPointer(new Vector2(150, 150), isHeld: false, pressedThisFrame: true, releasedThisFrame: true);
        f.Host.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    // Where a press goes down and where it is let go (pixels; the button spans 100–300 × 100–200, the
    // window's shorter side is 1080, so a tap may wander 32 pixels) -> whether the button clicks.
    [Theory]
    [InlineData(150f, 150f, 150f, 150f, true)]
    [InlineData(150f, 150f, 170f, 160f, true)]    // a hand's wobble
    [InlineData(110f, 150f, 280f, 150f, false)]   // a drag across the button
    [InlineData(700f, 150f, 150f, 150f, false)]   // a steering drag from the world that ends on it
    public void OnlyAPressThatStaysWhereItWentDownClicks(float fromX, float fromY, float toX, float toY, bool clicks)
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("button", 100, 100, 200, 100);
        int n = 0;
        button.Clicked += () => n++;
        f.MovePointer(fromX, fromY, held: true);
        f.MovePointer((fromX + toX) / 2, (fromY + toY) / 2, held: true);
        f.MovePointer(toX, toY, held: true);
        f.MovePointer(toX, toY, held: false);
        Assert.Equal(clicks ? 1 : 0, n);
    }

    public enum Opening { PressAfterAMoment, PressAtOnce, PressBeganBeforeItOpened, ReopenedDuringThePress }

    // A panel with an opening guard comes up over the world: which presses click its button?
    [Theory]
    [InlineData(Opening.PressAfterAMoment, true)]
    [InlineData(Opening.PressAtOnce, false)]
    [InlineData(Opening.PressBeganBeforeItOpened, false)]
    [InlineData(Opening.ReopenedDuringThePress, false)]
    public void APanelThatHasJustOpenedTakesNoPressThatWasMeantForWhatCameBefore(Opening how, bool clicks)
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 1920, 1080);
        panel.Owner.Add<OpeningGuard>();
        var button = f.ButtonAt("button", 100, 100, 200, 100, panel);
        int n = 0;
        button.Clicked += () => n++;
        panel.Owner.SetActive(false);
        f.Host.Step();

        if (how == Opening.PressBeganBeforeItOpened) f.MovePointer(150, 150, held: true);
        panel.Owner.SetActive(true);
        f.Host.StepSeconds(how == Opening.PressAtOnce ? 0.1f : 0.4f);
        f.MovePointer(150, 150, held: true);
        Assert.True(f.System.PressStartedOverUi || how == Opening.PressBeganBeforeItOpened);
        // Nothing on the panel hears a press it does not take (a star of a rating acts on the press itself).
        Assert.Equal(how is Opening.PressAfterAMoment or Opening.ReopenedDuringThePress, button.IsPressed);
        if (how == Opening.ReopenedDuringThePress)
        {
            panel.Owner.SetActive(false);
            panel.Owner.SetActive(true);
            f.Host.StepSeconds(0.4f);
        }
        f.MovePointer(150, 150, held: false);
        Assert.Equal(clicks ? 1 : 0, n);

        // Once it has been up a moment, a fresh tap works whatever came before.
        f.Host.StepSeconds(0.4f);
        f.Click(150, 150);
        Assert.Equal(clicks ? 2 : 1, n);
    }

    // The pointer is hit-tested when it moves, presses or lets go, not every frame: a widget shown under
    // a resting pointer is entered when the pointer next moves; the widget it is over, once hidden, no
    // longer holds it; a canvas that comes up under it is tested at once.
    [Fact]
    public void ARestingPointerIsTestedAgainWhenItMovesOrWhatItIsOverGoes()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 400, 400);
        var rec = panel.Owner.Add<PointerRecorder>();
        panel.Owner.SetActive(false);
        f.MovePointer(100, 100);
        panel.Owner.SetActive(true);
        f.Host.Step(3);
        Assert.Empty(rec.Journal);
        Assert.False(f.System.PointerOverUi);

        f.MovePointer(101, 100);
        Assert.Equal(new[] { "panel.enter" }, rec.Journal);
        Assert.True(f.System.PointerOverUi);

        panel.Owner.SetActive(false);
        f.Host.Step();
        Assert.False(f.System.PointerOverUi);
        Assert.Null(f.System.HoverTarget);

        var popup = Ui.ScreenCanvas(f.Runtime, "popup", new Vector2(1920, 1080), sortOrder: 1);
        var cover = f.Box("cover", 0, 0, 400, 400, popup).Owner.Add<PointerRecorder>();
        f.Host.Step();
        Assert.Equal(new[] { "cover.enter" }, cover.Journal);
    }

    [Fact]
    public void APressThatStartsOnAButtonIsMarkedAsOverUiUntilReleased()
    {
        using var f = new UiFixture();
        f.ButtonAt("button", 100, 100, 200, 100);
        f.MovePointer(150, 150, held: true);
        Assert.True(f.System.PressStartedOverUi);
        f.MovePointer(800, 800, held: true); // dragging off the button
        Assert.True(f.System.PressStartedOverUi);
        Assert.False(f.System.PointerOverUi);
        f.MovePointer(800, 800, held: false);
        f.MovePointer(800, 800, held: true); // a fresh press on the world
        Assert.False(f.System.PressStartedOverUi);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOtherListenersStillHearTheClick()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("a", 100, 100, 200, 100);
        a.Clicked += () => throw new InvalidOperationException("boom");
        int after = 0;
        a.Clicked += () => after++;
        f.Click(150, 150);
        Assert.True(f.Runtime.Log.Contains("boom"));
        Assert.Equal(1, after);
    }
}
