using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Bends a racer's carried column sideways while the view turns: it leans against the turn in
/// proportion to the camera's yaw rate, then swings back and forth and settles when the turn stops.
/// Purely visual: it moves only the planks' local sideways position, once per frame, and only while
/// some plank of the column can be seen; the swing itself runs on either way.
/// </summary>
public class Stackmanager : Behaviour
{
    /// <summary>Sideways shift per plank index at full deflection, units.</summary>
    public float OffsetPerStack;
    /// <summary>Speed of the swing phase, degrees per second.</summary>
    public float Speed;
    /// <summary>How long a swing lasts after the last turn, seconds (above 0).</summary>
    public float Duration;
    /// <summary>Yaw change within one frame that gives full deflection, degrees (above 0).</summary>
    public float MaxDragAmount;
    /// <summary>Column height at which the sway reaches full strength, planks (above 0).</summary>
    public float StackMovementLimitCount;
    /// <summary>How fast the deflection follows its target, per second.</summary>
    public float OffsetLerpSpeed = 15f;
    /// <summary>Sway profile along the column: 0 at the bottom plank, towards 1 at the top.</summary>
    public Curve? StacksCurve;
    /// <summary>Swing amplitude by the fraction of swing time left (1 just after a turn, 0 at the end).</summary>
    public Curve? StopCurve;
    /// <summary>The carried planks, bottom first.</summary>
    [NotCopied] public List<Node> Stack = new();
    /// <summary>Draw debug lines.</summary>
    public bool DebugOffset;
    /// <summary>Swing phase, degrees.</summary>
    [NotCopied] public float Angle;
    /// <summary>Swing time left, seconds.</summary>
    [NotCopied] public float CurrentTime;
    /// <summary>Deflection that <see cref="Offset"/> moves towards, −1 to 1.</summary>
    [NotCopied] public float TargetOffset;
    /// <summary>Current deflection.</summary>
    [NotCopied] public float Offset;
    /// <summary>Camera yaw in the previous frame, degrees.</summary>
    [NotCopied] public float PreYRot;
    /// <summary>Yaw change at or below which a frame counts as no turn, degrees.</summary>
    public float MinDelta = 0.03f;
    /// <summary>The main camera's node.</summary>
    [NotCopied] public Node? TargetTransform;

    // Each carried plank's renderer, found once per plank node that takes a place in the column.
    [NotCopied] private Node?[] lookNodes = Array.Empty<Node?>();
    [NotCopied] private MeshRenderer?[] looks = Array.Empty<MeshRenderer?>();
    [NotCopied] private Node? judgedBottom;
    [NotCopied] private MeshRenderer? bottomLook;

    // The carried planks are children of this node: room for a hoarder's column up front.
    protected override void OnCreate()
    {
        Stack = new List<Node>(256);
        Node.ReserveChildren(256);
    }

    protected override void OnStart()
    {
        TargetTransform = Runtime.FindWithTag("MainCamera")?.Node ?? Runtime.Find<Camera>()?.Node;
        if (TargetTransform != null) PreYRot = Yaw(TargetTransform);
    }

    /// <summary>Appends a plank node at the top of the column.</summary>
    public void AddToList(Node NewStack) => Stack.Add(NewStack);

    /// <summary>Removes a plank node from the column.</summary>
    public void RemoveList(Node Item) => Stack.Remove(Item);

    /// <summary>Empties the column (before the planks are thrown off).</summary>
    public void ClearList() => Stack.Clear();

    /// <summary>Starts a swing by hand (for clip events).</summary>
    public void SetValue(float OffsetStart)
    {
        TargetOffset = OffsetStart;
        if (OffsetStart > 0f) Angle = 90f;
        else if (OffsetStart < 0f) Angle = -90f;
        CurrentTime = Duration;
    }

    /// <summary>The sway strength for a column of <paramref name="count"/> planks: 0 to 1.</summary>
    public float Strength(int count) => MathF.Min(count / StackMovementLimitCount, 1f);

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (TargetTransform != null)
        {
            float a = Yaw(TargetTransform);
            // The shortest way round: a turn through 0°/360° is a small turn, not a full lean the other way.
            float diff = MathX.DeltaAngle(PreYRot, a);
            if (MathF.Abs(diff) > MinDelta)
            {
                float c = Math.Clamp(diff / MaxDragAmount, -1f, 1f);
                TargetOffset = -c;
                if (c < 0f) Angle = 90f;
                if (c > 0f) Angle = -90f;
                CurrentTime = Duration;
            }
            PreYRot = a;
        }
        Offset = MathX.LerpUnclamped(Offset, TargetOffset, MathX.Clamp01(dt * OffsetLerpSpeed));

        int n = Stack.Count;
        float k = Strength(n);
        if (n > 0 && ColumnSeen(n))
        {
            for (int i = 0; i < n; i++)
            {
                var node = Stack[i];
                float profile = StacksCurve?.Evaluate((float)i / n) ?? (float)i / n;
                float x = k * profile * OffsetPerStack * i * Offset;
                node.LocalPosition = new Vector3(x, node.LocalPosition.Y, 0f);
            }
        }

        CurrentTime = MathF.Max(CurrentTime - dt, 0f);
        float s = StopCurve?.Evaluate(CurrentTime / Duration) ?? CurrentTime / Duration;
        Angle += dt * Speed;
        TargetOffset = s * MathF.Sin(Angle * MathX.Deg2Rad);
    }

    /// <summary>Whether any of the first <paramref name="n"/> carried planks is visible, or has no renderer to
    /// tell by (then the column is moved as ever). Nothing is visible while nothing is drawn (headless runs).</summary>
    private bool ColumnSeen(int n)
    {
        // A column of bare nodes has nothing to be seen by: it is always moved.
        var bottom = Stack[0];
        if (!ReferenceEquals(bottom, judgedBottom))
        {
            judgedBottom = bottom;
            bottomLook = bottom.Owner.GetInChildren<MeshRenderer>(includeInactive: true);
        }
        if (bottomLook == null) return true;
        if (!Runtime.Graphics.SawAnything(Time)) return false;
        if (looks.Length < n)
        {
            // Kept from the first drawn frame on, never in headless runs.
            int size = Math.Max(n, Math.Max(32, looks.Length * 2));
            Array.Resize(ref looks, size);
            Array.Resize(ref lookNodes, size);
        }
        for (int i = 0; i < n; i++)
        {
            var node = Stack[i];
            if (!ReferenceEquals(lookNodes[i], node))
            {
                lookNodes[i] = node;
                looks[i] = node.Owner.GetInChildren<MeshRenderer>(includeInactive: true);
            }
            var look = looks[i];
            if (look == null || look.IsVisible) return true;
        }
        return false;
    }

    /// <summary>The yaw of a node's world rotation in degrees, in [0, 360).</summary>
    private static float Yaw(Node node) => MathX.Wrap360(MathX.ToEuler(node.Rotation).Y);
}
