using System.Numerics;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Props;

/// <summary>The race props of the content in the first course's lane, met by the real player racer on the real
/// physics: it runs straight ahead from its spawn at (0, -1.4), nobody steering.</summary>
[Collection("Game")]
public sealed class RacePropTests
{
    private sealed class Race : IDisposable
    {
        public Race(Action<Runtime, ContentAssets>? place)
        {
            World = new BuildWorld().IntoLevel();
            place?.Invoke(World.Runtime, new ContentAssets(World.Runtime));
            UIManager.Instance!.TouchStart();
            Player = PlayerController.Instance!;
            World.Host.StepSeconds(3f); // the countdown
        }

        public BuildWorld World { get; }
        public PlayerController Player { get; }

        /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; calls
        /// <paramref name="each"/> after every frame.</summary>
        public void RunUntil(Func<bool> done, float seconds, Action? each = null)
        {
            for (int i = 0; i < seconds * 60 && !done(); i++)
            {
                World.Host.Step();
                each?.Invoke();
            }
        }

        public void Dispose() => World.Dispose();
    }

    // The racer waits at its spawn for the start, inside the arm's sweep: the arm comes round within a turn.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTurningArmKnocksARacerFromWhereItStands(bool obstacle)
    {
        using var world = new BuildWorld().IntoLevel();
        var p = PlayerController.Instance!;
        var at = p.Node.Position;
        if (obstacle) RaceProps.RotatingObstacle(world.Runtime, new ContentAssets(world.Runtime), at + new Vector3(2.2f, 0, 0), 0f, clockWise: false);
        float most = 0f;
        for (int i = 0; i < 60 * RaceProps.TurnSeconds; i++)
        {
            world.Host.Step();
            var moved = p.Node.Position - at;
            most = MathF.Max(most, new Vector2(moved.X, moved.Z).Length());
        }
        if (obstacle) Assert.True(most > 1f, $"the racer stood its ground ({most:0.00} moved at most)");
        else Assert.True(most < 0.05f, $"the racer moved with nothing to push it ({most:0.00})");
    }

    [Fact]
    public void AJumpPadThrowsTheRacerHighAndFaster()
    {
        JumpPad? pad = null;
        using var race = new Race((rt, a) => pad = RaceProps.JumpPad(rt, a, new Vector3(0, 0, 5f), 0f));
        var p = race.Player;
        float top = 0f, fastest = 0f;
        race.RunUntil(() => p.Node.Position.Z > 14f, 5f, () =>
        {
            top = MathF.Max(top, p.Node.Position.Y);
            fastest = MathF.Max(fastest, p.SpeedMultiplier);
        });
        Assert.InRange(top, 2.5f, 4f); // 8² / (2 · 9.81) = 3.3 above the ground
        Assert.True(fastest >= 1.45f, $"the pad added no speed ({fastest:0.00})");
        Assert.True(pad!.Owner.Get<ClipPlayer>()!.CurrentClip?.Name == "JumpPad_Bounce");
    }

    // A gate made as the level starts is open from 2.5 s to 5.5 s after it and shut from 6.2 s to 8 s; the
    // racer, off when the countdown ends, reaches one 20 ahead while it is shut.
    [Fact]
    public void AShutGateHoldsTheRacerUntilItSwingsOpen()
    {
        Gate? gate = null;
        using var race = new Race((rt, a) => gate = RaceProps.Gate(rt, a, new Vector3(0, 0, 20f), 0f, 8f));
        var p = race.Player;
        // Run until the racer stands at the shut gate (a quarter second without getting nearer), then see it
        // wait there and pass once the gate opens.
        float lastZ = float.NegativeInfinity;
        int still = 0;
        race.RunUntil(() => gate!.Close && still >= 15, 14f, () =>
        {
            float z = p.Node.Position.Z;
            still = z > 18.5f && z - lastZ < 0.005f ? still + 1 : 0;
            lastZ = z;
        });
        Assert.True(gate!.Close && still >= 15, "the racer never stood at the shut gate");
        float held = 0f;
        race.RunUntil(() => !gate.Close, 4f, () => { held += 1f / 60f; Assert.True(p.Node.Position.Z < 20f, "the racer went through the shut gate"); });
        Assert.False(gate.Close, "the gate did not open");
        Assert.True(held > 0.5f, $"held for {held:0.00} s only");
        race.RunUntil(() => p.Node.Position.Z > 21.5f, 2f);
        Assert.True(p.Node.Position.Z > 21.5f, "the racer did not pass the open gate");
        Assert.InRange(p.Node.Position.X, -1.5f, 1.5f);
    }
}
