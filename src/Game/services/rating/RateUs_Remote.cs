namespace PlankRacers.Game;

/// <summary>When the rating panel opens by itself: after finishing one of <see cref="levels"/>.</summary>
public sealed class RateUs_Remote
{
    /// <summary>Level numbers after which the panel is shown.</summary>
    public List<int> levels = new();
}
