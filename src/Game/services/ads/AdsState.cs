namespace PlankRacers.Game;

/// <summary>Load state of the first ad network's rewarded video.</summary>
public enum AdsState
{
    /// <summary>No video loaded and no load running.</summary>
    None = 0,
    Loading = 1,
    Ready = 2,
}
