/*
 * Checks when the rating prompt opens, what it blocks while it is up, and what each way of leaving
 * it records. Three tests finish a race through FinishFirst and look at the results screen, which
 * brings the prompt up after levels 3 and 8 but not after 2. Another opens it from the settings
 * before the race, and the last lets the autopilot play a whole level. Outcomes are read back from
 * the stored preferences, the analytics file and the pages the host's shell was asked to open.
 */
using System.Diagnostics;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Rewards;

/// <summary>The rating prompt of the real level screens, driven through the pointer and the keys.</summary>
[Collection("Game")]
public sealed class RatingPromptTests
{
    // The player finishes first and the results screen opens, as at the end of a race.
    private static FinishPanel FinishFirst(BuildWorld w)
    {
        // The order matters: the player must be recorded as arrived before the panel opens, and
        // the half second afterwards lets the results come up before a test clicks on them.
        var ui = UIManager.Instance!;
        w.Click(ui.PlayBtn!);
        w.Host.StepSeconds(3.2f);
        Arrivals.Arrive(PlayerController.Instance!);
        ui.OpenFinishPanel();
        w.Host.StepSeconds(0.5f);
        return ui.finishPanel!;
    }

    private static RateUs Prompt(FinishPanel results) => results._RateUs ?? throw new InvalidOperationException("the results have no rating prompt");

    /// <summary>
    /// Stars are numbered from 1 as the player counts them, so star 4 is starImages[3]; 0 or a
    /// number past the last star throws.
    /// </summary>
    private static SceneObject Star(RateUs rate, int num) => rate.starImages[num - 1].Owner;

    [Fact]
    public void AfterATriggerLevelThePromptCoversTheResultsAndAStarPressedWithThePointerRatesAndHandsTheResultsBack()
    {
        // Guards the choice of level: if 3 stopped being a trigger level, the test would fail here
        // and not at a puzzling later step.
        Assert.Contains(3, RatingPanel.TriggerLevels);
        using var w = new BuildWorld(storedLevel: 3).IntoLevel();
        var results = FinishFirst(w);
        var rate = Prompt(results);
        Assert.True(rate.Owner.ActiveInHierarchy);

        // Over everything: a press where the collect button is reaches the prompt, not the reward.
        var collect = RewardScreens.Control(results, "Collect");
        w.Click(collect);
        Assert.False(results.Collected);

        w.Click(Star(rate, 4));
        Assert.False(rate.Owner.ActiveInHierarchy);
        Assert.Equal(new[] { new Uri(RatingPanel.BuiltInStorePage) }, w.Host.Shell.Opened);
        Assert.Equal(1, w.Stored().GetInt(RateUs.IsRateDoneKey));
        Assert.Equal(RatingPanel.ThanksToast, UIManager.Instance!.ToastText_txt!.Value);

        // The same click that did nothing under the prompt now collects, which shows that closing
        // the prompt gives the pointer back to the results.
        w.Click(collect);
        Assert.True(results.Collected);
    }

    [Fact]
    public void AfterOtherLevelsTheResultsComeAlone()
    {
        Assert.DoesNotContain(2, RatingPanel.TriggerLevels);
        using var w = new BuildWorld(storedLevel: 2).IntoLevel();
        var results = FinishFirst(w);
        Assert.False(Prompt(results).Owner.ActiveInHierarchy);
        w.Click(RewardScreens.Control(results, "Collect"));
        Assert.True(results.Collected);
    }

