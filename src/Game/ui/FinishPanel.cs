using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The results screen on its panel object, hidden until the player finishes.</summary>
public class FinishPanel : Behaviour
{
    /// <summary>The reward has been taken.</summary>
    [NotCopied] public bool Collected;
}
