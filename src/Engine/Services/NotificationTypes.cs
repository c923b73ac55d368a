namespace PlankRacers.Engine;

/// <summary>How much a channel's notifications may interrupt (the values are the common scale's).</summary>
public enum NotificationImportance { None = 0, Low = 2, Default = 3, High = 4 }

/// <summary>How much of a notification a locked screen shows.</summary>
public enum LockScreenVisibility { Secret = -1, Private = 0, Public = 1 }

/// <summary>How a notification's text is laid out.</summary>
public enum NotificationStyle { None = 0, BigText = 2 }

/// <summary>A named group of notifications with shared settings. An application sends every
/// notification on one of its channels.</summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    /// <summary>Milliseconds off and on; null: none.</summary>
    public long[]? VibrationPattern { get; init; }
    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Private;
}

/// <summary>One notification to show at <see cref="FireTime"/>. Options left at their zero value are off.</summary>
public sealed record Notification
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    /// <summary>Name of the small icon (an icon registered with the service).</summary>
    public string? SmallIcon { get; init; }
    /// <summary>Name of the large icon.</summary>
    public string? LargeIcon { get; init; }
    /// <summary>Local date and time (wall clock) at which it is shown.</summary>
    public DateTime FireTime { get; init; }
    /// <summary>Shown again this long after each showing; null: once.</summary>
    public TimeSpan? RepeatInterval { get; init; }
    public NotificationStyle Style { get; init; }
    /// <summary>A count shown with it (0: none).</summary>
    public int Number { get; init; }
    /// <summary>Taken away when the player clicks it.</summary>
    public bool ShouldAutoCancel { get; init; }
    public string? Group { get; init; }
    public string? SortKey { get; init; }
    /// <summary>Text handed back to the application when the player opens it from the notification.</summary>
    public string? IntentData { get; init; }
    /// <summary>Accent colour as "#RRGGBB"; null: the desktop's.</summary>
    public string? Color { get; init; }
    public bool ShowTimestamp { get; init; }
    public DateTime? CustomTimestamp { get; init; }
}

/// <summary>A notification the service keeps: waiting for its time, or shown and still on screen.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, Notification Notification, bool Shown);

/// <summary>The desktop's way of putting a notification on screen (a notification command, a toast).</summary>
public interface INotificationDisplay
{
    /// <summary>Shows <paramref name="notification"/> now. <paramref name="icon"/> is its picture, if any.</summary>
    void Show(NotificationChannel channel, Notification notification, Texture? icon);

    /// <summary>Takes every notification this application has shown off the screen, where the desktop allows it.</summary>
    void WithdrawAll();
}
