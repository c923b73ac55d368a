/*
 * Plays the revive offer through to its three endings: the time limit runs out, the player
 * refuses, or a video is watched. A test builds a RewardsWorld and calls Drown, which leaves the
 * offer open and the game running at a tenth of its speed. The host is then stepped in real
 * seconds while the bar, the time scale and the player's state are checked.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Rewards;

/// <summary>
/// xUnit does not run classes of one collection side by side, which these need because the world
/// takes its objects from static instances such as UIManager.Instance.
/// </summary>
[Collection("Game")]
public sealed class ReviveTests
{
    // The race under way, then the player's racer falls into the water and the offer opens.
    private static void Drown(RewardsWorld w)
    {
        w.Screens.TouchStart();
        w.Host.StepSeconds(3.1f);
        // Differs from the place of the fall in x, y and z, so a revive that left the racer where
        // it fell would show.
        w.Player.LastSafePoint = new Vector3(1, 0.5f, 7);
        w.Player.Node.Position = new Vector3(0, CharacterController.DEADZONE_Y - 1f, 5);
        w.Host.Step();
        Assert.True(w.Revive.Owner.ActiveSelf);
        w.Host.Step();
    }

    [Fact]
    public void DoingNothingTheBarEmptiesOverRealTimeWhileTheGameRunsAtATenthThenThePlayerDies()
    {
        using var w = new RewardsWorld(reviveSeconds: 3f);
        Drown(w);
        Assert.Equal(0.1f, w.Runtime.Time.TimeScale);
        double gameStart = w.Runtime.Time.Now;

        // Half of the 3 s limit leaves the bar at about 0.5, while the game clock moves only 1.5 *
        // 0.1 = 0.15 s.
        w.Host.StepSeconds(1.5f);
        Assert.InRange(w.Revive.FillBar!.FillAmount, 0.48f, 0.52f);
        Assert.InRange(w.Runtime.Time.Now - gameStart, 0.14, 0.16);
        Assert.True(w.Revive.Owner.ActiveSelf);
        Assert.False(w.Player.IsDead);

        // Brings the real time to 3.05 s, just past the limit.
        w.Host.StepSeconds(1.55f);
        Assert.True(w.Revive.TimeOut);
        Assert.Equal(0f, w.Revive.FillBar.FillAmount);
        Assert.False(w.Revive.Owner.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.True(w.Player.IsDead);
        Assert.False(w.Player.Owner.ActiveSelf);
        w.Host.StepSeconds(1.1f);
        Assert.True(w.Screens.DeathPanel!.ActiveSelf);
    }

    [Fact]
    public void AskingForAVideoFreezesTheBarAndWithoutOneTheOfferWaitsForTheRefusal()
    {
        using var w = new RewardsWorld(reviveSeconds: 3f);
        Drown(w);
        w.Host.StepSeconds(1f);

        w.Revive.ReviveAD();
        float frozen = w.Revive.FillBar!.FillAmount;
        Assert.InRange(frozen, 0.6f, 0.7f);
        // Together with the first second this is 5 s, past the 3 s limit, so an unchanged bar
        // shows that the countdown has stopped.
        w.Host.StepSeconds(4f);
        Assert.Equal(frozen, w.Revive.FillBar.FillAmount);
        Assert.True(w.Revive.Owner.ActiveSelf);
        Assert.Equal(0.1f, w.Runtime.Time.TimeScale);
        Assert.False(w.Player.IsDead);

        w.Revive.Reject();
        Assert.False(w.Revive.Owner.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.True(w.Player.IsDead);
    }

    [Fact]
    public void AWatchedVideoRevivesThePlayerAtItsSafePointBeforeTheGameSpeedsUpAgain()
    {
        using var w = new RewardsWorld(videoReady: true, reviveSeconds: 3f);
        Drown(w);

        w.Revive.ReviveAD();
        Assert.True(w.Ads.Overlay.IsShowing);
        // The video plays on real time past the offer's own time limit; the offer waits for it.
        w.Ads.StepUntil(() => !w.Revive.Owner.ActiveSelf, "the revive");

        // Skip(1) drops the entry from when the graphics were first shown; the single 0.1 left
        // means they came back while the game was still slow.
        Assert.Equal(new[] { 0.1f }, w.Shown.Seen.Skip(1));
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.False(w.Player.IsDead);
        Assert.False(w.Player.InLimbo);
        Assert.Equal(new Vector3(1, 0.5f, 7), w.Player.Node.Position);
        w.Host.StepSeconds(2f);
        Assert.False(w.Screens.DeathPanel!.ActiveSelf);
    }
}
