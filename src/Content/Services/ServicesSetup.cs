using PlankRacers.Content.Art;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Services;

/// <summary>The analytics and reminder objects of the start-up scene.</summary>
public static class ServicesSetup
{
    /// <summary>
    /// Adds the analytics manager, the session analytics' manager and the reminder manager with its
    /// series (objects that keep themselves across scenes), and gives the reminders their pictures.
    /// Call once, while building the start-up scene.
    /// </summary>
    public static LocalNotificationManager AddTo(Runtime runtime, SceneObject? parent = null)
    {
        var node = parent?.Node;
        new SceneObject(runtime, "AnalyticsManager", node).Add<AnalyticsManager>();
        new SceneObject(runtime, "MonetizationToolsManager", node).Add<MonetizationToolsManager>();

        var notifications = Notifications.Of(runtime);
        notifications.SetIcon(LocalNotificationManager.SmallIcon, ReminderIcons.Small().Texture);
        notifications.SetIcon(LocalNotificationManager.LargeIcon, ReminderIcons.Large().Texture);
        return new SceneObject(runtime, "LocalNotificationManager", node).Add<LocalNotificationManager>(m =>
        {
            m.channelName = Reminders.ChannelName;
            m.isNative = false;
            m.localNotifications = Reminders.Data();
            m.startClock = Reminders.StartClock;
            m.minuteRange = Reminders.MinuteRange;
            m.startDiff_tillClock = Reminders.StartDiffTillClock;
        });
    }
}
