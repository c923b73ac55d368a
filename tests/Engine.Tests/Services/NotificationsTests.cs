/*
 * Tests the scheduling, showing and saving of local notifications without a real display or real
 * waiting. A Run bundles a log, a headless host and the Notifications service attached to its
 * runtime; opening a second Run on the same folder plays a restart. Time moves when a test
 * advances the fake clock, and due notifications reach the RecordingDisplay when the host is then
 * stepped, so a test needs both, in that order. The store file is also edited by hand between runs
 * to imitate kills and damage.
 */
using Microsoft.Extensions.Time.Testing;

namespace PlankRacers.Engine.Tests;

/// <summary>A display that keeps what it was asked to show and how often it was asked to withdraw.</summary>
internal sealed class RecordingDisplay : INotificationDisplay
{
    public List<string> Shown { get; } = new();
    /// <summary>
    /// Filled together with Shown, so the icon at an index belongs to the title at the same index;
    /// null stands for a notification shown without one.
    /// </summary>
    public List<Texture?> Icons { get; } = new();
    /// <summary>
    /// Counts calls, not notifications: one call that takes back several still adds one.
    /// </summary>
    public int Withdrawals { get; private set; }

    public void Show(NotificationChannel channel, Notification notification, Texture? icon)
    {
        Shown.Add(notification.Title);
        Icons.Add(icon);
    }

    public void WithdrawAll() => Withdrawals++;
}

public class NotificationsTests
{
    // Local time is UTC on the fake clock: wall-clock times read as written.
    private static readonly DateTimeOffset Start = new(2026, 3, 14, 14, 37, 10, TimeSpan.Zero);

    private static readonly NotificationChannel Reminders = new()
    {
        Id = "Reminders_channel",
        Name = "Reminders Channel",
        Description = "Local notifications",
    };

