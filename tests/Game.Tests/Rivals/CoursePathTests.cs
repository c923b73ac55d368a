/*
 * Checks the two questions racers ask of the course: GetPath, which hands out a path along the
 * waypoints, and CanMakeShortcut, which says whether a bridge to a waypoint is possible and how
 * many planks it takes. The path tests set waypoints, lane width and randomness on the rig's core
 * and compare many random paths with worked offsets. The bridge tests lay islands along z, leave
 * water between them and ask from a given position.
 */
using System.Numerics;
using PlankRacers.Engine;
using Xunit;

namespace PlankRacers.Game.Tests.Rivals;

[Collection("Game")]
public class CoursePathTests
{
    // Waypoints, then the offset at each point for a lateral factor of -1 (WayLength 2, RAmount 0).
    public static TheoryData<string, Vector3[], Vector3[]> Courses => new()
    {
        { "straight along +z", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) },
            new[] { new Vector3(-0.5f, 0, 0), new Vector3(-1.25f, 0, 0), new Vector3(-0.625f, 0, -1f) } },
        { "one waypoint", new[] { new Vector3(3, 1, 4) }, new[] { new Vector3(0.5f, 0, -1f) } },
        { "repeated waypoint halves the offset", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 10) },
            new[] { new Vector3(0.5f, 0, 0), new Vector3(-0.75f, 0, 0), new Vector3(-0.375f, 0, -1f) } },
        { "no waypoints", Array.Empty<Vector3>(), Array.Empty<Vector3>() },
    };

    /// <summary>
    /// An offset is the mean of the previous one and the point's own sideways push of 2, starting
    /// from (1, 0, 0). On the straight course x runs (1 - 2) / 2 = -0.5, (-0.5 - 2) / 2 = -1.25,
    /// then -1.25 / 2 = -0.625, as the last point is pushed along z instead. A repeated waypoint
    /// has no direction and adds nothing: 1 / 2 = 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public void APathRunsOnTheWaypointsOrBesideThemByTheRunningAverageOffset(string course, Vector3[] waypoints, Vector3[] offsets)
    {
        using var rig = new RivalRig();
        rig.Core.WayPoints = waypoints;
        rig.Core.WayLength = 2f;
        rig.Core.RAmount = 0f;
        bool onLine = false, beside = false;
        for (int call = 0; call < 40; call++)
        {
            var path = rig.Core.GetPath();
            Assert.Equal(waypoints.Length, path.Length);
            // Both flags are narrowed over all points, so a path that switches between the line
            // and the offsets matches neither and fails.
            bool isOn = true, isBeside = true;
            for (int i = 0; i < path.Length; i++)
            {
                isOn &= Vector3.Distance(path[i], waypoints[i]) < 1e-5f;
                isBeside &= Vector3.Distance(path[i], waypoints[i] - offsets[i]) < 1e-5f;
            }
            Assert.True(isOn || isBeside, $"{course}: path {string.Join(", ", path)} is neither on nor beside the waypoints");
            onLine |= isOn;
            beside |= isBeside;
        }
        // An empty path satisfies both flags without showing anything, so that course is left out
        // of this check.
        if (waypoints.Length > 0) Assert.True(onLine && beside, $"{course}: both start factors should turn up over 40 paths");
    }

    [Fact]
    public void EveryPathIsNewAndStaysWithinTheLane()
    {
        using var rig = new RivalRig();
        var points = new Vector3[30];
        // The course runs straight along z at x = 0, so the size of X is the sideways distance
        // from the line.
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(0, 0, i * 5f);
        rig.Core.WayPoints = points;
        rig.Core.WayLength = 2f;
        rig.Core.RAmount = 0.3f;
        var a = rig.Core.GetPath();
        var b = rig.Core.GetPath();
        // Compares the points and not the references, so two separate arrays with equal contents
        // would fail.
        Assert.NotEqual(a, b);
        Assert.Same(points, rig.Core.WayPoints);
        foreach (var p in a.Concat(b)) Assert.InRange(MathF.Abs(p.X), 0f, 2f + 1e-4f);
        Assert.All(a, p => Assert.Equal(0f, p.Y));
    }

    // Islands [-10, 0] and [gap, gap + 30]; the racer at startZ, the target waypoint at targetZ.
    [Theory]
    [InlineData("a gap of exactly one plank", 1f, -0.05f, 1.05f, true, 4)]
    [InlineData("a gap just short of one plank", 0.99f, -0.05f, 1.04f, false, 0)]
    [InlineData("both shores near the probe ends: measured shore to shore", 20f, -1f, 21f, true, 23)]
    [InlineData("far shore away from its probe end: measured to the target", 20f, -1f, 30f, true, 33)]
    [InlineData("near shore away from its probe end: measured to the target", 3f, -2f, 7f, true, 10)]
    public void TheBridgeCountIsTheMeasuredGapInPlanksPlusThree(string what, float gap, float startZ, float targetZ, bool possible, int count)
    {
        using var rig = new RivalRig();
        rig.Island(-10f, 0f);
        rig.Island(gap, gap + 30f);
        // Waypoint 1 is the target asked for below; waypoint 0 only fills the place behind the
        // racer.
        rig.Path(startZ - 1f, targetZ);
        bool ok = rig.Core.CanMakeShortcut(new Vector3(0f, 0f, startZ), 1, out int n);
        Assert.True(possible == ok, what);
        // One plank covers one unit. Shore to shore gives 20 + 3 = 23; measured from the near
        // shore at 0 to the target at 30 it is 30 + 3 = 33, and to the target at 7 it is 10
        // although the gap is only 3. A refusal reports 0.
        Assert.Equal(count, n);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(7.5f)]
    [InlineData(-40f)]
    public void TheRacersHeightDoesNotChangeTheAnswer(float height)
    {
        using var rig = new RivalRig();
        rig.Island(-10f, 0f);
        rig.Island(20f, 50f);
        rig.Path(-2f, 30f);
        Assert.True(rig.Core.CanMakeShortcut(new Vector3(0f, height, -1f), 1, out int n));
        // The near shore is at 0 and the target at 30, so the count is 30 + 3 whether the racer is
        // level with the islands, above them or far below.
        Assert.Equal(33, n);
    }

    [Fact]
    public void NoShoreBeyondTheTargetOrBehindTheRacerMeansNoShortcut()
    {
        using var rig = new RivalRig();
        rig.Island(-10f, 0f);
        // The target at z = 12 lies over water, as the only island ends at 0.
        rig.Path(-5f, 12f);
        Assert.False(rig.Core.CanMakeShortcut(new Vector3(0, 0, -1f), 1, out int n));
        Assert.Equal(0, n);
        // Out on the water with nothing behind the racer.
        Assert.False(rig.Core.CanMakeShortcut(new Vector3(0, 0, -30f), 0, out n));
        Assert.Equal(0, n);
        // Index 5 is outside a path of two waypoints: the answer is no and a log entry, not an
        // exception.
        Assert.False(rig.Core.CanMakeShortcut(new Vector3(0, 0, 0), 5, out n));
        Assert.Contains(rig.Rig.World.Log.Captured, l => l.Text.Contains("not a waypoint"));
    }
}
