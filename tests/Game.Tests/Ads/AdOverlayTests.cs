/*
 * Exercises the video overlay directly through Play, without asking either ad engine for a video.
 * Each test builds an AdsWorld, starts a video, steps headless frames or clicks, and then reads
 * the overlay's state and what its callbacks recorded. Play returns whether the video was taken,
 * its third argument runs when the video reaches its end, and its last receives true or false on
 * closing. The tests rely on one timeline: the video counts as watched after about five seconds,
 * an end card follows, and the overlay has closed itself by seven.
 */
using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game.Tests.Ads;

[Collection("Game")]
public sealed class AdOverlayTests
{
    /// <summary>A screen with a button over the whole window, as a menu would have under the video.</summary>
    private static (AdsWorld World, Func<int> Clicks) WithScreenBelow()
    {
        // The 60 s load keeps the first network from filling during the test, so the only videos
        // are the ones the test plays.
        var w = new AdsWorld(n => n.Pier.LoadSeconds = 60f);
        var canvas = Ui.ScreenCanvas(w.Runtime, "Menu", new Vector2(1280, 720), 0.5f, sortOrder: 100);
        var button = Ui.Button(canvas, "Everything", "", Color.Green);
        button.Rect!.Stretch();
        int clicks = 0;
        button.Clicked += () => clicks++;
        // The count goes out as a function because the handler keeps adding to the captured local;
        // a plain int would be copied here and stay 0.
        return (w, () => clicks);
    }

    [Fact]
    public void TheVideoTakesThePointerUntilItCloses()
    {
        var (w, clicks) = WithScreenBelow();
        using var _ = w;
        var middle = AdsWorld.Middle(w.Runtime);
        w.Host.Click(middle);
        Assert.Equal(1, clicks());

        Assert.True(w.Overlay.Play("test", false, null, null));
        w.Host.Click(middle);
        // The button fills the window, so a press near the corner would also be counted if the
        // blocker covered only the middle.
        w.Host.Click(new Vector2(2, 2));

        Assert.Equal(1, clicks());
        Assert.Same(w.Overlay.Blocker!.Owner, UiSystem.For(w.Runtime).HitTest(middle));
        Assert.Same(w.Overlay.Canvas, UiSystem.For(w.Runtime).Canvases[^1]);

        w.ClickClose();
        Assert.False(w.Overlay.IsShowing);
        w.Host.Click(middle);
        Assert.Equal(2, clicks());
    }

    // The reward is earned: the end card keeps no press from the game, and a press closes it at once.
    [Fact]
    public void OnceWatchedTheEndCardLetsAPressThroughAndClosesAtIt()
    {
        var (w, clicks) = WithScreenBelow();
        using var _ = w;
        var closedWith = new List<bool>();
        Assert.True(w.Overlay.Play("test", false, null, closedWith.Add));
        // 5.2 s lies between the end of the video and the end card closing by itself, so the
        // overlay is watched but still up.
        w.Host.StepSeconds(5.2f);
        Assert.True(w.Overlay.Watched);
        Assert.True(w.Overlay.IsShowing);

        w.Host.Click(AdsWorld.Middle(w.Runtime));

        Assert.Equal(1, clicks());
        Assert.False(w.Overlay.IsShowing);
        Assert.Equal(new[] { true }, closedWith);
        // The next video takes the pointer again.
        Assert.True(w.Overlay.Play("test", false, null, null));
        w.Host.Click(AdsWorld.Middle(w.Runtime));
        Assert.Equal(1, clicks());
    }

    // Seconds of real time played (at a tenth of game speed too) and what is on screen then.
    [Theory]
    [InlineData(1f, 0.1f, "5", false, true)]
    [InlineData(2.5f, 1f, "3", false, true)]
    [InlineData(4.5f, 0.1f, "1", false, true)]
    [InlineData(5.1f, 0.1f, "0", true, true)]
    [InlineData(5.1f, 1f, "0", true, true)]
    [InlineData(7f, 1f, "0", true, false)]
    public void TheVideoCountsDownOnRealTimeAndClosesAfterItsEndCard(float seconds, float timeScale, string count, bool watched, bool showing)
    {
        using var w = new AdsWorld(n => n.Pier.LoadSeconds = 60f);
        // At a tenth of game speed 4.5 real seconds are only 0.45 game seconds, so a countdown on
        // game time would still show 5 instead of 1.
        w.Runtime.Time.TimeScale = timeScale;
        int reachedEnd = 0;
        var closedWith = new List<bool>();

        w.Overlay.Play("test", false, () => reachedEnd++, closedWith.Add);
        w.Host.StepSeconds(seconds);

        Assert.Equal(count, w.Overlay.CountdownText!.Value);
        Assert.Equal(watched, w.Overlay.Watched);
        Assert.Equal(watched ? 1 : 0, reachedEnd);
        Assert.Equal(showing, w.Overlay.IsShowing);
        // The end card goes without a press, and the closing callback must then have run exactly
        // once; while the video is up the list must still be empty.
        Assert.Equal(showing ? Array.Empty<bool>() : new[] { true }, closedWith);
    }

    [Fact]
    public void ClosingEarlyReportsNotWatchedAndASecondVideoWaitsItsTurn()
    {
        using var w = new AdsWorld(n => n.Pier.LoadSeconds = 60f);
        var closedWith = new List<bool>();
        int reachedEnd = 0;
        Assert.True(w.Overlay.Play("first", false, () => reachedEnd++, closedWith.Add));
        Assert.False(w.Overlay.Play("second", false, () => reachedEnd++, closedWith.Add));
        w.Host.StepSeconds(4.5f);

        w.ClickClose();
        // 4.5 s plus these 2 s passes the five-second mark, so a countdown still running after the
        // close would raise reachedEnd and fail the check below.
        w.Host.StepSeconds(2f);

        // A single entry also shows that the refused second Play did not leave its callback
        // behind.
        Assert.Equal(new[] { false }, closedWith);
        Assert.Equal(0, reachedEnd);
        Assert.Equal("first", w.Overlay.Network);
        Assert.True(w.Overlay.Play("second", false, null, null));
    }

    [Fact]
    public void TheVideoStaysAcrossASceneLoad()
    {
        using var w = new AdsWorld(n => n.Pier.LoadSeconds = 60f);
        w.Runtime.Scenes.Add("Level", rt => new SceneObject(rt, "Level object"));
        var closedWith = new List<bool>();
        w.Overlay.Play("test", false, null, closedWith.Add);
        w.Host.StepSeconds(1f);

        w.Runtime.Scenes.Load(1);
        // With the second before the load this makes 7 s, enough for the video to finish and close
        // on its own if the load left it alone.
        w.Host.StepSeconds(6f);

        Assert.Equal(new[] { true }, closedWith);
        Assert.False(w.Overlay.Canvas!.Owner.IsDestroyed);
    }
}
