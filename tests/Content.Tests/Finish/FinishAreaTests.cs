/*
 * Lets the autopilot run whole courses and checks where the player's race ends. The test first
 * reads the row of stands while it is still hidden, then steps until the player is in
 * FinishLine.Placements, and then until it rests at its end spot in its pose. A winner goes on to
 * the stands, and anyone else to the podium spot of their place.
 */
using System.Numerics;
using PlankRacers.Content.Tests.Racers;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Finish;

[Collection("Game")]
public sealed class FinishAreaTests
{
    // Each course: a podium spot for every racer, stands rising to one last stand, and the player's
    // autopilot crossing the line and ending its race on the podium or a stand, in its pose.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheAutopilotFinishesAndEndsOnThePodiumOrAStand(int level)
    {
        using var w = new PilotWorld(level);
        var rt = w.Host.Runtime;
        var line = rt.Find<FinishLine>()!;
        var row = StandsManager.Instance!;
        var player = PlayerController.Instance!;

        var multipliers = row.Stands.Select(s => s.Multiplier).ToArray();
        Assert.True(multipliers.Length >= 3);
        // Sorting and removing repeats must change nothing, so the values rise strictly: 2, 4, 3
        // would fail on order and 2, 2, 3 on length.
        Assert.Equal(multipliers.OrderBy(m => m).Distinct(), multipliers);
        Assert.True(multipliers[0] >= 2);
        Assert.Equal(new[] { row.Stands.Length - 1 }, row.Stands.Select((s, i) => (s, i)).Where(p => p.s.IsLastPoint).Select(p => p.i));
        Assert.All(row.Stands, s => Assert.False(s.Owner.ActiveSelf));
        Assert.NotNull(line.CameraLockPoint);

        for (int frame = 0; frame < 60 * 90 && !FinishLine.Placements.Contains(player); frame++) w.Host.Step();
        Assert.True(FinishLine.Placements.Contains(player), $"the player stopped at {player.Node.Position}");
        Assert.True(line.PlacementPoints.Length >= GameManager.Instance!.Characters.Count + GameManager.DeadCharacters.Count);
        bool won = FinishLine.Placements[0] == player;
        int place = FinishLine.Placements.IndexOf(player);
        // Until the walk or the bonus run has ended in the pose (before the results screen moves on).
        Vector3 End()
        {
            if (!won) return line.PlacementPoints[place].Position;
            var reached = row.Stands.LastOrDefault(s => s.HasBeenActivated);
            return reached == null ? line.PlacementPoints[0].Position : reached.StopPoint!.Position;
        }
        bool Ended() => Vector3.Distance(End(), player.Node.Position) < 0.01f && player.Anim!.GetCurrentState().IsName(won ? "Win" : "Lose");
        for (int frame = 0; frame < 60 * 8 && !Ended(); frame++) w.Host.Step();
        var end = End();
        if (won)
        {
            Assert.All(row.Stands, s => Assert.True(s.Owner.ActiveSelf));
            Assert.All(row.Stands, s => Assert.Equal("X" + s.Multiplier, s.Multiplier_txt!.Value));
            var reached = row.Stands.LastOrDefault(s => s.HasBeenActivated);
            // With no stand reached the multiplier stays at 1, which no stand can give, as the
            // lowest is at least 2.
            Assert.Equal(reached?.Multiplier ?? 1, player.Multiplier);
        }
        else Assert.All(row.Stands, s => Assert.False(s.Owner.ActiveSelf));
        Assert.True(Vector3.Distance(end, player.Node.Position) < 0.01f, $"the player ended at {player.Node.Position}, not {end} (bonus run {player.BonusMode}, state {player.Anim!.GetCurrentState().Name})");
        Assert.True(player.Anim!.GetCurrentState().IsName(won ? "Win" : "Lose"));
        Assert.Equal(0, player.StackCount);
    }
}
