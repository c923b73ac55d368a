using PlankRacers.Game;

namespace PlankRacers.Content.Services;

/// <summary>
/// The reminder series scheduled whenever the player leaves the game: the first one at the next
/// evening start between 19:00 and 19:30 (today before 18:00, tomorrow from 18:00 on), then a
/// day, three days and a week later. Leaving again starts the series afresh; coming back withdraws it.
/// </summary>
public static class Reminders
{
    /// <summary>Base of the reminders' channel ("Reminders_channel", "Reminders Channel").</summary>
    public const string ChannelName = "Reminders";

    /// <summary>Hour of the day the series starts at.</summary>
    public const int StartClock = 19;

    /// <summary>The start minute is drawn from 0 to this.</summary>
    public const int MinuteRange = 30;

    /// <summary>Hours ahead of the start hour within which the series moves to the next day.</summary>
    public const int StartDiffTillClock = 1;

    /// <summary>The series: title, text and hours after the start.</summary>
    public static readonly (string Title, string Text, int DelayInHour)[] Series =
    {
        ("Your planks are stacked and ready!", "The racers are lining up at the water's edge. Jump back in and lay the first bridge.", 0),
        ("A rival took your shortcut...", "Grab a tall stack of planks and cut straight across the water to win it back.", 24),
        ("Coins are waiting at the finish", "Win a race, ride the bonus run over the stands and fill up your piggy bank.", 72),
        ("The water misses your bridges", "New courses and new rivals are waiting. One quick race?", 168),
    };

    /// <summary>The series as the notification manager keeps it.</summary>
    public static List<LocalNotificationData> Data()
    {
        var list = new List<LocalNotificationData>(Series.Length);
        foreach (var (title, text, delay) in Series)
            list.Add(new LocalNotificationData { title = title, content = text, delayInHour = delay });
        return list;
    }
}
