/*
 * Checks how audio events reach the manager's two sources: effects overlap on one, music replaces
 * music on the other, and an event that cannot be played adds no entry to the list of played
 * clips. World boots a test world with the manager in it, steps it once and hands back both.
 * Events are never given a manager, so a test must build its world before it plays anything, and
 * it disposes that world at the end.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another; that matters because
/// HyperAudioManager.Instance is static and shared by the whole process.
/// </summary>
[Collection("Game")]
public sealed class AudioTests
{
    private static readonly AudioClip Beep = new("beep", new float[44100]);
    private static readonly AudioClip Boop = new("boop", new float[44100]);
    private static readonly AudioClip Song = new("song", new float[44100 * 4]);
    private static readonly AudioClip Tune = new("tune", new float[44100 * 4]);

    private static (TestWorld, HyperAudioManager) World()
    {
        var w = new TestWorld();
        w.Build(levels: 2, first: 0, boot: rt => new SceneObject(rt, "Audio").Add<HyperAudioManager>());
        w.Step();
        return (w, HyperAudioManager.Instance!);
    }

    [Fact]
    public void EffectsOverlapAndMusicIsReplacedFromItsStart()
    {
        var (w, audio) = World();
        using var _ = w;
        new HyperAudioEvent(Song, ClipType.music, 0.5f).PlayClip();
        new HyperAudioEvent(Beep, ClipType.sfx, 0.8f).PlayClip();
        new HyperAudioEvent(Boop, ClipType.sfx, 0.3f).PlayClip();
        Assert.Equal(new[] { "song", "beep", "boop" }, w.Runtime.Audio.Played.Select(p => p.Clip));
        // Skip(1) drops the song. Each entry keeps the volume it was played with: 0.8 stays
        // recorded although the source itself now stands at 0.3.
        Assert.Equal(new[] { 0.8f, 0.3f }, w.Runtime.Audio.Played.Skip(1).Select(p => p.Volume));
        Assert.Equal(0.3f, audio.sfxSource!.Volume);
        Assert.True(audio.musicSource!.IsPlaying);
        Assert.Same(Song, audio.musicSource.Clip);

        w.StepSeconds(1f);
        new HyperAudioEvent(Tune, ClipType.music, 0.9f).PlayClip();
        Assert.Same(Tune, audio.musicSource.Clip);
        Assert.Equal(0.9f, audio.musicSource.Volume);
        Assert.True(audio.musicSource.IsPlaying);

        // A fresh asset is an effect at full volume.
        var fresh = new HyperAudioEvent { clip = Beep };
        fresh.PlayClip();
        Assert.Equal(("beep", 1f, "Audio"), (w.Runtime.Audio.Played[^1].Clip, w.Runtime.Audio.Played[^1].Volume, w.Runtime.Audio.Played[^1].Output));
    }

    [Fact]
    public void FirstManagerOutlivesScenesAndALaterOneRemovesItself()
    {
        var (w, audio) = World();
        using var _ = w;
        w.Runtime.Scenes.Load(1);
        w.Step();
        var second = new SceneObject(w.Runtime, "Audio 2");
        second.Add<HyperAudioManager>();
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(audio, HyperAudioManager.Instance);
        Assert.False(audio.Owner.IsDestroyed);
        new HyperAudioEvent(Beep).PlayClip();
        Assert.Equal("Audio", w.Runtime.Audio.Played[^1].Output);
    }

    [Fact]
    public void UnknownClipTypeIsLoggedAndPlaysNothing()
    {
        var (w, _) = World();
        using var __ = w;
        // The cast passes an enum value that has no source behind it, and the next event has a
        // null clip; neither may add a played entry.
        new HyperAudioEvent(Beep, (ClipType)7).PlayClip();
        new HyperAudioEvent(null).PlayClip();
        Assert.True(w.Log.Contains(">>> ERROR : clip type has NO audioSource"));
        Assert.Empty(w.Runtime.Audio.Played);
    }
}
