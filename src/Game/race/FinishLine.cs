using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The finish of a level's course, a trigger across it. It records the racers in the order they cross,
/// sends each to its podium spot, stops the live ranking at the first arrival and, when the player
/// arrives first, starts the bonus run over the multiplier stands instead. Its static events belong
/// to the level and are cleared when it is made.
/// </summary>
public class FinishLine : Behaviour
{
    /// <summary>Podium spots: index 0 for the winner, p − 1 for placement p.</summary>
    public Node[] PlacementPoints = Array.Empty<Node>();
    /// <summary>Where the camera frames the finish.</summary>
    public Node? CameraLockPoint;

    /// <summary>Raised when the first racer of any kind crosses the line.</summary>
    public static event Action? OnPlayerWin;

    /// <summary>Raised after a racer was appended to <see cref="Placements"/>.</summary>
    public static event Action? OnCharacterEnter;

    /// <summary>The placement the next arrival gets, from 1.</summary>
    [NotCopied] public int CurrentPlacement = 1;

    /// <summary>The racers that finished, in finishing order.</summary>
    public static List<CharacterController> Placements = new();

    protected override void OnCreate()
    {
        OnPlayerWin = null;
        OnCharacterEnter = null;
        Placements = new List<CharacterController>(8);
    }

    protected override void OnStart()
    {
        CurrentPlacement = 1;
        if (GameManager.Instance != null) GameManager.Instance.FinishPoint = Node.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Player")) return;
        var c = other.Owner.Get<CharacterController>();
        if (c == null || Placements.Contains(c)) return;
        var core = GameManager.Instance;
        if (core == null || !core.IsPlayerRegistered(c)) return;

        Placements.Add(c);
        RaiseCharacterEnter();
        bool isPlayer = c.GetType() == typeof(PlayerController);
        if (CurrentPlacement == 1)
        {
            RaisePlayerWin();
            if (isPlayer)
            {
                var player = (PlayerController)c;
                player.ActivateBonusMode();
                player.SetBonusPoint(PointPosition(0), 1, CameraLockPoint);
                if (StandsManager.Instance != null) StandsManager.Instance.ActivateStands();
                else Log.Error(">>> ERROR : no multiplier stands to run");
            }
            else c.SetPlacement(true, PointPosition(0), PointRotation(0));
        }
        else
        {
            if (isPlayer)
            {
                UIManager.Instance?.OpenFinishPanel();
                var cam = CameraController.Instance;
                if (cam != null && CameraLockPoint != null)
                {
                    cam.IsLocked = true;
                    cam.FixToPos(CameraLockPoint, false);
                }
            }
            c.SetPlacement(false, PointPosition(CurrentPlacement - 1), PointRotation(CurrentPlacement - 1));
        }
        CurrentPlacement++;
    }

    // More finishers than spots share the last spot.
    private Node? Point(int index)
    {
        if (PlacementPoints.Length == 0)
        {
            Log.Error($">>> ERROR : {Owner.Name} has no placement points");
            return null;
        }
        if (index >= PlacementPoints.Length)
        {
            Log.Info($"{Owner.Name}: placement {index + 1} has no spot of its own; using the last one");
            index = PlacementPoints.Length - 1;
        }
        return PlacementPoints[index];
    }

    private Vector3 PointPosition(int index) => Point(index)?.Position ?? Node.Position;
    private Quaternion PointRotation(int index) => Point(index)?.Rotation ?? Node.Rotation;

    /// <summary>Raises <see cref="OnPlayerWin"/> (the first arrival).</summary>
    protected static void RaisePlayerWin() => OnPlayerWin?.Invoke();

    /// <summary>Raises <see cref="OnCharacterEnter"/> after an arrival was recorded.</summary>
    protected static void RaiseCharacterEnter() => OnCharacterEnter?.Invoke();
}
