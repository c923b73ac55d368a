using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The finish of a level's course. Before its first frame it gives the race core the point that the
/// live ranking measures to. Its static events belong to the level and are cleared when it is made.
/// </summary>
public class FinishLine : Behaviour
{
    /// <summary>Raised when the first racer of any kind crosses the line.</summary>
    public static event Action? OnPlayerWin;

    /// <summary>Raised after a racer was appended to <see cref="Placements"/>.</summary>
    public static event Action? OnCharacterEnter;

    /// <summary>The racers that finished, in finishing order.</summary>
    public static List<CharacterController> Placements = new();

    protected override void OnCreate()
    {
        OnPlayerWin = null;
        OnCharacterEnter = null;
        Placements = new List<CharacterController>();
    }

    protected override void OnStart()
    {
        if (GameManager.Instance != null) GameManager.Instance.FinishPoint = Node.Position;
    }

    /// <summary>Raises <see cref="OnPlayerWin"/> (the first arrival).</summary>
    protected static void RaisePlayerWin() => OnPlayerWin?.Invoke();

    /// <summary>Raises <see cref="OnCharacterEnter"/> after an arrival was recorded.</summary>
    protected static void RaiseCharacterEnter() => OnCharacterEnter?.Invoke();
}
