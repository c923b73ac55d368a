/*
 * Checks the services that start-up creates: advertising, analytics and reminders. The first two
 * tests enter a level through BuildWorld and confirm that the managers are still there, then
 * exercise a rewarded video and the scheduling done on quitting. The last runs two hosts in turn
 * over one data folder with a fake clock, so that reminders stored by the first are found by the
 * second.
 */
using Microsoft.Extensions.Time.Testing;
using PlankRacers.Content.Services;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests;

[Collection("Game")]
public sealed class StartUpServicesTests
{
    [Fact]
    public void StartUpCreatesTheAdManagerWhichOutlivesTheLevelLoadAndPaysAWatchedVideoOnce()
    {
        using var w = new BuildWorld().IntoLevel();
        var ads = ToviraAdManager.Instance;
        Assert.NotNull(ads);
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);

        // Readiness comes only with stepping, so the loop allows up to 600 steps, which is ten
        // seconds of game time, and stops early once a video is ready.
        for (int i = 0; i < 600 && !ToviraAdManager.IsRewardedAdReady; i++) w.Host.Step();
        Assert.True(ToviraAdManager.IsRewardedAdReady, "no video became ready within 10 s");

        int rewards = 0;
        ToviraAdManager.ShowRewardedAd(() => rewards++);
        // Stepping well past the request gives a second, unwanted payout time to show up in the
        // count.
        w.Host.StepSeconds(10f);
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// Stands in for the system's notification area and keeps title and icon name as one string, so
    /// a single comparison covers both.
    /// </summary>
    private sealed class RecordingDisplay : INotificationDisplay
    {
        public List<string> Shown { get; } = new();
        public void Show(NotificationChannel channel, Notification notification, Texture? icon) => Shown.Add($"{notification.Title} ({icon?.Name})");
        public void WithdrawAll() { }
    }

    [Fact]
    public void StartUpCreatesTheAnalyticsAndReminderManagersWhichOutliveTheLevelLoadAndQuittingSchedulesTheSeries()
    {
        using var w = new BuildWorld().IntoLevel();
        Assert.NotNull(AnalyticsManager.Instance);
        Assert.NotNull(MonetizationToolsManager.Instance);
        var reminders = LocalNotificationManager.instance;
        Assert.NotNull(reminders);
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        var service = Notifications.Of(w.Runtime);
        Assert.Equal("Reminders_channel", Assert.Single(service.Channels).Id);

        // Taken before quitting, so it is a lower bound for the fire times that the quit handler
        // computes.
        var before = service.LocalNow;
        w.Runtime.App.RaiseQuit();
        var series = service.Scheduled.Select(n => n.Notification).ToList();
        Assert.Equal(Reminders.Series.Select(r => r.Title), series.Select(n => n.Title));
        Assert.All(series, n => Assert.Equal(Reminders.StartClock, n.FireTime.Hour));
        Assert.All(series, n => Assert.InRange(n.FireTime, before, before.AddDays(8)));
        // Delays are compared relative to the first reminder, because the first fire time is moved
        // to a fixed hour and does not follow directly from the moment of quitting.
        Assert.Equal(Reminders.Series.Select(r => (double)r.DelayInHour), series.Select(n => (n.FireTime - series[0].FireTime).TotalHours));
    }

    [Fact]
    public void AReminderThatFellDueWhileTheGameWasClosedIsShownAtStartBeforeTheSeriesIsWithdrawn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pr-content-" + Guid.NewGuid().ToString("N"));
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 2, 9, 0, 0, TimeSpan.Zero));
        try
        {
            // The inner block disposes the first host before the second one opens the same folder,
            // as closing and restarting the game would.
            using (var left = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Seed = 3, Log = new Log { ToConsole = false } }))
            {
                Notifications.Attach(left.Runtime, clock: clock);
                GameBuild.Register(left.Runtime);
                left.Runtime.Scenes.LoadNow(0);
                left.Step();
                left.Runtime.App.RaiseQuit();
            }

            // Two days later the first two reminders have fallen due: only the newer one is shown.
            clock.Advance(TimeSpan.FromDays(2));
            var display = new RecordingDisplay();
            using var back = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Seed = 3, Log = new Log { ToConsole = false } });
            // The display and the clock are attached before scene 0 loads, because the overdue
            // reminder is shown during start-up.
            var service = Notifications.Attach(back.Runtime, display, clock);
            GameBuild.Register(back.Runtime);
            back.Runtime.Scenes.LoadNow(0);
            back.Step(3);
            Assert.Equal(new[] { $"{Reminders.Series[1].Title} (icon_1)" }, display.Shown);
            Assert.Empty(service.Scheduled);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
