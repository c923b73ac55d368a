using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// How the autopilot races, as a good player does: it reads the course ahead the way the rivals do
// (the race core's shortcut geometry) and bridges straight across the water to a waypoint further on
// when it carries enough planks, keeps planks back for the stands at the end, and steers into a rival
// within reach while it boosts. All of it only picks where to steer; the steering is the finger's.
public sealed partial class Autopilot
{
    /// <summary>How many waypoints beyond the one it heads for a shortcut may reach.</summary>
    public const int ShortcutReach = 4;
    /// <summary>Planks kept beyond what the race core says a bridge takes.</summary>
    public const int SparePlanks = 3;
    /// <summary>Planks kept for the multiplier stands once the finish is near.</summary>
    public const int StandPlanks = 26;
    /// <summary>Distance along the course to the finish, world units, from which the stands' planks are kept.</summary>
    public const float StandsNear = 40f;
    /// <summary>Least distance a shortcut must save over the course, world units.</summary>
    public const float LeastSaving = 2.5f;
    /// <summary>Seconds of game time between two looks for a shortcut.</summary>
    public const float LookInterval = 0.2f;
    /// <summary>A boosting racer goes for a rival this close (world units) and this far off its heading (degrees).</summary>
    public const float ChaseRange = 7f, ChaseCone = 35f;

    /// <summary>How far ahead it looks for a wall in its way, world units, and at what height above its feet.</summary>
    public const float WallLook = 3.5f, WallLookHeight = 0.6f;

    /// <summary>How near a shut gate ahead has to be (world units) for it to line up with the gate's middle.</summary>
    public const float GateLook = 5f;

    /// <summary>How far in front of a shut gate's middle it waits, world units.</summary>
    public const float GateStandOff = 1.5f;

    /// <summary>Shortcuts taken so far (each a straight bridge to a waypoint beyond the next).</summary>
    public int Shortcuts { get; private set; }

    private double nextLook = -1;

    /// <summary>Where to steer this frame: a rival to knock out, or the waypoint ahead (after a look for
    /// a shortcut to one further on).</summary>
    private Vector3 RaceLine(PlayerController player, GameManager core, Vector3 pos)
    {
        if (Chase(player, core, pos) is Vector3 rival) return rival;
        if (runtime.Time.Now >= nextLook && player.ContactState && !player.IsJumping)
        {
            nextLook = runtime.Time.Now + LookInterval;
            LookForAShortcut(player, core, pos);
        }
        return AroundWallsAndGates(player, pos, path![waypoint] - pos);
    }

    private static readonly float[] Swerves = { 25f, -25f, 50f, -50f, 75f, -75f };

    // A shut gate ahead: it waits in front of the gate's middle. Carrying planks, a racer at the water's
    // edge lays them rather than jump, so it cannot climb a wall in its way: it goes round it, by the
    // nearest heading to its aim whose way is clear.
    private Vector3 AroundWallsAndGates(PlayerController player, Vector3 pos, Vector3 to)
    {
        to = Flat(to);
        if (to.LengthSquared() < 1e-4f) return to;
        var dir = Vector3.Normalize(to);
        // A shut gate opens again soon: waiting in front of its middle beats turning into a post.
        if (ShutGateAhead(pos, dir) is { } gate) return InFrontOf(gate, pos);
        if (player.StackCount == 0) return to;
        var world = runtime.Physics();
        var eye = pos + Vector3.UnitY * WallLookHeight;
        float look = MathF.Min(WallLook, to.Length());
        if (!world.Raycast(eye, dir, look, player.GroundMask, out _)) return to;
        foreach (float swerve in Swerves)
        {
            var turned = Vector3.Transform(dir, MathX.Heading(swerve));
            if (!world.Raycast(eye, turned, WallLook, player.GroundMask, out _)) return turned * to.Length();
        }
        return to;
    }

    // The course's gates, found once per course (a restart or a new level brings new waypoints).
    private readonly List<Gate> gates = new();
    private Vector3[]? gatesOf;

