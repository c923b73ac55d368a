using System.Numerics;
using PlankRacers.Content.Rivals;
using static PlankRacers.Content.Scenes.CourseChecks;

namespace PlankRacers.Content.Scenes;

/// <summary>What a course comes to along its racing line: islands, gaps, shortcuts the rivals can afford, length.</summary>
public sealed record CourseSummary(int Islands, int Gaps, int Shortcuts, float Length)
{
    public override string ToString() =>
        $"{Islands} islands, {Gaps} gaps, {Shortcuts} shortcuts the racers can afford, {Length.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} units long";
}

/// <summary>
/// Whether a course can be finished: a racer runs the waypoint line from the player's spawn point,
/// picking up every pick-up piece within <see cref="PickUpReach"/> of the line and spending two planks a
/// unit on each stretch of water. It can cross a stretch when its planks bridge it or leave at most
/// <see cref="JumpReach"/> to jump. Walls in the line count as ground (racers climb them). Every
/// waypoint and the finish line must be reached so; the first stretch that cannot be crossed is reported.
/// </summary>
internal static class CourseRoute
{
    /// <summary>Water an empty-handed racer surely jumps across, world units (a full jump covers about 7).</summary>
    public const float JumpReach = 3f;

    /// <summary>How near the line a pick-up piece must lie to be picked up on the way, world units.</summary>
    public const float PickUpReach = 0.6f;

    /// <summary>Width of the invisible shore slope along every island side, world units.</summary>
    public const float ShoreReach = 0.6f;

    /// <summary>Planks a unit of bridge takes.</summary>
    public static float PlanksPerUnit => 1f / LevelScene.PlatformLength;

    public static CourseSummary? Check(Course c, ProblemList p)
    {
        var line = Line(c);
        var ground = Ground(c);
        var water = Water(line, ground);
        var pickUps = PickUps(c, line);

        // Walk the line: planks come in at the pieces passed, go out on the water. Each waypoint notes
        // the planks in hand as it is passed.
        var inHand = new int[c.Waypoints.Length];
        int planks = 0, nextPiece = 0, nextPoint = 0;
        void Pass(float upTo)
        {
            while (true)
            {
                bool piece = nextPiece < pickUps.Count && pickUps[nextPiece] <= upTo;
                bool point = nextPoint < inHand.Length && line.Starts[nextPoint + 1] <= upTo;
                if (piece && (!point || pickUps[nextPiece] <= line.Starts[nextPoint + 1])) { planks++; nextPiece++; }
                else if (point) inHand[nextPoint++] = planks;
                else return;
            }
        }
        foreach (var w in water)
        {
            Pass(w.From);
            float across = w.To - w.From;
            int need = (int)MathF.Ceiling(across * PlanksPerUnit - 1e-3f);
            if (across - planks / PlanksPerUnit > JumpReach)
            {
                p.Add($"waypoints[{w.Segment}]", $"cannot be reached: the water from {Flat(line.At(w.From))} to {Flat(line.At(w.To))} is {Num(across)} across and takes {need} planks, " +
                                                 $"but a racer on the waypoint line has picked up at most {planks} by then; add pick-ups before it or narrow the gap");
                return null;
            }
            planks -= Math.Min(planks, need);
        }
        Pass(float.PositiveInfinity);
        float finish = FinishCrossing(c, line);
        if (finish < 0f)
        {
            p.Add("finish", "the waypoint line never crosses the finish line: the last waypoint must lie past it");
            return null;
        }
        return new CourseSummary(c.Islands.Length, water.Count(w => w.From < finish), Shortcuts(c, line, ground, inHand), finish);
    }

    /// <summary>Least running a shortcut must save over the waypoint line to count, world units.</summary>
    public const float ShortcutSaving = 3f;

