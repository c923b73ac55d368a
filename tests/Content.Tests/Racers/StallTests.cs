using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Racers;

[Collection("Game")]
public sealed class StallTests
{
    // A knocked-out rival can end up pressed against something on the course and never drown; a racer
    // that runs straight at it stops dead. The autopilot steps aside as a person would and goes on.
    [Fact]
    public void AutopilotStepsAroundARacerStuckInItsWay()
    {
        using var w = new PilotWorld();
        var rt = w.Host.Runtime;
        var player = PlayerController.Instance!;
        for (int frame = 0; frame < 60 * 30 && !(player.IsMoving && player.StackCount >= 10); frame++) w.Host.Step();
        Assert.True(player.IsMoving && player.StackCount >= 10, "the race never got going");

        var ahead = Vector3.Normalize(new Vector3(player.Node.Forward.X, 0f, player.Node.Forward.Z));
        var at = player.Node.Position + ahead * 2.5f;
        var block = new SceneObject(rt, "Stuck rival") { Layer = PlankRacers.Content.Racers.RacerTemplates.RacerLayer };
        block.Node.Position = at + Vector3.UnitY;
        block.Node.Rotation = MathX.Heading(MathX.HeadingOf(ahead));
        block.Add<BoxCollider>(c => c.Size = new Vector3(1.2f, 2f, 0.6f));

        bool past = false;
        for (int frame = 0; frame < 60 * 12 && !past; frame++)
        {
            w.Host.Step();
            past = Vector3.Dot(player.Node.Position - at, ahead) > 1f;
        }
        Assert.True(past, $"the racer stayed at {player.Node.Position}, the block at {at}");
        Assert.Contains(rt.Log.Captured, l => l.Text.Contains("stepping aside"));
    }
}
