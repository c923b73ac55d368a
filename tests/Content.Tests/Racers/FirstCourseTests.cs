using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Racers;

[Collection("Game")]
public sealed class FirstCourseTests
{
    [Fact]
    public void AutopilotPicksUpPlanksAndBridgesEveryGapWithoutDrowning()
    {
        using var w = new PilotWorld();
        var pilot = w.Pilot;
        var player = PlayerController.Instance!;
        int most = 0, laid = 0;
        float lowest = float.MaxValue;
        int last = 0;
        player.OnStackChange += n => { if (n < last) laid++; last = n; };
        // Up to the finish line: a racer that finishes behind a rival is out of the race from there.
        float finishZ = w.Host.Runtime.Find<FinishLine>()!.Node.Position.Z - 1f;
        for (int frame = 0; frame < 60 * 60 && player.Node.Position.Z < finishZ; frame++)
        {
            w.Host.Step();
            most = Math.Max(most, player.StackCount);
            if (player.IsMoving) lowest = MathF.Min(lowest, player.Node.Position.Y);
        }
        Assert.True(player.Node.Position.Z >= finishZ, $"the racer stopped at {player.Node.Position}");
        Assert.False(player.IsDead);
        Assert.False(player.InLimbo);
        Assert.True(most >= 20, $"it carried at most {most} planks");
        Assert.True(laid >= 10, $"it laid only {laid} planks");
        // It never came down into the water: the bridges carried it across every gap.
        Assert.True(lowest > 0f, $"it sank to {lowest}");
        Assert.True(pilot.Drags > 0);

        // Every gap between two islands holds a run of the player's laid tiles, but for one that a jump pad
        // at the island's end throws it over.
        var rt = w.Host.Runtime;
        var tiles = rt.FindAll<Platform>().Where(t => t.Owner.ActiveInHierarchy && t.Node.Parent == null && t.Col!.Enabled).ToList();
        var pads = rt.FindAll<JumpPad>().Select(p => p.Node.Position.Z).ToList();
        for (int i = 0; rt.FindObject("Island " + (i + 1)) != null; i++)
        {
            float end = Far(rt.FindObject("Island " + i)!, +1), start = Far(rt.FindObject("Island " + (i + 1))!, -1);
            if (pads.Any(z => z < end && z > end - 3f)) continue;
            int inGap = tiles.Count(t => t.Node.Position.Z > end && t.Node.Position.Z < start);
            // A racer whose last plank is laid short of the shore jumps the last stretch.
            Assert.True(inGap >= (start - end - JumpReach) / 0.7f, $"only {inGap} tiles in the gap from z {end} to {start}");
        }
    }

    // Level 4's gate stands across its third island and starts shut: the autopilot lines up with its
    // middle and runs through once it opens, rather than pressing into a post and stepping aside.
    [Fact]
    public void AutopilotRunsThroughAShutGateWithoutGettingStuck()
    {
        using var w = new PilotWorld(level: 4);
        var player = PlayerController.Instance!;
        var gate = w.Host.Runtime.Find<Gate>()!;
        float beyond = gate.Node.Position.Z + 1f;
        int frame = 0;
        for (; frame < 60 * 40 && player.Node.Position.Z < beyond; frame++) w.Host.Step();
        Assert.True(player.Node.Position.Z >= beyond, $"the racer is at {player.Node.Position} after {frame} frames, short of the gate at {gate.Node.Position}");
        var stuck = w.Host.Runtime.Log.Captured.Where(l => l.Text.Contains("stepping aside")).Select(l => l.Text).ToList();
        Assert.True(stuck.Count == 0, string.Join("\n", stuck));
    }

    // How far a running racer's jump off its last tile carries it, world units.
    private const float JumpReach = 1.5f;

    // The near (-1) or far (+1) edge of an island along the course.
    private static float Far(SceneObject island, int side) =>
        island.Node.Position.Z + side * island.Get<BoxCollider>()!.Size.Z / 2f;
}

/// <summary>The real build with the autopilot attached first, as the program does, so its presses
/// reach the widgets in the frame they are made; run into the first level.</summary>
internal sealed class PilotWorld : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pr-pilot-" + Guid.NewGuid().ToString("N"));

    public PilotWorld(int level = 1)
    {
        Directory.CreateDirectory(folder);
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Seed = 5, Log = new Log { Capture = true, ToConsole = false } });
        Host.Runtime.Prefs.SetInt("CurrentLevel", level);
        Pilot = Autopilot.Attach(Host.Runtime);
        GameBuild.Register(Host.Runtime);
        Host.Runtime.Scenes.LoadNow(0);
        Host.StepSeconds(2.2f);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Autopilot Pilot { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
