using System.Numerics;
using System.Text;
using PlankRacers.Content.Characters;
using PlankRacers.Content.Racers;
using PlankRacers.Engine;
using PlankRacers.Game;
using PlankRacers.Content.Tests.Racers;

namespace PlankRacers.Content.Tests.Characters;

/// <summary>
/// Looks left alone while nobody sees them (racer poses, bobbing pick-ups, the column sway) must never change a
/// race. The same level is played twice by the autopilot with the same seed: once headless, where nothing is ever
/// seen, and once with a draw that sees every renderer each frame, so everything is posed, bobbed and swayed.
/// </summary>
[Collection("Game")]
public sealed class UnseenLookTests
{
    /// <summary>Frames of play after the level has loaded: the countdown, the race and the finish.</summary>
    private const int Frames = 60 * 48;

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)] // racers climb onto ledges there: the climb's root motion moves them
    public void WhatIsSeenNeverChangesTheRace(int level, bool climbs)
    {
        var unseen = Play(level, seeEverything: false);
        var seen = Play(level, seeEverything: true);

        if (climbs) Assert.True(unseen.Climbs > 0, "nobody climbed: the climb's root motion went untested");
        Assert.Equal(unseen.Frames.Count, seen.Frames.Count);
        for (int i = 0; i < unseen.Frames.Count; i++)
            Assert.True(unseen.Frames[i] == seen.Frames[i], $"frame {i} differs:\n unseen {unseen.Frames[i]}\n seen   {seen.Frames[i]}");
        Assert.Equal(unseen.Climbs, seen.Climbs);

        // And the two runs did differ in what they drew: posed racers and bobbing pieces only where seen.
        Assert.True(seen.PosedFrames > Frames / 2, $"seen racers were posed in only {seen.PosedFrames} frames");
        Assert.Equal(0, unseen.PosedFrames);
        Assert.True(seen.BobbedPieces > 0 && unseen.BobbedPieces == 0,
            $"pieces away from home: {seen.BobbedPieces} seen, {unseen.BobbedPieces} unseen");
    }

    private sealed record Run(List<string> Frames, int Climbs, int PosedFrames, int BobbedPieces);

    private static Run Play(int level, bool seeEverything)
    {
        using var w = new PilotWorld(level);
        var rt = w.Host.Runtime;
        Action? draw = seeEverything ? () => SeeEverything(rt) : null;
        var frames = new List<string>(Frames);
        var racers = new List<CharacterController>();
        var text = new StringBuilder();
        int climbs = 0, posed = 0;
        for (int f = 0; f < Frames; f++)
        {
            rt.Step(HeadlessHost.FrameSeconds, draw);
            racers.Clear();
            rt.FindAll(racers);
            text.Clear();
            bool anyPosed = false;
            foreach (var r in racers.OrderBy(r => r.Owner.Name, StringComparer.Ordinal))
            {
                var p = r.Node.Position;
                text.Append(r.Owner.Name).Append(' ').Append(Bits(p.X)).Append(',').Append(Bits(p.Y)).Append(',').Append(Bits(p.Z))
                    .Append(' ').Append(r.Owner.ActiveInHierarchy).Append(r.IsDead).Append(r.IsClimbing).Append(' ').Append(r.StackCount);
                if (r.Anim is { } a)
                {
                    var s = a.GetCurrentState();
                    text.Append(' ').Append(s.Name).Append(' ').Append(Bits(s.NormalisedTime)).Append(' ').Append(a.IsInTransition());
                    if (s.IsName(RacerAnimator.Climb) && s.NormalisedTime < 0.05f) climbs++;
                    anyPosed |= !a.IsPoseSkipped && a.Culling == AnimatorCulling.PoseWhenVisible;
                }
                text.Append(" | ");
            }
            frames.Add(text.ToString());
            if (anyPosed) posed++;
        }
        int bobbed = rt.FindAll<PickUpBob>().Count(b => b.Owner.ActiveInHierarchy && MathF.Abs(b.Node.LocalPosition.Y - 0.3f) > 1e-3f);
        return new Run(frames, climbs, posed, bobbed);
    }

    /// <summary>A draw that sees every live renderer, as a camera with everything in view would.</summary>
    private static void SeeEverything(Runtime rt)
    {
        var list = rt.Graphics.MeshRenderers;
        for (int i = 0; i < list.Count; i++) list[i].MarkVisible();
    }

    private static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8");
}
