/*
 * Checks how a computer racer picks its next path point, when it decides about a shortcut and
 * whether it takes one. Choose and DecisionDelay are static and tested directly with plain
 * numbers. The other tests lay islands and waypoints in a RivalRig, add a racer and step frames,
 * since the racer receives its points and target index as it starts. Settings on the rig's core
 * must therefore be made before the first step.
 */
using System.Numerics;
using PlankRacers.Engine;
using Xunit;

namespace PlankRacers.Game.Tests.Rivals;

[Collection("Game")]
public class ComputerRacerTests
{
    // Waypoints every 10 units along +z; the racer starts at (x, z).
    [Theory]
    [InlineData("past point 3 along the path", 0.6f, 31f, 4)]
    [InlineData("short of point 3", 0.6f, 29f, 3)]
    [InlineData("abreast of point 3", 3f, 30f, 4)]
    [InlineData("behind the first point", 0f, -4f, 0)]
    [InlineData("nearest is the last point", 0f, 52f, 5)]
    public void StartUpHeadsForTheNearestPointOrTheOneAfterIt(string where, float x, float z, int expected)
    {
        using var rig = new RivalRig();
        // With no lane width and no randomness the racer's points lie on the waypoints, so the
        // expected index depends on the start position alone. At z = 31 point 3 is nearest but
        // already passed, giving 4; at z = 52 no point follows the last, so it stays 5.
        rig.Core.WayLength = 0f;
        rig.Core.RAmount = 0f;
        rig.Path(0, 10, 20, 30, 40, 50);
        var racer = rig.Racer(new Vector3(x, 5f, z));
        rig.Rig.Steps(1);
        Assert.Equal(6, racer.Points.Length);
        Assert.True(expected == racer.CurrentPathIndex, $"{where}: heads for {racer.CurrentPathIndex}");
        Assert.Equal(1f, racer.SpeedMultiplier);
        Assert.Contains(racer, rig.Core.Characters);
    }

    [Fact]
    public void WeightsOneOneTwoShareTheChoicesAQuarterAQuarterAndAHalf()
    {
        // Three candidates are read off the curve at 0, 0.5 and 1, giving weights 1, 1 and 2.
        // Their sum is 4, hence shares of 1/4, 1/4 and 2/4.
        var curve = new Curve(new CurveKey(0f, 1f), new CurveKey(0.5f, 1f), new CurveKey(1f, 2f));
        var random = new SharedRandom(7);
        int[] candidates = { 4, 5, 6 };
        var weights = new float[3];
        // The slot for -1 lets such a result be counted instead of throwing on a missing key.
        var counts = new Dictionary<int, int> { [4] = 0, [5] = 0, [6] = 0, [-1] = 0 };
        const int draws = 40000;
        for (int i = 0; i < draws; i++) counts[AIController.Choose(candidates, 3, weights, curve, random)]++;
        Assert.Equal(new[] { 1f, 1f, 2f }, weights);
        Assert.InRange(counts[4] / (float)draws, 0.24f, 0.26f);
        Assert.InRange(counts[5] / (float)draws, 0.24f, 0.26f);
        Assert.InRange(counts[6] / (float)draws, 0.49f, 0.51f);
    }

    /// <summary>
    /// The delay is the wanted one, capped at length / speed - 0.2 and never below 0. For 3.5 units
    /// at speed 7 that is 0.5 - 0.2 = 0.3; for 1 unit the cap is negative, so the result is 0.
    /// </summary>
    [Theory]
    [InlineData("short segment: at once", 0.5f, 1f, 7f, 0f)]
    [InlineData("long segment: the random delay", 0.5f, 70f, 7f, 0.5f)]
    [InlineData("no later than 0.2 s before the point", 0.5f, 3.5f, 7f, 0.3f)]
    public void TheDecisionComesAfterTheRandomDelayButBeforeTheNextPoint(string what, float wanted, float length, float speed, float expected) =>
        Assert.True(MathF.Abs(expected - AIController.DecisionDelay(wanted, length, speed)) < 1e-5f, what);

