using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A computer racer: it runs from point to point along its own scattered copy of the course path and,
/// a little after reaching each point, decides once whether to leave the path and bridge the water
/// straight to a point further ahead. Which affordable option it takes is a weighted random choice
/// shaped by its difficulty curve: high near 0 stays on the path, high near 1 takes the farthest cut.
/// </summary>
public class AIController : CharacterController
{
    /// <summary>Index in <see cref="Points"/> of the point the racer heads for.</summary>
    [NotCopied] public int CurrentPathIndex;
    /// <summary>Horizontal distance in world units at which a point counts as reached.</summary>
    public float PointMinDistance;
    /// <summary>How many points beyond the current one a shortcut may reach.</summary>
    public int ShortcutMaxIndex;
    /// <summary>Planks added to the carried count when judging whether a shortcut is affordable (may be negative).</summary>
    public int ShortcutSafetyAmount;
    /// <summary>The racer's visible body, hidden until revealed.</summary>
    public SceneObject? CharGraphics;
    /// <summary>How hard this racer plays: the relative chance of each option from 0 (stay on the path)
    /// to 1 (the farthest affordable shortcut). Set by the race core at spawn.</summary>
    public Curve? DifficultyCurve;
    /// <summary>(Minimum, maximum) seconds of the random delay before a shortcut decision.</summary>
    public Vector2 ShortcutTime;
    /// <summary>The racer's own path, one point per course waypoint.</summary>
    [NotCopied] public Vector3[] Points = Array.Empty<Vector3>();
    /// <summary>Shortcuts this racer has chosen so far (decisions that left the path).</summary>
    [NotCopied] public int ShortcutsTaken;

    /// <summary>How many of the first path points start-up searches for the nearest one.</summary>
    private const int NearestSearchCount = 10;
    /// <summary>Seconds before reaching the next point by which the shortcut decision must have run.</summary>
    private const float DecisionLead = 0.2f;

    // The shortcut being run, for the log line of a racer that drowns on it: the point it left the
    // path after and the planks the bridge was judged to take (-1 while on the path).
    [NotCopied] private int cutFrom = -1;
    [NotCopied] private int cutPlanks;

    [NotCopied] private int[] candidates = Array.Empty<int>();
    [NotCopied] private float[] weights = Array.Empty<float>();

    protected override void OnStart()
    {
        base.OnStart();
        var core = GameManager.Instance;
        Points = core != null ? core.GetPath() : Array.Empty<Vector3>();
        // Room for every decision's candidates (staying on the path and each point in reach).
        int most = Math.Max(1, Math.Min(1 + Math.Max(0, ShortcutMaxIndex), Points.Length));
        if (candidates.Length < most)
        {
            candidates = new int[most];
            weights = new float[most];
        }
        SpeedMultiplier = 1f;
        var ui = UIManager.Instance;
        if (ui != null) ui.OnMatchStart += StartMoving;
        else Log.Error($">>> ERROR : {this} found no screen manager; it will not start on its own");
        CurrentPathIndex = StartIndex(Points, Node.Position);
    }

