using PlankRacers.Engine;

namespace PlankRacers.Content.Sounds;

/// <summary>
/// Every synthesized clip of the game, made once per process on first use and shared by all
/// runtimes (clips are never changed after they are made). The effects and the music are made on
/// parallel threads, so start-up waits only for the longest of them.
/// </summary>
internal sealed class SoundSet
{
    private static readonly Lazy<SoundSet> Instance = new(() => new SoundSet(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's sound set.</summary>
    public static SoundSet Shared => Instance.Value;

    private SoundSet()
    {
        AudioClip? music = null;
        var musicTask = Task.Run(() => music = MusicLoop.Make());
        CountDown = SoundSynth.CountDown();
        CoinCollect = SoundSynth.CoinCollect();
        StackCollect = SoundSynth.StackCollect();
        PlatformDrop = SoundSynth.PlatformDrop();
        FootStep = SoundSynth.FootStep();
        Drown = SoundSynth.Drown();
        Push = SoundSynth.Push();
        Finish = SoundSynth.Finish();
        StandChime = SoundSynth.StandChime();
        musicTask.Wait();
        Music = music!;
    }

    public AudioClip CountDown { get; }
    public AudioClip CoinCollect { get; }
    public AudioClip StackCollect { get; }
    public AudioClip PlatformDrop { get; }
    public AudioClip FootStep { get; }
    public AudioClip Drown { get; }
    public AudioClip Push { get; }
    public AudioClip Finish { get; }
    public AudioClip StandChime { get; }
    public AudioClip Music { get; }
}
