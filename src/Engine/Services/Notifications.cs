namespace PlankRacers.Engine;

/// <summary>
/// The desktop's local notifications for one runtime: channels, notifications scheduled for a local
/// date and time, and cancelling all of them. Everything is kept in <see cref="FileName"/> in the data
/// folder, so what was scheduled survives the game closing. Once a second (and at its first use in a
/// run) the service shows through its <see cref="Display"/> the notifications whose time has come:
/// while the game runs in the background, or, at start-up, those that fell due while it was closed.
/// When several fell due since the last look, only the newest is shown; the older ones count as shown,
/// so a player back after a week does not get a week of reminders at once. Each is shown once; one
/// that fell due while the game was closed appears in the game's first frame, so the start-up's own
/// withdrawal of what the last run left does not take it away again.
/// Without a display (headless runs, tests) a due notification is only logged. Main thread only.
/// </summary>
public sealed class Notifications : IFrameSystem
{
    public const string FileName = "notifications.json";

    /// <summary>Seconds of real time between two looks for due notifications.</summary>
    public const float CheckInterval = 1f;

    private readonly Runtime runtime;
    private readonly NotificationStore.Content store;
    private readonly Dictionary<string, Texture> icons = new(StringComparer.Ordinal);
    private bool caughtUp;
    // What fell due while the game was closed, shown in the first frame, after the start-up has
    // withdrawn what the last run left.
    private (NotificationChannel? Channel, Notification Notification)? missed;
    private float sinceCheck;

    private Notifications(Runtime runtime)
    {
        this.runtime = runtime;
        if (runtime.App.DataFolder != null)
        {
            FilePath = Path.Combine(runtime.App.DataFolder, FileName);
            store = NotificationStore.Load(FilePath, runtime.Log);
        }
        else store = new NotificationStore.Content();
    }

    /// <summary>The notifications of <paramref name="runtime"/>, made with no display and the system clock on first use.</summary>
    public static Notifications Of(Runtime runtime) => runtime.GetSystem<Notifications>() ?? Attach(runtime);

    /// <summary>Gives the runtime's notifications a display and a clock (made on first use). Hosts call
    /// it before the game's first scene, so notifications that fell due while the game was closed are
    /// shown through the display.</summary>
    public static Notifications Attach(Runtime runtime, INotificationDisplay? display = null, TimeProvider? clock = null)
    {
        var n = runtime.GetSystem<Notifications>();
        if (n == null)
        {
            n = new Notifications(runtime);
            runtime.AddAnimationSystem(n);
        }
        if (display != null) n.Display = display;
        if (clock != null) n.Clock = clock;
        return n;
    }

    /// <summary>Where due notifications are shown; null logs them only.</summary>
    public INotificationDisplay? Display { get; set; }

    /// <summary>The clock that says when a notification is due; local time is its local time zone's.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The store; null without a data folder (kept in memory).</summary>
    public string? FilePath { get; }

    public IReadOnlyList<NotificationChannel> Channels => store.Channels;

    /// <summary>Every kept notification: waiting ones and shown ones still on screen.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => store.Notifications;

    /// <summary>The current local wall-clock time of <see cref="Clock"/>.</summary>
    public DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Gives an icon name used by notifications its picture.</summary>
    public void SetIcon(string name, Texture picture) => icons[name] = picture;

    public NotificationChannel? FindChannel(string id)
    {
        foreach (var c in store.Channels) if (c.Id == id) return c;
        return null;
    }

    /// <summary>Deletes the channel and its notifications; false when there is no such channel.</summary>
    public bool DeleteChannel(string id)
    {
        CatchUp();
        int removed = store.Channels.RemoveAll(c => c.Id == id);
        if (removed == 0) return false;
        store.Notifications.RemoveAll(n => n.ChannelId == id);
        Save();
        return true;
    }