    /// <summary>The point a racer at <paramref name="position"/> heads for first: the nearest of the
    /// first ten points (the lower index on a tie) if the racer stands short of it along the path, else
    /// the one after it. A nearest point that is the path's last is headed for directly.</summary>
    public static int StartIndex(Vector3[] points, Vector3 position)
    {
        int count = Math.Min(NearestSearchCount, points.Length);
        if (count == 0) return 0;
        int a = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            float d = Vector3.Distance(points[i], position);
            if (d < best)
            {
                best = d;
                a = i;
            }
        }
        if (a + 1 >= points.Length) return a;
        var d1 = Normalise(points[a + 1] - points[a]);
        var v = Normalise(position - points[a]);
        var along = Normalise(d1 * Vector3.Dot(v, d1));
        return Vector3.DistanceSquared(along, -d1) < 1e-10f ? a : a + 1;
    }

    protected override void OnFrame()
    {
        if (IsMoving) UpdateRotation();
        base.OnFrame();
    }

    /// <summary>Steers at the current point; on reaching it moves on to the next and schedules one
    /// shortcut decision, never later than 0.2 s before the next point at base speed. The last point
    /// reached stops the racer.</summary>
    private void UpdateRotation()
    {
        // Without a path (or past its end) there is nothing to steer at.
        if ((uint)CurrentPathIndex >= (uint)Points.Length) return;
        var t = Flat(Points[CurrentPathIndex] - Node.Position);
        if (t.Length() <= PointMinDistance)
        {
            cutFrom = -1;
            CurrentPathIndex++;
            if (CurrentPathIndex >= Points.Length)
            {
                IsMoving = false;
                return;
            }
            float length = Vector3.Distance(Points[CurrentPathIndex - 1], Points[CurrentPathIndex]);
            float x = Runtime.Random.Range(ShortcutTime.X, ShortcutTime.Y);
            CancelCall(nameof(CheckShortcut));
            CallLater(nameof(CheckShortcut), DecisionDelay(x, length, MoveSpeed));
            t = Flat(Points[CurrentPathIndex] - Node.Position);
        }
        if (t.LengthSquared() > 0f) DesiredYRot = MathX.HeadingOf(t);
    }

    /// <summary>The delay before a shortcut decision: the random <paramref name="wanted"/> seconds, but
    /// no later than 0.2 s before a racer at <paramref name="speed"/> covers <paramref name="length"/>.</summary>
    public static float DecisionDelay(float wanted, float length, float speed)
    {
        float latest = speed > 0f ? MathF.Max(0f, length / speed - DecisionLead) : 0f;
        return MathF.Min(wanted, latest);
    }

    /// <summary>The shortcut decision: staying on the path and every affordable shortcut up to
    /// <see cref="ShortcutMaxIndex"/> points ahead are weighed by the difficulty curve and one is drawn.</summary>
    private void CheckShortcut()
    {
        var core = GameManager.Instance;
        if (core == null || Points.Length == 0) return;
        int n = CollectCandidates(core);
        if (n <= 1) return;
        int chosen = Choose(candidates, n, weights, DifficultyCurve, Runtime.Random);
        if (chosen < 0) return;
        if (chosen != CurrentPathIndex)
        {
            ShortcutsTaken++;
            core.ShortcutsTaken++;
            cutFrom = CurrentPathIndex;
            core.CanMakeShortcut(Node.Position, chosen, out cutPlanks);
        }
        CurrentPathIndex = chosen;
    }

    private int CollectCandidates(GameManager core)
    {
        int end = Math.Min(CurrentPathIndex + 1 + Math.Max(0, ShortcutMaxIndex), Math.Min(Points.Length, core.WayPoints.Length));
        int size = Math.Max(1, end - CurrentPathIndex);
        if (candidates.Length < size)
        {
            candidates = new int[size];
            weights = new float[size];
        }
        int n = 0;
        candidates[n++] = CurrentPathIndex;
        var at = Node.Position;
        for (int target = CurrentPathIndex + 1; target < end; target++)
        {
            if (core.CanMakeShortcut(at, target, out int count))
            {
                if (count <= StackCount + ShortcutSafetyAmount) candidates[n++] = target;
            }
            else if (core.DebugAI) Log.Info($"{CharacterName}: no shortcut to waypoint {target}");
        }
        return n;
    }

    /// <summary>A weighted draw among the first <paramref name="n"/> candidates: candidate i weighs the
    /// curve at i / (n − 1). Returns the chosen candidate, or −1 when rounding leaves the draw above the
    /// last weight.</summary>
    public static int Choose(int[] candidates, int n, float[] weights, Curve? curve, SharedRandom random)
    {
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = curve != null ? curve.Evaluate(MathX.Clamp01(i / (float)(n - 1))) : 1f;
            weights[i] = w;
            sum += w;
        }
        float r = random.Range(0f, sum);
        for (int i = 0; i < n; i++)
        {
            if (r <= weights[i]) return candidates[i];
            r -= weights[i];
        }
        return -1;
    }

    /// <summary>Writes where and why the racer went into the water, then drowns it as every racer.</summary>
    protected override void DrownPlayer()
    {
        var p = Node.Position;
        // One line each, formatted by the log itself: nothing is made when the line goes nowhere.
        if (IsPushed)
            Log.Info($"{CharacterName} drowned at ({p.X:0.0}, {p.Z:0.0}) after a push, carrying {StackCount} planks");
        else if (cutFrom >= 0)
            Log.Info($"{CharacterName} drowned at ({p.X:0.0}, {p.Z:0.0}) on a shortcut from point {cutFrom} to {CurrentPathIndex} judged at {cutPlanks} planks, carrying {StackCount} planks");
        else
            Log.Info($"{CharacterName} drowned at ({p.X:0.0}, {p.Z:0.0}) on the path to point {CurrentPathIndex}, carrying {StackCount} planks");
        base.DrownPlayer();
    }

    /// <summary>Writes who this racer ran into while boosting (the push itself is the shared behaviour).</summary>
    protected override void OnPlayerPush(string PlayerNames)
    {
        var p = Node.Position;
        Log.Info($"{CharacterName} ran into {PlayerNames} at ({p.X:0.0}, {p.Z:0.0})");
    }

    /// <summary>Sets <see cref="DifficultyCurve"/>.</summary>
    public void SetDifficulty(Curve DifficultyCurve) => this.DifficultyCurve = DifficultyCurve;

    /// <summary>Shows or hides the racer's graphics (hidden racers are revealed before the race).</summary>
    public virtual void Show(bool Show)
    {
        var body = CharGraphics ?? Graphics?.Owner;
        body?.SetActive(Show);
    }

    /// <summary>Puts the model on like every racer, then hangs the crown holder on the model's head.</summary>
    public override void SetCharacter(SceneObject Obj)
    {
        base.SetCharacter(Obj);
        HangCrownOnHead();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Normalise(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }
}
