using System.Globalization;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Reminders that bring the player back. Whenever the game goes to the background or quits, it
/// schedules the whole series of <see cref="localNotifications"/> from a start time at
/// <see cref="startClock"/> o'clock (today, or tomorrow when that hour is too close or past), and as
/// soon as the game runs again it withdraws them all, so at most one series is pending, always counted
/// from the moment of leaving. Driven only by the application's pause and quit; lives for the whole run.
/// </summary>
public sealed class LocalNotificationManager : Behaviour
{
    private static LocalNotificationManager? first;

    /// <summary>Base of the channel's identifier and name.</summary>
    public string channelName = "";

    /// <summary>Send titles and texts with their characters in reverse order.</summary>
    public bool isNative;

    /// <summary>The series, in order.</summary>
    public List<LocalNotificationData> localNotifications = new();

    /// <summary>Hour of the day (0 to 23) at which the series starts.</summary>
    public int startClock;

    /// <summary>The start minute is drawn from 0 to this many minutes, both included.</summary>
    public int minuteRange;

    /// <summary>When <see cref="startClock"/> is no more than this many hours ahead of the current hour
    /// (or already past), the series starts the next day.</summary>
    public int startDiff_tillClock;

    /// <summary>Icon names of the application's pictures.</summary>
    public const string SmallIcon = "icon_0", LargeIcon = "icon_1";

    // Its own generator: leaving the game must not change the random course of the next race.
    [NotCopied] private readonly Random minutes = new();

    /// <summary>The first live manager of the current runtime, or null.</summary>
    public static LocalNotificationManager? instance =>
        first != null && first.IsAttached && !first.Owner.IsDestroyed && first.Runtime == Runtime.CurrentOrNull ? first : null;

    /// <summary>The channel every reminder is sent on.</summary>
    public string ChannelId => channelName + "_channel";

    private Notifications Service => Notifications.Of(Runtime);

    protected override void OnCreate()
    {
        if (instance == null) first = this;
        Owner.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (first == this) first = null;
    }

    protected override void OnStart()
    {
        var service = Service;
        // A channel that is not there yet is no failure worth a word.
        service.DeleteChannel(ChannelId);
        service.RegisterChannel(new NotificationChannel
        {
            Id = ChannelId,
            Name = channelName + " Channel",
            Description = "Local notifications",
            Importance = NotificationImportance.Default,
            CanBypassDnd = false,
            CanShowBadge = false,
            EnableLights = false,
            EnableVibration = false,
            VibrationPattern = null,
            LockScreenVisibility = LockScreenVisibility.Private,
        });
        service.CancelAll();
    }

    protected override void OnAppPause(bool paused)
    {
        Service.CancelAll();
        if (paused) SetNotification_ScheduleRetuntion();
    }

    protected override void OnAppQuit()
    {
        Service.CancelAll();
        SetNotification_ScheduleRetuntion();
    }

    /// <summary>Schedules the series from its start time: hour <see cref="startClock"/>, a minute from 0
    /// to <see cref="minuteRange"/>, today or tomorrow; the seconds of the current time carry over.</summary>
    public void SetNotification_ScheduleRetuntion()
    {
        var now = Service.LocalNow;
        int d = startClock - now.Hour;
        int e = d <= startDiff_tillClock ? 24 : 0;
        int r = minutes.Next(0, Math.Max(0, minuteRange) + 1);
        var start = now.AddHours(d + e).AddMinutes(r - now.Minute);
        foreach (var n in localNotifications)
        {
            if (n == null) continue;
            ScheduleLocalNotification_Date(n.title, n.content, start.AddHours(n.delayInHour));
        }
    }

    /// <summary>Schedules one reminder on the manager's channel to show at <paramref name="targetDate"/> (local time).</summary>
    public void ScheduleLocalNotification_Date(string titleString, string bodyString, DateTime targetDate)
    {
        if (isNative)
        {
            titleString = Reversed(titleString);
            bodyString = Reversed(bodyString);
        }
        Service.Send(new Notification
        {
            Title = titleString ?? "",
            Text = bodyString ?? "",
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            FireTime = DateTime.SpecifyKind(targetDate, DateTimeKind.Unspecified),
        }, ChannelId);
    }

    /// <summary>The text with its characters in reverse order; a letter made of several code units
    /// (an accent, an emoji) stays whole.</summary>
    public static string Reversed(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var parts = new List<string>(text.Length);
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) parts.Add(e.GetTextElement());
        parts.Reverse();
        return string.Concat(parts);
    }
}