    // Affordable shortcuts: from each waypoint, a straight bridge to a waypoint two to four ahead (as far
    // as a rival looks) that crosses water and saves running, for a rival holding the planks a racer on
    // the line holds there.
    private static int Shortcuts(Course c, Polyline line, List<Rect> ground, int[] inHand)
    {
        int count = 0;
        for (int i = 0; i + 2 < c.Waypoints.Length; i++)
            for (int j = i + 2; j <= Math.Min(i + 1 + RivalRacer.ShortcutMaxIndex, c.Waypoints.Length - 1); j++)
            {
                var cut = new Polyline([Flat2(c.Waypoints[i]), Flat2(c.Waypoints[j])]);
                if (line.Starts[j + 1] - line.Starts[i + 1] - cut.Length < ShortcutSaving) continue;
                float across = Water(cut, ground).Sum(w => w.To - w.From);
                int need = (int)MathF.Floor(across * PlanksPerUnit) + 3;
                if (across > 0f && need <= inHand[i] + RivalRacer.ShortcutSafetyAmount) count++;
            }
        return count;
    }

    // The arc length along the line where it crosses the finish line, or -1 when it never does.
    private static float FinishCrossing(Course c, Polyline line)
    {
        var f = c.Finish;
        var across = Rotate(Vector2.UnitX, f.Heading);
        var mid = new Vector2(f.X, f.Z);
        var (a, b) = (mid - across * f.Width / 2f, mid + across * f.Width / 2f);
        for (int i = 0; i + 1 < line.Points.Length; i++)
            if (Cross(line.Points[i], line.Points[i + 1], a, b) is float t)
                return line.Starts[i] + t * Vector2.Distance(line.Points[i], line.Points[i + 1]);
        return -1f;
    }

    /// <summary>Where along p→q (0 to 1) it crosses a→b, or null.</summary>
    public static float? Cross(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        var r = q - p;
        var s = b - a;
        float d = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(d) < 1e-9f) return null;
        var ap = a - p;
        float t = (ap.X * s.Y - ap.Y * s.X) / d, u = (ap.X * r.Y - ap.Y * r.X) / d;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f ? t : null;
    }

    /// <summary>The racing line on the ground plane: the player's spawn point, then every waypoint.</summary>
    public static Polyline Line(Course c)
    {
        var pts = new Vector2[c.Waypoints.Length + 1];
        pts[0] = new Vector2(c.PlayerStart.X, c.PlayerStart.Z);
        for (int i = 0; i < c.Waypoints.Length; i++) pts[i + 1] = Flat2(c.Waypoints[i]);
        return new Polyline(pts);
    }

    private static List<Rect> Ground(Course c)
    {
        var ground = new List<Rect>(c.Islands.Length + c.Walls.Length);
        foreach (var i in c.Islands) ground.Add(new Rect(i.MinX - ShoreReach, i.MinZ - ShoreReach, i.MaxX + ShoreReach, i.MaxZ + ShoreReach));
        foreach (var w in c.Walls) ground.Add(new Rect(w.X - w.SizeX / 2f, w.Z - w.SizeZ / 2f, w.X + w.SizeX / 2f, w.Z + w.SizeZ / 2f));
        return ground;
    }

    /// <summary>A stretch of water along a line, as arc lengths from its start, and the segment it begins in
    /// (segment k runs to the line's point k + 1; for the racing line, waypoint k).</summary>
    private readonly record struct Stretch(float From, float To, int Segment);

    // The stretches of the line that no ground covers, in order; stretches that meet at a waypoint are one.
    private static List<Stretch> Water(Polyline line, List<Rect> ground)
    {
        var stretches = new List<Stretch>();
        var covered = new List<(float A, float B)>();
        for (int k = 0; k + 1 < line.Points.Length; k++)
        {
            var (a, b) = (line.Points[k], line.Points[k + 1]);
            float length = Vector2.Distance(a, b);
            covered.Clear();
            foreach (var r in ground)
                if (r.Clip(a, b) is { } span) covered.Add(span);
            covered.Sort();
            float t = 0f;
            foreach (var (from, to) in covered.Append((1f, 1f)))
            {
                if (from > t + 1e-6f)
                {
                    float s0 = line.Starts[k] + t * length, s1 = line.Starts[k] + from * length;
                    if (stretches.Count > 0 && MathF.Abs(stretches[^1].To - s0) < 1e-4f) stretches[^1] = stretches[^1] with { To = s1 };
                    else stretches.Add(new Stretch(s0, s1, k));
                }
                t = MathF.Max(t, to);
            }
        }
        return stretches;
    }

    // The arc lengths at which a racer on the line picks up a plank: every piece its body touches, those
    // within reach of the line.
    private static List<float> PickUps(Course c, Polyline line)
    {
        var at = new List<float>();
        foreach (var g in c.PickUps)
            for (int r = 0; r < g.Rows; r++)
                for (int col = 0; col < g.Columns; col++)
                {
                    var local = new Vector2((col - (g.Columns - 1) * 0.5f) * CourseLayout.PieceGap, (r - (g.Rows - 1) * 0.5f) * CourseLayout.PieceGap);
                    var (d, s) = line.Nearest(new Vector2(g.X, g.Z) + Rotate(local, g.Heading));
                    if (d <= PickUpReach) at.Add(s);
                }
        at.Sort();
        return at;
    }

    private static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);

    private static string Flat(Vector2 v) => $"({Num(v.X)}, {Num(v.Y)})";

    /// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
    private readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        /// <summary>The part of a→b inside the rectangle, as fractions of the way (Liang–Barsky), or null.</summary>
        public (float, float)? Clip(Vector2 a, Vector2 b)
        {
            float t0 = 0f, t1 = 1f;
            var d = b - a;
            foreach (var (p, q) in new[] { (-d.X, a.X - MinX), (d.X, MaxX - a.X), (-d.Y, a.Y - MinZ), (d.Y, MaxZ - a.Y) })
            {
                if (MathF.Abs(p) < 1e-12f)
                {
                    if (q < 0f) return null;
                    continue;
                }
                float t = q / p;
                if (p < 0f) t0 = MathF.Max(t0, t);
                else t1 = MathF.Min(t1, t);
                if (t0 > t1) return null;
            }
            return (t0, t1);
        }
    }
}

