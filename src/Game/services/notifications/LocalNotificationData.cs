namespace PlankRacers.Game;

/// <summary>One reminder of the series: its texts and its offset from the series' start.</summary>
public sealed class LocalNotificationData
{
    public string title = "";
    public string content = "";

    /// <summary>Hours after the start of the series.</summary>
    public int delayInHour;
}
