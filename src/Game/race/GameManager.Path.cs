using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// The course path the computer racers run along, and the test whether a straight bridge across the
// water to a waypoint further on is possible and how many planks it takes.
public sealed partial class GameManager
{
    /// <summary>Shortcuts the computer racers of this level have chosen so far.</summary>
    [NotCopied] public int ShortcutsTaken;

    /// <summary>A new copy of <see cref="WayPoints"/>, each point pushed sideways within the lane by a
    /// random factor that drifts by at most <see cref="RAmount"/> from one point to the next. Every call
    /// draws new values, so every computer racer runs its own line.</summary>
    public Vector3[] GetPath()
    {
        var points = WayPoints ?? Array.Empty<Vector3>();
        int n = points.Length;
        var path = new Vector3[n];
        var random = Runtime.Random;
        float k = random.Range(-1, 1);
        var prev = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var next = i + 1 < n ? points[i + 1] : points[i] - Vector3.UnitX;
            var dir = SafeNormalise(next - points[i]);
            var side = SafeNormalise(Vector3.Cross(dir, Vector3.UnitY));
            var offset = (side * WayLength + prev) / 2f;
            prev = offset;
            k = Math.Clamp(k + random.Range(-RAmount, RAmount), -1f, 1f);
            path[i] = points[i] + offset * k;
        }
        return path;
    }

    /// <summary>Whether a racer standing at <paramref name="StartPos"/> can bridge the water in a straight
    /// line to waypoint <paramref name="TargetIndex"/>; <paramref name="Count"/> is the planks it takes
    /// (the measured gap in <see cref="PlatformLength"/>s plus three), 0 when not. The height of
    /// <paramref name="StartPos"/> is not used: both probes run below the target waypoint.</summary>
    public bool CanMakeShortcut(Vector3 StartPos, int TargetIndex, out int Count)
    {
        Count = 0;
        if (WayPoints == null || (uint)TargetIndex >= (uint)WayPoints.Length)
        {
            Log.Error($">>> ERROR : shortcut target {TargetIndex} is not a waypoint");
            return false;
        }
        if (!(PlatformLength > 0f))
        {
            Log.Error($">>> ERROR : PlatformLength {PlatformLength} must be above 0 for the shortcut test");
            return false;
        }
        var drop = new Vector3(0f, -GroundOffset, 0f);
        var t = WayPoints[TargetIndex] + drop;
        var s = new Vector3(StartPos.X, t.Y, StartPos.Z) + drop;
        var m = (s + t) / 2f;
        var world = Runtime.Physics();
        var mask = new LayerMask(GroundLayer);

        if (!world.Raycast(m, SafeNormalise(s - m), float.PositiveInfinity, mask, out var nearHit)) return false;
        var p1 = nearHit.Point;
        float a1 = (p1 - m).LengthSquared(), r1 = PointRange * (s - m).LengthSquared();

        if (!world.Raycast(m, SafeNormalise(t - m), float.PositiveInfinity, mask, out var farHit)) return false;
        var p2 = farHit.Point;
        float a2 = (p2 - m).LengthSquared(), r2 = PointRange * (t - m).LengthSquared();

        // No line drawing in a running game: the probes go to the log instead.
        if (DebugAI)
            Log.Info($"shortcut probe to {TargetIndex}: near shore {p1} ({(a1 > r1 ? "close" : "far")} to start), far shore {p2} ({(a2 > r2 ? "close" : "far")} to target)");

        var end = a1 > r1 && a2 > r2 ? p2 : t;
        // A hair of tolerance: a ray's hit point carries rounding, and a gap of exactly one plank must
        // count as one.
        int planks = (int)MathF.Floor((end - p1).Length() / PlatformLength + GapTolerance);
        if (planks < 1) return false;
        Count = planks + 3;
        return true;
    }

    /// <summary>The waypoint a racer at <paramref name="position"/> runs towards: the end of the stretch
    /// of the course (seen from above) nearest to it; the only waypoint of a one-point course; −1 with none.</summary>
    public int NextWaypointFrom(Vector3 position)
    {
        var points = WayPoints ?? Array.Empty<Vector3>();
        if (points.Length < 2) return points.Length - 1;
        var at = new Vector2(position.X, position.Z);
        int best = 1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var b = new Vector2(points[i + 1].X, points[i + 1].Z);
            var ab = b - a;
            float t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(at, a + ab * t);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i + 1;
            }
        }
        return best;
    }

    /// <summary>Fraction of a plank that rounding of the probe hits may lose without losing a plank.</summary>
    private const float GapTolerance = 1e-4f;

    private static Vector3 SafeNormalise(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }
}
