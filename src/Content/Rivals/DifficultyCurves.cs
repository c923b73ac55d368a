using PlankRacers.Engine;

namespace PlankRacers.Content.Rivals;

/// <summary>
/// The three difficulty curves of the computer racers, over the options of one shortcut decision from
/// 0 (stay on the path) to 1 (the farthest shortcut it can afford); the height is the relative chance.
/// </summary>
public static class DifficultyCurves
{
    /// <summary>Cautious: almost always stays on the path; a short cut now and then.</summary>
    public static Curve Cautious() => new(new CurveKey(0f, 1f), new CurveKey(0.3f, 0.1f), new CurveKey(1f, 0.03f));

    /// <summary>Normal: stays or cuts about evenly, the long cut a little less often.</summary>
    public static Curve Normal() => new(new CurveKey(0f, 1f), new CurveKey(0.5f, 0.9f), new CurveKey(1f, 0.6f));

    /// <summary>Daring: goes for the farthest cut it can pay for, rarely stays.</summary>
    public static Curve Daring() => new(new CurveKey(0f, 0.05f), new CurveKey(0.5f, 0.4f), new CurveKey(1f, 3f));

    /// <summary>Easy, normal and hard, in the race core's order.</summary>
    public static Curve[] All() => new[] { Cautious(), Normal(), Daring() };
}
