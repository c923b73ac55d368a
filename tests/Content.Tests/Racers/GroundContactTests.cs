using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Racers;

[Collection("Game")]
public sealed class GroundContactTests
{
    // Racers touch the ground at one point a step (they cannot turn); a point kept from the step before
    // held a racer back where a bridge runs onto an island, and the autopilot had to step aside.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void ThePlayerRunsTheWholeCourseWithoutGettingStuck(int level)
    {
        using var w = new PilotWorld(level);
        var rt = w.Host.Runtime;
        var player = PlayerController.Instance!;
        for (int frame = 0; frame < 60 * 70 && !FinishLine.Placements.Contains(player); frame++) w.Host.Step();
        Assert.Contains(player, FinishLine.Placements);
        Assert.DoesNotContain(rt.Log.Captured, l => l.Text.Contains("stepping aside"));
    }
}
