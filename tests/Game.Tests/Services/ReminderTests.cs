/*
 * Checks the reminders scheduled when the player leaves and withdrawn when the player returns.
 * ReminderWorld runs LocalNotificationManager on a fake clock: pausing or quitting the app
 * schedules the series, while resuming or starting again on the same data folder takes it back.
 * The tests read the service's scheduled list after each step. A folder can be handed from one
 * world to the next, so the tests delete it themselves at the end.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Services;

/// <summary>
/// LocalNotificationManager.instance is static, so these tests stay in the collection that runs one
/// test at a time.
/// </summary>
[Collection("Game")]
public sealed class ReminderTests
{
    // The fake clock's local time zone is UTC: local times read as written.
    private static DateTimeOffset On(int day, string time) =>
        new DateTimeOffset(2026, 3, day, 0, 0, 0, TimeSpan.Zero) + TimeSpan.Parse(time, CultureInfo.InvariantCulture);

    /// <summary>A run with the reminder manager in scene 0 on a clock the test sets: two reminders,
    /// at the start of the series and 26 hours after it.</summary>
    private sealed class ReminderWorld : IDisposable
    {
        public ReminderWorld(DateTimeOffset now, Action<LocalNotificationManager>? tune = null, string? folder = null)
        {
            Clock = new FakeTimeProvider(now);
            // A new folder per world keeps one test from finding the reminders another has stored;
            // passing one in continues an earlier run.
            Folder = folder ?? Path.Combine(Path.GetTempPath(), "pr-reminders-" + Guid.NewGuid().ToString("N"));
            Log = new Log { Capture = true, ToConsole = false };
            Host = new HeadlessHost(new RuntimeOptions { DataFolder = Folder, Log = Log });
            // Attached before the scene loads, so the manager meets the service that runs on the
            // fake clock.
            Service = Notifications.Attach(Host.Runtime, clock: Clock);
            Host.Runtime.Scenes.Add("Boot", rt => Manager = new SceneObject(rt, "LocalNotificationManager").Add<LocalNotificationManager>(m =>
            {
                m.channelName = "Reminders";
                m.startClock = 20;
                m.startDiff_tillClock = 1;
                m.minuteRange = 30;
                m.localNotifications = new List<LocalNotificationData>
                {
                    new() { title = "Come back", content = "The racers are waiting", delayInHour = 0 },
                    new() { title = "Still here?", content = "A new course is ready", delayInHour = 26 },
                };
                // Runs after the defaults above, so a test can override any of them.
                tune?.Invoke(m);
            }));
            Host.Runtime.Scenes.LoadNow(0);
            Host.Step();
        }

        public FakeTimeProvider Clock { get; }
        public string Folder { get; }
        public Log Log { get; }
        public HeadlessHost Host { get; }
        public Notifications Service { get; }
        public LocalNotificationManager Manager { get; private set; } = null!;
        public App App => Host.Runtime.App;

        public DateTime[] FireTimes => Service.Scheduled.Select(n => n.Notification.FireTime).ToArray();

        public void Dispose() => Host.Dispose();
    }

    private static void DeleteFolder(string folder)
    {
        // A folder that is gone or still in use must not fail a test that has otherwise passed;
        // other kinds of exception still come through.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The series moves to tomorrow once the time of leaving plus the hour difference reaches the
    /// start hour. With start 20 and difference 1, leaving at 18:59 still gives today, and 19:10
    /// gives tomorrow.
    /// </summary>
    [Theory]
    [InlineData("14:37:42.250", 20, 1, 30, 0)]
    [InlineData("18:59:00", 20, 1, 30, 0)]
    [InlineData("19:10:00", 20, 1, 30, 1)]
    [InlineData("22:05:00", 20, 1, 30, 1)]
    [InlineData("20:30:05", 20, 0, 30, 1)]   // at the start hour itself: tomorrow
    [InlineData("03:15:00", 20, 1, 0, 0)]    // no minute range: on the hour
    [InlineData("10:00:00", 20, 1, 1, 0)]    // both ends of the range are drawn
    [InlineData("23:50:00", 0, 1, 15, 1)]
    public void TheSeriesStartsAtTheStartHourTodayOrTomorrowCountedFromTheMomentOfLeaving(string now, int startClock, int diff, int range, int daysLater)
    {
        var at = On(14, now);
        using var w = new ReminderWorld(at, m => { m.startClock = startClock; m.startDiff_tillClock = diff; m.minuteRange = range; });
        var minutes = new HashSet<int>();
        // The start minute is drawn anew on each leave, so one round proves little; over forty
        // rounds a range of 1 is all but certain to show both 0 and 1. The fake clock stands
        // still, so the rounds share one moment.
        for (int leave = 0; leave < 40; leave++)
        {
            w.App.SetPaused(true);
            var fire = w.FireTimes;
            Assert.Equal(2, fire.Length);
            Assert.Equal(at.Date.AddDays(daysLater), fire[0].Date);
            Assert.Equal(startClock, fire[0].Hour);
            // The upper end is included: a range of 30 allows minute 30.
            Assert.InRange(fire[0].Minute, 0, range);
            // Seconds and fractions carry over from the moment of leaving.
            Assert.Equal(at.TimeOfDay.Ticks % TimeSpan.TicksPerMinute, fire[0].TimeOfDay.Ticks % TimeSpan.TicksPerMinute);
            // The delay counts from the start of the series, not from the moment of leaving, so
            // the drawn minute carries over to the second reminder.
            Assert.Equal(fire[0].AddHours(26), fire[1]);
            minutes.Add(fire[0].Minute);
            w.App.SetPaused(false);
            // Coming back withdraws the whole series, so the rounds do not pile up.
            Assert.Empty(w.Service.Scheduled);
        }
        if (range <= 1) Assert.Equal(Enumerable.Range(0, range + 1), minutes.Order());
        else Assert.True(minutes.Count > 1, "the start minute is never drawn");
        DeleteFolder(w.Folder);
    }

    [Fact]
    public void PauseResumePauseLeavesExactlyOneSeriesComputedFromTheSecondPause()
    {
        using var w = new ReminderWorld(On(14, "14:37:00"));
        w.App.SetPaused(true);
        Assert.All(w.FireTimes.Take(1), t => Assert.Equal(14, t.Day));
        w.App.SetPaused(false);
        Assert.Empty(w.Service.Scheduled);

        w.Clock.SetUtcNow(On(15, "19:10:00"));
        w.App.SetPaused(true);
        var fire = w.FireTimes;
        Assert.Equal(2, fire.Length);
        // Leaving on the 15th at 19:10 is too close to 20:00, so the series starts on the 16th,
        // and 26 hours later is the 17th in the hour of 22.
        Assert.Equal((16, 20), (fire[0].Day, fire[0].Hour));
        Assert.Equal((17, 22), (fire[1].Day, fire[1].Hour));
        DeleteFolder(w.Folder);
    }

    [Fact]
    public void QuittingSchedulesTheSeriesOnTheReminderChannelAndTheNextStartWithdrawsIt()
    {
        string folder;
        // This world is disposed before the folder is opened again, so what follows comes from the
        // stored data.
        using (var w = new ReminderWorld(On(14, "10:00:00")))
        {
            folder = w.Folder;
            var channel = Assert.Single(w.Service.Channels);
            Assert.Equal(("Reminders_channel", "Reminders Channel", "Local notifications"), (channel.Id, channel.Name, channel.Description));
            Assert.Equal((3, 0), ((int)channel.Importance, (int)channel.LockScreenVisibility));
            Assert.False(channel.CanBypassDnd || channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
            Assert.Null(channel.VibrationPattern);
            Assert.Empty(w.Service.Scheduled);
            w.App.RaiseQuit();
        }

        // What the quit left in the data folder: the series with its texts, its icons and no other option.
        using (var peek = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Log = new Log { ToConsole = false } }))
        {
            var kept = Notifications.Of(peek.Runtime).Scheduled;
            Assert.Equal(2, kept.Count);
            Assert.All(kept, n => Assert.Equal(("Reminders_channel", false), (n.ChannelId, n.Shown)));
            var first = kept[0].Notification;
            Assert.Equal((14, 20), (first.FireTime.Day, first.FireTime.Hour));
            // Comparing the whole notification also checks that options not listed here keep their
            // defaults. The fire time is copied from the result because its minute is random; day
            // and hour are checked above.
            Assert.Equal(new Notification
            {
                Title = "Come back", Text = "The racers are waiting", SmallIcon = "icon_0", LargeIcon = "icon_1", FireTime = first.FireTime,
            }, first);
        }

        // The next start takes them all back.
        using (var next = new ReminderWorld(On(14, "11:00:00"), folder: folder))
        {
            Assert.Same(next.Manager, LocalNotificationManager.instance);
            Assert.Empty(next.Service.Scheduled);
            Assert.Single(next.Service.Channels);
        }
        DeleteFolder(folder);
    }

    [Theory]
    [InlineData("abc", "cba")]
    [InlineData("Zoë ⛵!", "!⛵ ëoZ")]
    [InlineData("e\u0301a", "ae\u0301")]        // a letter with a combining accent stays whole
    [InlineData("🚣 go", "og 🚣")]              // and so does a character outside the basic plane
    public void WithIsNativeTitlesAndTextsAreSentInReverse(string text, string sent)
    {
        using var w = new ReminderWorld(On(14, "10:00:00"), m =>
        {
            m.isNative = true;
            m.localNotifications = new List<LocalNotificationData> { new() { title = text, content = text + text, delayInHour = 0 } };
        });
        w.App.SetPaused(true);
        var n = Assert.Single(w.Service.Scheduled).Notification;
        // Reversing a doubled text gives the reversed text twice, so sent + sent is right for the
        // content.
        Assert.Equal((sent, sent + sent), (n.Title, n.Text));
        DeleteFolder(w.Folder);
    }

    [Fact]
    public void AnEmptySeriesSchedulesNothing()
    {
        using var w = new ReminderWorld(On(14, "10:00:00"), m => m.localNotifications = new List<LocalNotificationData>());
        // Both ways of leaving are tried, since each schedules the series and must accept an empty
        // list.
        w.App.SetPaused(true);
        w.App.RaiseQuit();
        Assert.Empty(w.Service.Scheduled);
        DeleteFolder(w.Folder);
    }
}