    [Fact]
    public void TheSettingsOpenThePromptAnyTimeAndItsCloseButtonAppearsAfterThreeSecondsAndReportsTheStarsHovered()
    {
        using var w = new BuildWorld(storedLevel: 5).IntoLevel();
        var clock = Stopwatch.StartNew();
        // Analytics becomes ready in real time, not after a set number of frames, so this polls
        // for up to ten seconds by the wall clock while still stepping the game. The report
        // checked at the end depends on it.
        while (!AnalyticsManager.IsInitialized && clock.Elapsed < TimeSpan.FromSeconds(10)) { Thread.Sleep(1); w.Host.Step(); }
        Assert.True(AnalyticsManager.IsInitialized, "analytics did not start");
        var settings = w.Runtime.Find<Setting>()!;
        var rate = Prompt(UIManager.Instance!.finishPanel!);

        w.Click(settings.Owner.Node.Find("Gear")!.Owner);
        w.Host.StepSeconds(0.3f);
        w.Click(settings.Owner.Node.Find("Panel/RateUs/Face")!.Owner);
        Assert.True(rate.Owner.ActiveInHierarchy);
        Assert.True(UIManager.Instance.MenuPanel!.ActiveSelf, "a press on the settings started the race");

        // The close button lets the pointer through until it has faded in.
        var close = rate.Owner.Node.FindDeep("Close")!.Find("Face")!.Owner;
        w.Host.StepSeconds(1f);
        w.Click(close);
        Assert.True(rate.Owner.ActiveInHierarchy);
        // Hovers star 2 without pressing. The wait that follows brings the total past three
        // seconds (1 + 2.5), so the close button now takes the click.
        w.Runtime.Input.SetPointer(Star(rate, 2).Get<UiRect>()!.ScreenRect.Center, false);
        w.Host.StepSeconds(2.5f);
        w.Click(close);
        Assert.False(rate.Owner.ActiveInHierarchy);

        var rating = Assert.Single(AnalyticsFile.Of(w.Runtime).ReadAll(), r => r.Event == RateUs.RatingEvent);
        // Leaving for the close button keeps the last hovered count, hence rate:2, while
        // done:False tells this apart from a pressed star.
        Assert.Equal("level:5_done:False_rate:2", rating.Parameters[EventAnalytics.ParameterValue]);
        Assert.Empty(w.Host.Shell.Opened);
        Assert.True(UIManager.Instance.MenuPanel.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyClosesThePromptAtOnceWithoutAReport()
    {
        using var w = new BuildWorld(storedLevel: 8).IntoLevel();
        var results = FinishFirst(w);
        var rate = Prompt(results);
        Assert.True(rate.Owner.ActiveInHierarchy);

        w.Runtime.Input.SetKey(Key.Escape, true);
        // The key is held for one frame and released for the next, so the game sees one complete
        // press. No three-second wait applies to this way out.
        w.Host.Step();
        w.Runtime.Input.SetKey(Key.Escape, false);
        w.Host.Step();
        Assert.False(rate.Owner.ActiveInHierarchy);
        Assert.DoesNotContain(AnalyticsFile.Of(w.Runtime).ReadAll(), r => r.Event == RateUs.RatingEvent);
        Assert.Equal(0, w.Stored().GetInt(RateUs.IsRateDoneKey));
    }

    [Fact]
    public void TheAutopilotClosesThePromptWithTheBackKeyAndStillCollectsTheReward()
    {
        using var w = new PilotWorld(AutopilotMode.Plain, storedLevel: 3);
        bool prompted = false;
        Assert.True(w.StepUntil(() =>
        {
            // Latched with |= because the autopilot has closed the prompt again by the time the
            // level completes; a check made only at the end would miss it.
            prompted |= UIManager.Instance?.finishPanel?._RateUs?.Owner.ActiveInHierarchy == true;
            return w.Recorder.Completed > 0;
        }, 180f), "level 3 did not end");

        Assert.True(prompted, "the rating prompt never opened");
        Assert.True(w.Log.Contains("Autopilot: closing the rating prompt with the back key"));
        Assert.Equal(4, w.Stored().GetInt("CurrentLevel"));
        // The world starts from a fresh folder with no coins stored, so any positive amount was
        // earned in this run.
        Assert.True(w.Stored().GetInt("CoinAmount") > 0, "the reward was not collected");
        Assert.Empty(w.Host.Shell.Opened);
    }
}