/// <summary>A line of points on the ground plane, with the arc length at which each segment starts.</summary>
internal sealed class Polyline
{
    public Vector2[] Points { get; }
    public float[] Starts { get; }

    public Polyline(Vector2[] points)
    {
        Points = points;
        Starts = new float[points.Length];
        for (int i = 1; i < points.Length; i++) Starts[i] = Starts[i - 1] + Vector2.Distance(points[i - 1], points[i]);
    }

    public float Length => Starts[^1];

    /// <summary>The point at arc length <paramref name="s"/>.</summary>
    public Vector2 At(float s)
    {
        for (int i = 0; i + 1 < Points.Length; i++)
            if (s <= Starts[i + 1] || i + 2 == Points.Length)
            {
                float len = Starts[i + 1] - Starts[i];
                return len > 0f ? Vector2.Lerp(Points[i], Points[i + 1], Math.Clamp((s - Starts[i]) / len, 0f, 1f)) : Points[i];
            }
        return Points[0];
    }

    /// <summary>The distance from <paramref name="q"/> to the line and the arc length of the nearest point.</summary>
    public (float Distance, float At) Nearest(Vector2 q)
    {
        float best = float.PositiveInfinity, at = 0f;
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            var (a, b) = (Points[i], Points[i + 1]);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.Distance(q, a + ab * t);
            if (d < best) (best, at) = (d, Starts[i] + t * MathF.Sqrt(len2));
        }
        return (best, at);
    }

    /// <summary>The distance from <paramref name="q"/> to the line.</summary>
    public float DistanceTo(Vector2 q) => Nearest(q).Distance;
}