    /// <summary>Registers <paramref name="channel"/>, replacing one with the same identifier.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentException.ThrowIfNullOrEmpty(channel.Id);
        CatchUp();
        int i = store.Channels.FindIndex(c => c.Id == channel.Id);
        if (i >= 0) store.Channels[i] = channel;
        else store.Channels.Add(channel);
        Save();
    }

    /// <summary>Cancels every notification of the application: the waiting ones, and the shown ones
    /// come off the screen.</summary>
    public void CancelAll()
    {
        CatchUp();
        bool anyShown = store.Notifications.Exists(n => n.Shown);
        if (store.Notifications.Count > 0)
        {
            store.Notifications.Clear();
            Save();
        }
        // Only what was shown can be on screen; asking the desktop costs a process start.
        if (anyShown)
        {
            try { Display?.WithdrawAll(); }
            catch (Exception e) { runtime.Log.Error($">>> ERROR : shown notifications could not be withdrawn: {e.Message}"); }
        }
    }

    /// <summary>Schedules <paramref name="notification"/> on channel <paramref name="channelId"/>; returns
    /// its identifier, or -1 (with an error line) when the channel is not registered.</summary>
    public int Send(Notification notification, string channelId)
    {
        CatchUp();
        if (FindChannel(channelId) == null)
        {
            runtime.Log.Error($">>> ERROR : notification '{notification.Title}' not scheduled: channel '{channelId}' is not registered");
            return -1;
        }
        int id = store.NextId++;
        store.Notifications.Add(new ScheduledNotification(id, channelId, notification, false));
        Save();
        return id;
    }

    /// <summary>Shows what has fallen due by <see cref="LocalNow"/>: the newest due notification through the
    /// display, the older ones only marked shown. Returns how many fell due.</summary>
    public int ShowDue()
    {
        bool atStart = !caughtUp;
        caughtUp = true;
        var now = LocalNow;
        int due = 0, newest = -1;
        var list = store.Notifications;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Shown || list[i].Notification.FireTime > now) continue;
            due++;
            if (newest < 0 || list[i].Notification.FireTime >= list[newest].Notification.FireTime) newest = i;
        }
        if (due == 0) return 0;
        var shown = list[newest];
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n.Shown || n.Notification.FireTime > now) continue;
            list[i] = Next(n, now);
        }
        if (due > 1) runtime.Log.Info($"Notifications: {due} fell due since the last look; showing the newest only");
        Save();
        var channel = FindChannel(shown.ChannelId);
        if (atStart) missed = (channel, shown.Notification);
        else Present(channel, shown.Notification);
        return due;
    }

    void IFrameSystem.Update(float deltaTime)
    {
        if (missed is { } m)
        {
            missed = null;
            Present(m.Channel, m.Notification);
        }
        sinceCheck += runtime.Time.UnscaledDeltaTime;
        if (caughtUp && sinceCheck < CheckInterval) return;
        sinceCheck = 0f;
        if (store.Notifications.Count > 0) ShowDue();
        caughtUp = true;
    }

    // Before the first change of a run, what fell due while the game was closed is shown.
    private void CatchUp()
    {
        if (!caughtUp) ShowDue();
    }

    // A shown notification stays until cancelled; one that repeats waits for its next time after now.
    private static ScheduledNotification Next(ScheduledNotification n, DateTime now)
    {
        if (n.Notification.RepeatInterval is not { } every || every <= TimeSpan.Zero) return n with { Shown = true };
        var next = n.Notification.FireTime;
        long skipped = (now - next).Ticks / every.Ticks + 1;
        return n with { Notification = n.Notification with { FireTime = next + TimeSpan.FromTicks(every.Ticks * skipped) } };
    }

    private void Present(NotificationChannel? channel, Notification n)
    {
        runtime.Log.Info($"Notification shown: \"{n.Title}\" ({n.FireTime:yyyy-MM-dd HH:mm})");
        if (Display == null || channel == null) return;
        var icon = Icon(n.LargeIcon) ?? Icon(n.SmallIcon);
        try { Display.Show(channel, n, icon); }
        catch (Exception e) { runtime.Log.Error($">>> ERROR : notification \"{n.Title}\" could not be shown: {e.Message}"); }
    }

    private Texture? Icon(string? name) => name != null && icons.TryGetValue(name, out var t) ? t : null;

    private void Save()
    {
        if (FilePath == null) return;
        try { NotificationStore.Save(FilePath, store); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($">>> ERROR : notifications could not be saved to '{FilePath}': {e.Message}");
        }
    }
}
