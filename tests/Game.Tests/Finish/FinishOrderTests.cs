using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game.Tests.Racers;

namespace PlankRacers.Game.Tests.Finish;

/// <summary>
/// The racer rig's level with its finish line made a real trigger across the course at z = 50, five
/// podium spots behind it, and a row of stands with multipliers 2, 3 and 5 (the last ends the run),
/// all on one long island. Racers are put into the triggers and the real physics reports them.
/// </summary>
public sealed class FinishRig : IDisposable
{
    public static readonly int[] Multipliers = { 2, 3, 5 };

    public FinishRig()
    {
        Rig = new RacerRig();
        Rig.Ground(0, 60, new Vector3(30, 1, 60));
        Line = Rig.Runtime.Find<FinishLine>()!;
        Line.Owner.Add<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1, 0); c.Size = new Vector3(12, 2, 1); });
        Spots = new Node[5];
        for (int i = 0; i < Spots.Length; i++)
        {
            var spot = new SceneObject(Rig.Runtime, "Spot " + i, Line.Node);
            spot.Node.LocalPosition = new Vector3(-4f + 2f * i, 0, 4f);
            spot.Node.LocalRotation = MathX.Heading(180f);
            Spots[i] = spot.Node;
        }
        Line.PlacementPoints = Spots;
        Line.CameraLockPoint = new SceneObject(Rig.Runtime, "CameraLock", Line.Node).Node;

        var row = new SceneObject(Rig.Runtime, "Stands");
        row.Node.Position = new Vector3(0, 0, 60);
        Stands = new MultiplierStand[Multipliers.Length];
        for (int i = 0; i < Stands.Length; i++)
        {
            var o = new SceneObject(Rig.Runtime, "Stand " + i, row.Node);
            o.Node.LocalPosition = new Vector3(0, 0, 6f * i);
            o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1, 0); c.Size = new Vector3(8, 2, 1); });
            var stop = new SceneObject(Rig.Runtime, "Stop", o.Node);
            stop.Node.LocalPosition = new Vector3(0, 0, 2f);
            var cam = new SceneObject(Rig.Runtime, "Cam", o.Node);
            int m = Multipliers[i];
            bool last = i == Stands.Length - 1;
            Stands[i] = o.Add<MultiplierStand>(s => { s.Multiplier = m; s.IsLastPoint = last; s.StopPoint = stop.Node; s.CameraPoint = cam.Node; });
        }
        Row = row.Add<StandsManager>(s => { s.Stands = Stands; s.StandMaxLength = 1f; s.ActivationRate = 0.1f; });
    }

    public RacerRig Rig { get; }
    public FinishLine Line { get; }
    public Node[] Spots { get; }
    public MultiplierStand[] Stands { get; }
    public StandsManager Row { get; }

    /// <summary>Puts a racer into the trigger of <paramref name="target"/> and lets physics report it.</summary>
    public void Enter(CharacterController racer, Node target)
    {
        racer.Node.Position = target.Position + new Vector3(0, 0.05f, 0);
        Rig.Steps(2);
    }

    public void Dispose() => Rig.Dispose();
}

[Collection("Game")]
public sealed class FinishOrderTests
{
    [Fact]
    public void AComputerWinnerTakesTheTopSpotAndThePlayerNextTheSecondWithTheCameraLocked()
    {
        using var f = new FinishRig();
        var ai = f.Rig.Racer<PlainRacer>(new Vector3(-6, 0, 40));
        RacerRig.Animate(ai);
        var player = f.Rig.Racer<PlayerController>(new Vector3(6, 0, 40));
        int wins = 0;
        FinishLine.OnPlayerWin += () => wins++;
        f.Rig.Steps(3);
        var core = GameManager.Instance!;
        core.CheckPlacement = true;

        f.Enter(ai, f.Line.Node);
        Assert.Equal(new CharacterController[] { ai }, FinishLine.Placements);
        Assert.Equal(1, wins);
        Assert.False(core.CheckPlacement);
        Assert.True(ai.IsDead);
        f.Enter(player, f.Line.Node);
        Assert.Equal(new CharacterController[] { ai, player }, FinishLine.Placements);
        Assert.Equal(1, wins);
        Assert.False(player.BonusMode);
        Assert.True(CameraController.Instance!.IsLocked);
        Assert.Equal(3, f.Line.CurrentPlacement);

        f.Rig.Steps(150);
        Assert.Equal(f.Spots[0].Position, ai.Node.Position);
        Assert.Equal(f.Spots[1].Position, player.Node.Position);
        Assert.True(ai.Anim!.GetCurrentState().IsName("Win"));
        Assert.All(f.Stands, s => Assert.False(s.Owner.ActiveSelf));
        // Crossing again records nothing.
        f.Enter(ai, f.Line.Node);
        Assert.Equal(2, FinishLine.Placements.Count);
    }

