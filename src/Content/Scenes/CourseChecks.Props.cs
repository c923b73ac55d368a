using System.Numerics;
using static PlankRacers.Content.Scenes.CourseLimits;

namespace PlankRacers.Content.Scenes;

// Where the race props may stand: on the ground, and with their solid parts clear of the lane the
// racers run along the waypoint line (the rivals spread up to two units either side of it).
internal static partial class CourseChecks
{
    /// <summary>How far either side of the waypoint line the racers run, world units.</summary>
    public const float LaneHalfWidth = 2.2f;

    /// <summary>Least distance from an obstacle's hub to the waypoint line: the lane, the hub's half
    /// width and a racer's. Its arm, longer than that, still sweeps over the lane.</summary>
    public const float HubClearance = LaneHalfWidth + 0.6f;

    private static void CheckRaceProps(Course c, ProblemList p)
    {
        var line = CourseRoute.Line(c);
        for (int i = 0; i < c.JumpPads.Length; i++)
        {
            var pad = c.JumpPads[i];
            Heading(p, $"jumpPads[{i}].heading", pad.Heading);
            if (!Place(p, $"jumpPads[{i}]", pad.X, pad.Z)) continue;
            float h = RaceProps.PadSize / 2f;
            if (!OnGround(c, pad.X, pad.Z, pad.Heading, [new(-h, -h), new(h, -h), new(-h, h), new(h, h)]))
                p.Add($"jumpPads[{i}]", $"({Num(pad.X)}, {Num(pad.Z)}): the whole pad ({Num(RaceProps.PadSize)} square) must stand on the ground");
        }
        for (int i = 0; i < c.Obstacles.Length; i++)
        {
            var o = c.Obstacles[i];
            Heading(p, $"obstacles[{i}].heading", o.Heading);
            if (!Place(p, $"obstacles[{i}]", o.X, o.Z)) continue;
            if (!c.OverGround(o.X, o.Z)) p.Add($"obstacles[{i}]", $"({Num(o.X)}, {Num(o.Z)}): the hub must stand on the ground");
            float d = line.DistanceTo(new Vector2(o.X, o.Z));
            if (d < HubClearance)
                p.Add($"obstacles[{i}]", $"the hub stands {Num(d)} from the waypoint line, in the racers' way: keep it at least {Num(HubClearance)} from it");
        }
        for (int i = 0; i < c.Gates.Length; i++)
        {
            var g = c.Gates[i];
            Heading(p, $"gates[{i}].heading", g.Heading);
            if (!Place(p, $"gates[{i}]", g.X, g.Z)) continue;
            if (g.Width is < MinGateWidth or > MaxGateWidth)
            {
                p.Add($"gates[{i}].width", $"{Num(g.Width)}: from {Num(MinGateWidth)} to {Num(MaxGateWidth)}");
                continue;
            }
            float post = g.Width / 2f + 0.25f;
            if (!OnGround(c, g.X, g.Z, g.Heading, [new(-post, 0f), new(post, 0f)]))
                p.Add($"gates[{i}]", $"({Num(g.X)}, {Num(g.Z)}): both posts must stand on the ground");
            if (GateCrossingBends(line, g) is string bend) p.Add($"gates[{i}]", bend);
            foreach (float side in new[] { -post, post })
            {
                var at = new Vector2(g.X, g.Z) + Rotate(new Vector2(side, 0f), g.Heading);
                float d = line.DistanceTo(at);
                if (d < LaneHalfWidth + 0.25f)
                {
                    p.Add($"gates[{i}]", $"a post stands {Num(d)} from the waypoint line, in the racers' way: the line must pass through the opening, {Num(LaneHalfWidth + 0.25f)} or more from each post");
                    break;
                }
            }
        }
    }

    /// <summary>How far before and after a gate the waypoint line must run straight through it, world units.</summary>
    public const float GateRunIn = 3f;

    /// <summary>Most the line may turn away from a gate's heading near it, degrees.</summary>
    public const float GateMaxAngle = 30f;

    // Why the waypoint line does not run straight through the gate, or null when it does (or passes it
    // by): near a bend racers would steer into the posts and the swinging doors.
    private static string? GateCrossingBends(Polyline line, GateSpot g)
    {
        float post = g.Width / 2f + 0.25f;
        var mid = new Vector2(g.X, g.Z);
        var (a, b) = (mid + Rotate(new Vector2(-post, 0f), g.Heading), mid + Rotate(new Vector2(post, 0f), g.Heading));
        for (int k = 0; k + 1 < line.Points.Length; k++)
        {
            if (CourseRoute.Cross(line.Points[k], line.Points[k + 1], a, b) is not float t) continue;
            float at = line.Starts[k] + t * (line.Starts[k + 1] - line.Starts[k]);
            for (int j = 0; j + 1 < line.Points.Length; j++)
            {
                if (line.Starts[j + 1] < at - GateRunIn || line.Starts[j] > at + GateRunIn) continue;
                var d = line.Points[j + 1] - line.Points[j];
                if (d.LengthSquared() < 1e-6f) continue;
                float turn = MathF.Abs(Engine.MathX.DeltaAngle(g.Heading, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI));
                if (turn > GateMaxAngle)
                    return $"the waypoint line turns {Num(turn)} degrees off the gate's heading within {Num(GateRunIn)} of it: it must run straight through, within {Num(GateMaxAngle)} degrees";
            }
        }
        return null;
    }

    // Whether every point of `corners` (in the frame of a thing at (x, z) facing `heading`) is over ground.
    private static bool OnGround(Course c, float x, float z, float heading, Vector2[] corners)
    {
        foreach (var k in corners)
        {
            var at = new Vector2(x, z) + Rotate(k, heading);
            if (!c.OverGround(at.X, at.Y)) return false;
        }
        return true;
    }

    /// <summary>A point of a frame facing <paramref name="heading"/> (x across, y along) on the ground plane (x, z).</summary>
    public static Vector2 Rotate(Vector2 local, float heading) => Vector2.Transform(local, Matrix3x2.CreateRotation(-heading * MathF.PI / 180f));
}