    // Islands [-10, 0] and [20, 50]: the bridge from z = -1 to waypoint 1 at z = 21 measures 20, so 23 planks.
    [Theory]
    [InlineData("affordable", 3, 23, 0, 1)]
    [InlineData("affordable with the safety planks", 3, 21, 2, 1)]
    [InlineData("one plank short even with safety", 3, 21, 1, 0)]
    [InlineData("too few planks", 3, 10, 0, 0)]
    [InlineData("no shortcut range", 0, 40, 0, 0)]
    public void ADecisionTakesAShortcutOnlyWhenItIsInRangeAndAffordable(string what, int maxIndex, int planks, int safety, int expected)
    {
        using var rig = new RivalRig();
        rig.Island(-10f, 0f);
        rig.Island(20f, 50f);
        rig.Path(-1f, 21f, 40f);
        // Standing at z = -1, the racer needs planks plus safety to reach 23: 21 + 2 is enough, 21
        // + 1 is not. Waypoint 2 at z = 40 costs far more, so index 1 is the only shortcut within
        // reach.
        var racer = rig.Racer(new Vector3(0, 0, -1f), c =>
        {
            c.ShortcutMaxIndex = maxIndex;
            c.ShortcutSafetyAmount = safety;
            c.DifficultyCurve = RivalRig.Daring();
        });
        rig.Rig.Steps(1);
        racer.AddPlatform(planks);
        for (int decision = 0; decision < 20; decision++)
        {
            // Put back to the start each time, so that all twenty decisions face the same choice.
            // Repeating it shows that the outcome does not hang on one random draw.
            racer.CurrentPathIndex = 0;
            racer.CallLater("CheckShortcut", 0f);
            rig.Rig.Steps(2);
            Assert.True(expected == racer.CurrentPathIndex, $"{what}: decision {decision} chose {racer.CurrentPathIndex}");
        }
        Assert.Equal(expected == 0 ? 0 : 20, racer.ShortcutsTaken);
        Assert.Equal(racer.ShortcutsTaken, rig.Core.ShortcutsTaken);
    }

    [Fact]
    public void ARacerRunsItsPathPointByPointAndStopsAtTheLast()
    {
        using var rig = new RivalRig();
        rig.Island(-5f, 40f);
        rig.Core.WayLength = 0f;
        rig.Core.RAmount = 0f;
        rig.Core.WayPoints = new[] { new Vector3(0, 0, 2), new Vector3(4, 0, 10), new Vector3(-3, 0, 20), new Vector3(0, 0, 28) };
        // Rules out shortcuts, so a skipped index in the visited list would be an error in
        // following the path.
        var racer = rig.Racer(new Vector3(0, 0, 0), c => c.ShortcutMaxIndex = 0);
        rig.Rig.Steps(1);
        var visited = new List<int> { racer.CurrentPathIndex };
        racer.StartMoving();
        // The limit of 500 frames makes a racer that never stops fail the next check instead of
        // hanging the test.
        for (int i = 0; i < 500 && racer.IsMoving; i++)
        {
            rig.Rig.Steps(1);
            if (racer.CurrentPathIndex != visited[^1]) visited.Add(racer.CurrentPathIndex);
        }
        Assert.False(racer.IsMoving);
        // Four points have indices 0 to 3; the closing 4 means the racer has passed the last one.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, visited);
        var end = racer.Points[^1];
        var stoppedAt = racer.Node.Position;
        Assert.True(Vector2.Distance(new(stoppedAt.X, stoppedAt.Z), new(end.X, end.Z)) <= 0.5f + 0.2f, $"stopped at {stoppedAt}");
        rig.Rig.Steps(50);
        Assert.True(Vector3.Distance(stoppedAt, racer.Node.Position) < 0.05f, "a racer at the end of its path stays put");
    }

    [Fact]
    public void ReachingAPointOnAShortSegmentSchedulesTheDecisionAtOnce()
    {
        using var rig = new RivalRig();
        rig.Island(-5f, 40f);
        rig.Core.WayLength = 0f;
        rig.Core.RAmount = 0f;
        rig.Core.WayPoints = new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 1.5f), new Vector3(0, 0, 30) };
        // Both ends of the range are 5, so the wanted delay is exactly 5 s. The segment from z = 1
        // to z = 1.5 is too short for it, which cuts the delay to 0.
        var racer = rig.Racer(new Vector3(0, 0, 0), c => c.ShortcutTime = new Vector2(5f, 5f));
        rig.Rig.Steps(1);
        racer.StartMoving();
        int frames = 0;
        while (racer.CurrentPathIndex < 1 && frames++ < 200) rig.Rig.Steps(1);
        Assert.True(racer.IsCallPending("CheckShortcut"));
        rig.Rig.Steps(1);
        // One frame is enough for a call with no delay; with the wanted 5 s it would still be
        // pending.
        Assert.False(racer.IsCallPending("CheckShortcut"));
    }
}