    [Fact]
    public void ARacerPushedOutIsNotRecordedAndUsesUpNoPlacement()
    {
        using var f = new FinishRig();
        var out1 = f.Rig.Racer<TestRacer>(new Vector3(-6, 0, 40));
        var ai = f.Rig.Racer<PlainRacer>(new Vector3(6, 0, 40));
        f.Rig.Steps(3);
        out1.PushOut();
        f.Enter(out1, f.Line.Node);
        Assert.Empty(FinishLine.Placements);
        f.Enter(ai, f.Line.Node);
        Assert.Equal(new CharacterController[] { ai }, FinishLine.Placements);
        Assert.Equal(2, f.Line.CurrentPlacement);
    }

    // Stands the winning player runs into, in order -> multiplier paid and where the run ends
    // (-1: the top podium spot; otherwise that stand's stop point).
    [Theory]
    [InlineData(new int[0], 1, -1)]
    [InlineData(new[] { 0 }, 2, 0)]
    [InlineData(new[] { 0, 1, 0 }, 3, 1)] // a second touch of a reached stand changes nothing
    [InlineData(new[] { 0, 1, 2 }, 5, 2)] // the last stand ends the run at once
    public void AWinningPlayerRunsTheStandsAndEndsAtTheLastOneReached(int[] touched, int multiplier, int endAt)
    {
        using var f = new FinishRig();
        var player = f.Rig.Racer<PlayerController>(new Vector3(0, 0, 40));
        f.Rig.Steps(3);
        var start = new Vector3[f.Stands.Length];
        for (int i = 0; i < start.Length; i++) start[i] = f.Stands[i].Node.LocalPosition;
        Assert.All(f.Stands, s => Assert.False(s.Owner.ActiveSelf));

        f.Enter(player, f.Line.Node);
        Assert.True(player.BonusMode);
        Assert.Equal(1, player.Multiplier);
        Assert.Equal(f.Spots[0].Position, player.MultiplierPoint);
        Assert.True(f.Stands[0].Owner.ActiveSelf);
        Assert.False(f.Stands[1].Owner.ActiveSelf);
        f.Rig.Steps(15);
        Assert.All(f.Stands, s => Assert.True(s.Owner.ActiveSelf));
        // The first stand never moves; the last one neither.
        Assert.Equal(start[0], f.Stands[0].Node.LocalPosition);
        Assert.Equal(start[^1], f.Stands[^1].Node.LocalPosition);
        Assert.InRange(MathF.Abs(f.Stands[1].Node.LocalPosition.Z - start[1].Z), 0f, 0.25f);

        foreach (int i in touched) f.Enter(player, f.Stands[i].Node);
        bool ended = touched.Length > 0 && f.Stands[touched[^1]].IsLastPoint;
        Assert.Equal(ended, player.rb!.IsKinematic);
        if (!ended) player.Land(); // it fell from a jump, or reached no stand
        f.Rig.Steps(40);
        Assert.Equal(multiplier, player.Multiplier);
        var end = endAt < 0 ? f.Spots[0].Position : f.Stands[endAt].StopPoint!.Position;
        Assert.True(Vector3.Distance(end, player.Node.Position) < 1e-3f, $"ended at {player.Node.Position}, not {end}");
    }
}