    /// <summary>A headless runtime on <paramref name="folder"/> with its notifications on a fake clock.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The log comes first because the host's options carry it, and the service last because it
        /// attaches to the host's runtime. Without a display the service still schedules and saves,
        /// which the restart tests rely on.
        /// </summary>
        public Run(string folder, FakeTimeProvider clock, RecordingDisplay? display = null)
        {
            Log = new Log { Capture = true, ToConsole = false };
            Host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Log = Log });
            Service = Notifications.Attach(Host.Runtime, display, clock);
        }

        public Log Log { get; }
        public HeadlessHost Host { get; }
        public Notifications Service { get; }
        /// <summary>
        /// Disposing the host ends the run; tests that reopen the folder mostly do this first, so
        /// that the next Run finds what a closed game leaves behind.
        /// </summary>
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Drops the offset from the time, which is harmless here because the times are derived from
    /// Start, whose offset is zero. The large icon's name is the one a test must register to see an
    /// icon arrive at the display.
    /// </summary>
    private static Notification At(string title, DateTimeOffset when) =>
        new() { Title = title, Text = title + " text", FireTime = when.DateTime, SmallIcon = "icon_0", LargeIcon = "icon_1" };

    [Fact]
    public void ChannelsAndNotificationsSurviveARestartWithEveryField()
    {
        using var dir = new TempFolder();
        var clock = new FakeTimeProvider(Start);
        // Sets the optional channel fields to values of their own, so that one lost in saving
        // shows up in the strict comparison after the restart.
        var channel = Reminders with
        {
            Importance = NotificationImportance.High, CanBypassDnd = true, CanShowBadge = true, EnableLights = true,
            EnableVibration = true, VibrationPattern = new long[] { 0, 250, 100, 250 }, LockScreenVisibility = LockScreenVisibility.Public,
        };
        // The quotes, line break and non-ASCII letter test the escaping, and the 500 milliseconds
        // test that the fire time is not cut to whole seconds. It lies more than a day after
        // Start, so the notification is still waiting when the second run reads it.
        var full = new Notification
        {
            Title = "Zoë's \"title\"", Text = "two\nlines", SmallIcon = "icon_0", LargeIcon = "icon_1",
            FireTime = new DateTime(2026, 3, 15, 20, 12, 10, 500), RepeatInterval = TimeSpan.FromHours(24), Style = NotificationStyle.BigText,
            Number = 3, ShouldAutoCancel = true, Group = "g", SortKey = "k", IntentData = "level=4", Color = "#FF8C42",
            ShowTimestamp = true, CustomTimestamp = new DateTime(2026, 3, 15, 8, 0, 0),
        };
        using (var first = new Run(dir.Path, clock))
        {
            first.Service.RegisterChannel(channel);
            Assert.Equal(1, first.Service.Send(full, channel.Id));
            Assert.Equal(2, first.Service.Send(At("second", Start.AddHours(2)), channel.Id));
        }

        using var second = new Run(dir.Path, clock);
        var kept = Assert.Single(second.Service.Channels);
        Assert.Equivalent(channel, kept, strict: true);
        Assert.Equal(new[] { 1, 2 }, second.Service.Scheduled.Select(n => n.Id));
        // The strict comparison goes through the public members and also fails on extra ones, so a
        // new field on Notification is covered here once the sample sets it.
        Assert.Equivalent(full, second.Service.Scheduled[0].Notification, strict: true);
        Assert.False(second.Service.Scheduled[0].Shown);
        // Identifiers go on from where the last run stopped.
        Assert.Equal(3, second.Service.Send(At("third", Start.AddHours(3)), channel.Id));
    }

    [Fact]
    public void AKillDuringASaveLeavesTheLastCompleteStoreOrTheFinishedNewOne()
    {
        using var dir = new TempFolder();
        var clock = new FakeTimeProvider(Start);
        string path = dir.File(Notifications.FileName);
        using (var first = new Run(dir.Path, clock))
        {
            first.Service.RegisterChannel(Reminders);
            first.Service.Send(At("kept", Start.AddHours(5)), Reminders.Id);
        }
        // Read after the first run has closed, so this is a complete store from which both kinds
        // of leftover temporary file are made.
        string complete = File.ReadAllText(path);

        // Killed while writing the temporary file: the old store stands and the fragment goes.
        File.WriteAllText(path + ".tmp", complete[..(complete.Length / 2)]);
        using (var second = new Run(dir.Path, clock))
            Assert.Equal("kept", Assert.Single(second.Service.Scheduled).Notification.Title);
        // The fragment must go even though it was not used, or a later start would meet it again.
        Assert.False(File.Exists(path + ".tmp"));

        // Killed between a finished temporary file and the replace: the newer store is taken.
        File.WriteAllText(path + ".tmp", complete.Replace("\"kept\"", "\"newer\""));
        // The replacement above searched for the title with its quotes, so the text "kept text"
        // stayed as it was and the title alone tells which store was read.
        using (var third = new Run(dir.Path, clock))
            Assert.Equal("newer", Assert.Single(third.Service.Scheduled).Notification.Title);
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The cases fail at different depths: no JSON at all, a root that is not an object, a channel
    /// without a usable id, a null notification and a date that does not parse. One bad entry
    /// condemns the whole store, unlike in Prefs, where damage costs just the entry.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"nextId\":1,\"channels\":[{\"name\":\"no id\"}],\"notifications\":[]}")]
    [InlineData("{\"nextId\":1,\"channels\":[{\"id\":\"\",\"name\":\"empty id\"}],\"notifications\":[]}")]
    [InlineData("{\"nextId\":1,\"channels\":[],\"notifications\":[{\"id\":1,\"channelId\":\"x\",\"shown\":false,\"notification\":null}]}")]
    [InlineData("{\"nextId\":1,\"channels\":[],\"notifications\":[{\"id\":1,\"channelId\":\"x\",\"shown\":false,\"notification\":{\"fireTime\":\"tomorrow\"}}]}")]
    public void AnUnreadableStoreIsMovedAsideLoggedAndReadAsEmpty(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(Notifications.FileName), content);

        using var run = new Run(dir.Path, new FakeTimeProvider(Start));
        Assert.Empty(run.Service.Channels);
        Assert.Empty(run.Service.Scheduled);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, Notifications.FileName + ".bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(run.Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("moved aside"));

        run.Service.RegisterChannel(Reminders);
        // Numbering starts again at 1, although two of the damaged stores already held a
        // notification with that id.
        Assert.Equal(1, run.Service.Send(At("fresh", Start.AddHours(1)), Reminders.Id));
    }

    [Fact]
    public void ANotificationIsShownOnceWhenItsTimeComesAndCancelAllTakesItBack()
    {
        using var dir = new TempFolder();
        var clock = new FakeTimeProvider(Start);
        var display = new RecordingDisplay();
        using var run = new Run(dir.Path, clock, display);
        var badge = new Texture("icon_1", 4, 4);
        // Registered under the name that At uses for the large icon; the display is later expected
        // to receive this same instance.
        run.Service.SetIcon("icon_1", badge);
        run.Service.RegisterChannel(Reminders);
        // An unknown channel is answered with -1 and an error in the log, not an exception, and
        // nothing is scheduled: the later check finds a single entry.
        Assert.Equal(-1, run.Service.Send(At("nowhere", Start.AddMinutes(1)), "Unknown_channel"));
        Assert.Contains(run.Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("Unknown_channel"));
        run.Service.Send(At("reminder", Start.AddMinutes(10)), Reminders.Id);

        // Nine minutes is one short of the fire time, so stepping the host must show nothing. The
        // next advance makes it eleven.
        clock.Advance(TimeSpan.FromMinutes(9));
        run.Host.StepSeconds(2f);
        Assert.Empty(display.Shown);

        clock.Advance(TimeSpan.FromMinutes(2));
        run.Host.StepSeconds(2f);
        // A further hour with more frames would reveal a notification shown a second time.
        clock.Advance(TimeSpan.FromHours(1));
        run.Host.StepSeconds(2f);
        Assert.Equal(new[] { "reminder" }, display.Shown);
        Assert.Same(badge, display.Icons[0]);
        // A shown notification stays in the list, marked as shown, until it is cancelled.
        Assert.True(Assert.Single(run.Service.Scheduled).Shown);

        run.Service.CancelAll();
        Assert.Empty(run.Service.Scheduled);
        Assert.Equal(1, display.Withdrawals);
        // Opened while the first run is still alive, so the empty list must have been saved by
        // CancelAll itself and not on closing.
        using var later = new Run(dir.Path, clock);
        Assert.Empty(later.Service.Scheduled);
    }

    [Fact]
    public void AtStartTheNewestReminderThatFellDueWhileTheGameWasClosedIsShownOnce()
    {
        using var dir = new TempFolder();
        var clock = new FakeTimeProvider(Start);
        using (var before = new Run(dir.Path, clock))
        {
            before.Service.RegisterChannel(Reminders);
            // Sent out of time order on purpose: after five hours, 1, 3 and 2 are due and 30 is
            // not, and the newest due one was neither the first nor the last sent.
            foreach (int hours in new[] { 1, 3, 2, 30 }) before.Service.Send(At($"after {hours} h", Start.AddHours(hours)), Reminders.Id);
        }

        clock.Advance(TimeSpan.FromHours(5));
        var display = new RecordingDisplay();
        using (var back = new Run(dir.Path, clock, display))
        {
            // The first thing the game does with its notifications comes after the catch-up; what fell
            // due is shown in the first frame, after the start-up has cancelled everything.
            Assert.False(back.Service.DeleteChannel("Other_channel"));
            // The three overdue ones count as shown before a frame has run, although just one of
            // them will reach the display.
            Assert.Equal(new[] { true, true, true, false }, back.Service.Scheduled.Select(n => n.Shown));
            // Cancelling empties the schedule but must not drop the reminder already picked for
            // the first frame. The single withdrawal comes before the showing, so it does not take
            // that reminder back.
            back.Service.CancelAll();
            Assert.Empty(display.Shown);
            back.Host.Step();
            Assert.Equal(new[] { "after 3 h" }, display.Shown);
            Assert.Equal(1, display.Withdrawals);
        }

        var again = new RecordingDisplay();
        using (var next = new Run(dir.Path, clock, again))
        {
            // Nothing is left to catch up on, so the reminder from the previous start must not
            // return.
            next.Host.StepSeconds(2f);
            Assert.Empty(again.Shown);
        }
    }
}
