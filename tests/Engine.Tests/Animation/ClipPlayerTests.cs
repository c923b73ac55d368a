/*
 * Checks the player that runs keyed clips on an object: events, restarts, wrap modes, tracks on
 * component members, stopping, rewinding and automatic start. Player builds the object with a
 * Panel child and adds the given clips without starting one, so a test calls Play, steps the host
 * by seconds and then reads the node, the component or the error log. Gate receives clip events
 * and answers by playing another clip, while FakeImage supplies the members that member tracks
 * write to. The caller of Player owns the returned host and disposes it.
 */
using System.Numerics;

namespace PlankRacers.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>Opens and closes for as long as each clip ends with its event, as the course gates do.</summary>
    private sealed class Gate : Behaviour
    {
        /// <summary>
        /// Names the clip taken to be playing: true stands for Gate_Close. A test has to start with
        /// that clip, or the first event would choose the wrong successor.
        /// </summary>
        public bool Close = true;
        public int Completed;
        public readonly List<string> Said = new();
        /// <summary>
        /// Runs from inside the clip's own event and starts the opposite clip on the same player.
        /// The old value picks the clip: with Close true it plays Gate_Open and leaves Close false,
        /// so the next call plays Gate_Close.
        /// </summary>
        public void AnimComplete()
        {
            Completed++;
            bool was = Close;
            Close = !Close;
            Owner.Get<ClipPlayer>()!.Play("Gate_" + (was ? "Open" : "Close"));
        }
        /// <summary>
        /// Nothing calls this directly. The event finds it by its name in text, private or not, so
        /// renaming it breaks the test without a compile error.
        /// </summary>
        private void Say(string text) => Said.Add(text);
    }

    /// <summary>Stand in for UI widgets: the player only knows them by type and member name; the colour lives on the
    /// base class, as widgets keep it.</summary>
    private abstract class FakeWidget : Component
    {
        public Color Color = Color.White;
    }

    private sealed class FakeImage : FakeWidget
    {
        public float Fill { get; set; } = 1f;
    }

    /// <summary>
    /// The event sits exactly at the clip's 0.5 s length, so it also covers an event on the very
    /// last moment.
    /// </summary>
    private static AnimationClipData GateClip(string name) =>
        new AnimationClipData(name, 0.5f)
            .AddEvent(0.5f, nameof(Gate.AnimComplete));

    private static (HeadlessHost, ClipPlayer) Player(params AnimationClipData[] clips)
    {
        var host = AnimTestHost.Make();
        var obj = new SceneObject(host.Runtime, "obj");
        new SceneObject(host.Runtime, "Panel", obj.Node).Add<FakeImage>();
        var player = obj.Add<ClipPlayer>();
        foreach (var c in clips) player.AddClip(c);
        return (host, player);
    }

    [Fact]
    public void AnEventCallsItsMethodAtItsTimeAndMayPlayTheNextClip()
    {
        var (host, player) = Player(GateClip("Gate_Open"), GateClip("Gate_Close"));
        using var _ = host;
        var gate = player.Owner.Add<Gate>();
        player.Play("Gate_Close");

        host.StepSeconds(0.45f);
        Assert.Equal(0, gate.Completed);
        // At 0.55 s the event has fired once and the clip it started has been running for about
        // 0.05 s.
        host.StepSeconds(0.1f);
        Assert.Equal(1, gate.Completed);
        Assert.True(player.IsPlaying("Gate_Open"));
        // Gate_Open ends at about 1 s, inside this stretch, and its event brings Gate_Close back.
        host.StepSeconds(0.5f);
        Assert.Equal(2, gate.Completed);
        Assert.True(player.IsPlaying("Gate_Close"));
    }

    [Fact]
    public void EventsPassTheirArgumentAndAMethodNobodyHasIsLoggedOnce()
    {
        var clip = new AnimationClipData("talk", 1f)
            .AddEvent(0f, "Say", "hello")
            .AddEvent(0.2f, "Shout")
            .AddEvent(0.6f, "Say", "bye");
        var (host, player) = Player(clip);
        using var _ = host;
        var gate = player.Owner.Add<Gate>();
        player.Play("talk");
        host.StepSeconds(1.1f);
        // The second pass shows that events fire anew on each Play, while the missing method is
        // not reported again. Hearing "bye" both times shows that the clip runs on past it.
        player.Play("talk");
        host.StepSeconds(1.1f);
        Assert.Equal(new[] { "hello", "bye", "hello", "bye" }, gate.Said);
        Assert.Equal(1, host.Runtime.Errors("'Shout'"));
    }

    [Fact]
    public void PlayRestartsAPlayingClipAndAnUnknownNameIsRefused()
    {
        var pop = new AnimationClipData("Coin_Pop", 0.3f);
        pop.AnimateScale("", new ClipKey<Vector3>(0f, Vector3.One), new ClipKey<Vector3>(0.3f, new Vector3(2f)));
        var (host, player) = Player(pop);
        using var _ = host;
        player.Play("Coin_Pop");
        host.StepSeconds(0.2f);
        // At 0.2 of 0.3 s the scale is 1 + 0.2 / 0.3 = 1.67.
        Assert.True(player.Node.LocalScale.X > 1.6f);

        player.Play("Coin_Pop");
        host.Step();
        Assert.InRange(player.PlayTime, 0f, 0.02f);
        // One frame after the restart the scale is about 1 + 0.017 / 0.3 = 1.06, so the value
        // starts over along with the time.
        Assert.InRange(player.Node.LocalScale.X, 1f, 1.1f);

        // A refused name returns false and leaves the running clip alone.
        Assert.False(player.Play("Coin_Pops"));
        Assert.True(player.IsPlaying("Coin_Pop"));
        Assert.Equal(1, host.Runtime.Errors("'Coin_Pops'"));
    }

    [Theory]
    [InlineData(ClipWrap.Once, 0.5f, 0.5f, true)]
    [InlineData(ClipWrap.Once, 1.5f, 1f, false)]
    [InlineData(ClipWrap.Loop, 1.25f, 0.25f, true)]
    [InlineData(ClipWrap.PingPong, 1.25f, 0.75f, true)]
    [InlineData(ClipWrap.ClampForever, 1.5f, 1f, true)]
    public void WrapModesDecideTheValueAfterTheEndAndWhetherItStillPlays(ClipWrap wrap, float seconds, float x, bool playing)
    {
        var slide = new AnimationClipData("slide", 1f, wrap);
        // Moves x from 0 to 1 over one second, so x reads out the wrapped clip time: after 1.25 s
        // Loop gives 0.25 and PingPong, on its way back, 0.75.
        slide.AnimatePosition("", new ClipKey<Vector3>(0f, Vector3.Zero), new ClipKey<Vector3>(1f, Vector3.UnitX));
        var (host, player) = Player(slide);
        using var _ = host;
        player.Play("slide");
        host.StepSeconds(seconds);
        Assert.Equal(x, player.Node.LocalPosition.X, 2);
        // Tells Once from ClampForever: both hold x at 1 after the end, but Once no longer counts
        // as playing.
        Assert.Equal(playing, player.IsPlaying());
    }

    [Fact]
    public void MemberTracksDriveAColourFieldAndAFloatPropertyOfAChildComponent()
    {
        var fade = new AnimationClipData("Toast_Pop", 1f);
        fade.AnimateMember("Panel", typeof(FakeImage), nameof(FakeImage.Color),
            new ClipKey<Color>(0f, Color.White.WithAlpha(0f)), new ClipKey<Color>(1f, Color.Red));
        // Names the component type by text where the track above passes the type itself, and
        // drives a property instead of a field.
        fade.AnimateMember("Panel", nameof(FakeImage), nameof(FakeImage.Fill),
            new ClipKey<float>(0f, 0f, KeyInterpolation.Step), new ClipKey<float>(0.5f, 0.8f));
        fade.AnimateMember("Panel", typeof(FakeImage), "Opacity", new ClipKey<float>(0f, 1f)); // no such member
        var (host, player) = Player(fade);
        using var _ = host;
        var image = player.Owner.Node.Find("Panel")!.Owner.Get<FakeImage>()!;

        player.Play("Toast_Pop");
        // A quarter of the way, green has gone from 1 to 0.75 and alpha from 0 to 0.25. Fill is
        // still before its second key at 0.5 s.
        host.StepSeconds(0.25f);
        Assert.Equal(0f, image.Fill);             // stepped key holds
        Assert.Equal(0.75f, image.Color.G, 2);    // halfway from white towards red...
        Assert.Equal(0.25f, image.Color.A, 2);    // ...and fading in
        host.StepSeconds(0.5f);
        Assert.Equal(0.8f, image.Fill);
        Assert.Equal(1, host.Runtime.Errors("'Opacity'"));
    }

    [Fact]
    public void StopKeepsTheValuesAndRewindPutsBackTheFirstOnes()
    {
        var grow = new AnimationClipData("CollectNum_Pop", 1f);
        grow.AnimateScale("", new ClipKey<Vector3>(0f, new Vector3(0.5f)), new ClipKey<Vector3>(1f, new Vector3(1.5f)));
        var (host, player) = Player(grow);
        using var _ = host;
        player.Play("CollectNum_Pop");
        host.StepSeconds(0.5f);
        player.Stop();
        // Half a second more would carry the scale to 1.5 if the clip were still running.
        host.StepSeconds(0.5f);
        Assert.False(player.IsPlaying());
        Assert.Equal(1f, player.Node.LocalScale.X, 2);
        player.Rewind();
        // Read without a step in between, so Rewind has to write the first key's value itself.
        Assert.Equal(0.5f, player.Node.LocalScale.X, 3);
    }

    [Fact]
    public void APlayerSetToPlayAutomaticallyStartsWhenShownAgain()
    {
        var spin = new AnimationClipData("Obstacle_Rotate", 1f, ClipWrap.Loop);
        spin.AnimateEuler("", new ClipKey<Vector3>(0f, Vector3.Zero), new ClipKey<Vector3>(1f, new Vector3(0, 360f, 0)));
        var (host, player) = Player(spin);
        using var _ = host;
        player.Clip = spin;
        player.PlayAutomatically = true;
        // The player was already live when the flag was set, so the object is hidden and shown
        // again to bring about the automatic start.
        player.Owner.SetActive(false);
        player.Owner.SetActive(true);
        host.StepSeconds(0.5f);
        Assert.True(player.IsPlaying("Obstacle_Rotate"));
        Assert.Equal(180f, player.Node.LocalEuler.Y, 1); // angles interpolate, so a full turn turns
    }
}