    // The way to a point just in front of the gate's middle on this side, then to the middle itself.
    private static Vector3 InFrontOf(Gate gate, Vector3 pos)
    {
        var middle = gate.Node.Position;
        var across = Flat(gate.Node.Forward);
        float side = Vector3.Dot(Flat(pos - middle), across) >= 0f ? 1f : -1f;
        var front = Flat(middle + across * (side * GateStandOff) - pos);
        return front.LengthSquared() > 0.25f ? front : Flat(middle - pos);
    }

    private Gate? ShutGateAhead(Vector3 pos, Vector3 dir)
    {
        if (!ReferenceEquals(gatesOf, path))
        {
            gatesOf = path;
            gates.Clear();
            runtime.FindAll(gates);
        }
        // A shut gate near enough whose line the way ahead crosses: heading straight at it, or slanting past a post.
        foreach (var gate in gates)
        {
            if (!gate.Close || !gate.IsActiveAndEnabled) continue;
            var from = Flat(pos - gate.Node.Position);
            if (from.LengthSquared() >= GateLook * GateLook) continue;
            var across = Flat(gate.Node.Forward);
            float now = Vector3.Dot(from, across), later = Vector3.Dot(from + dir * GateLook, across);
            if (now * later <= 0f) return gate;
        }
        return null;
    }

    // The farthest waypoint ahead that a straight bridge reaches with the planks in hand (keeping some
    // back) and that saves real distance over the course.
    private void LookForAShortcut(PlayerController player, GameManager core, Vector3 pos)
    {
        int keep = SparePlanks + (DistanceToFinish(pos) < StandsNear ? StandPlanks : 0);
        int last = Math.Min(path!.Length - 1, waypoint + ShortcutReach);
        for (int target = last; target > waypoint; target--)
        {
            if (!core.CanMakeShortcut(pos, target, out int count) || count + keep > player.StackCount) continue;
            if (AlongTheCourse(pos, target) - Flat(path[target] - pos).Length() < LeastSaving) continue;
            Shortcuts++;
            runtime.Log.Info($"Autopilot: a bridge of {count} planks from point {waypoint} to {target}, carrying {player.StackCount}");
            waypoint = target;
            return;
        }
    }

    // While boosting, a rival close ahead and still in the race: steer into it.
    private Vector3? Chase(PlayerController player, GameManager core, Vector3 pos)
    {
        if (player.SpeedMultiplier <= 1f || player.StackCount <= SparePlanks) return null;
        var forward = Flat(player.Node.Forward);
        Vector3? best = null;
        float bestDistance = ChaseRange;
        foreach (var rival in core.Characters)
        {
            if (rival == player || rival.IsPushed || rival.IsDead || !rival.IsAttached) continue;
            var to = Flat(rival.Node.Position - pos);
            float d = to.Length();
            if (d >= bestDistance || d < 1e-3f) continue;
            if (MathF.Abs(MathX.DeltaAngle(MathX.HeadingOf(forward), MathX.HeadingOf(to))) > ChaseCone) continue;
            best = to;
            bestDistance = d;
        }
        return best;
    }

    // The way from where the racer stands through the waypoint it heads for on to waypoint `to`.
    private float AlongTheCourse(Vector3 pos, int to)
    {
        float length = Flat(path![waypoint] - pos).Length();
        for (int i = waypoint; i < to; i++) length += Flat(path[i + 1] - path[i]).Length();
        return length;
    }

    private float DistanceToFinish(Vector3 pos) => AlongTheCourse(pos, path!.Length - 1);

    /// <summary>After the finish, on the bonus run: straight at the last stand, laying the planks kept for it.</summary>
    private static Vector3? TowardsTheStands(Vector3 pos)
    {
        var stands = StandsManager.Instance?.Stands;
        if (stands == null || stands.Length == 0 || stands[^1] == null) return null;
        return stands[^1].Node.Position - pos;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
