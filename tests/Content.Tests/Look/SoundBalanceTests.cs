/*
 * Measures the generated sound samples directly, then checks how the music plays in a running
 * game. Loudness is compared in decibels after each event's volume is applied, so changing either
 * a clip or its volume can move a sound out of its place. Effects are judged by their loudest
 * short window and the music by its level over the whole clip. The last test goes through the
 * build and reads the audio system's list of played clips.
 */
using PlankRacers.Content.Sounds;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Look;

[Collection("Game")]
public sealed class SoundBalanceTests
{
    /// <summary>
    /// The host is disposed before the assets are used, so the tests may read sample data from the
    /// result but not play it.
    /// </summary>
    private static ContentAssets Assets()
    {
        using var host = new HeadlessHost();
        return new ContentAssets(host.Runtime);
    }

    // How loud an effect is heard: its loudest 50 ms at its event's volume, in decibels.
    private static float HeardDb(HyperAudioEvent e) => SoundLevels.Db(SoundLevels.LoudestWindowRms(e.clip!.Samples, e.clip.SampleRate) * e.volume);

    [Fact]
    public void EveryEffectIsAudibleUnclippedAndStartsAndEndsWithoutAClick()
    {
        var effects = Assets().SoundEffects;
        // Names must differ because the loudness test keys a dictionary by clip name, and a
        // duplicate would throw there.
        Assert.Equal(effects.Count, effects.Select(e => e.clip!.Name).Distinct().Count());
        Assert.All(effects, e =>
        {
            var c = e.clip!;
            Assert.Equal(ClipType.sfx, e.clipType);
            float peak = SoundLevels.Peak(c.Samples);
            // The lower bound catches an effect that is nearly silent, the upper one a peak that
            // goes over the limit.
            Assert.InRange(peak, 0.2f, SoundLevels.PeakLimit);
            Assert.All(c.Samples, s => Assert.True(float.IsFinite(s)));
            // A clip that begins or ends far from zero makes the speaker jump, which is heard as a
            // click.
            Assert.True(MathF.Abs(c.Samples[0]) < 0.05f && MathF.Abs(c.Samples[^1]) < 0.02f, $"{c.Name} clicks");
            Assert.InRange(c.Length, 0.05f, 4f);
        });
    }

    [Fact]
    public void EffectsSitInOneBandWithTheFrequentOnesUnderTheRareOnes()
    {
        var a = Assets();
        var heard = a.SoundEffects.ToDictionary(e => e.clip!.Name, HeardDb);
        float top = heard.Values.Max(), bottom = heard.Values.Min();
        // On failure the message lists the level of every effect, which shows the one that widened
        // the band.
        Assert.True(top - bottom <= 10f, string.Join(", ", heard.Select(h => $"{h.Key} {h.Value:0.0} dB")));
        // Steps, pick-ups and laid planks come many times a second; a push or the finish are moments.
        foreach (var frequent in new[] { a.FootStep, a.StackCollect, a.PlatformDrop })
            foreach (var rare in new[] { a.Push_sfx, a.Finish_sfx, a.DrownSF })
                Assert.True(HeardDb(frequent) < HeardDb(rare), $"{frequent.clip!.Name} is louder than {rare.clip!.Name}");
    }

    [Fact]
    public void MusicIsALoopOfHalfAMinuteWithNoSeamAndSitsUnderTheEffects()
    {
        var a = Assets();
        var music = a.Music;
        Assert.Equal(ClipType.music, music.clipType);
        var s = music.clip!.Samples;
        Assert.InRange(music.clip.Length, 20f, 40f);
        Assert.InRange(SoundLevels.Peak(s), 0.2f, SoundLevels.PeakLimit);
        // No click where the loop wraps: the step across it is no bigger than the steps inside.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // When the loop wraps, the last sample is followed by the first, so their difference is
        // the step heard at the seam.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep);
        // Quiet enough that every effect is heard over it.
        float musicDb = SoundLevels.Db(SoundLevels.Rms(s) * music.volume);
        // Footsteps are left out of the 3 dB margin; the other effects must keep it, though they
        // too are measured at their loudest window.
        Assert.All(a.SoundEffects.Where(e => e != a.FootStep), e => Assert.True(HeardDb(e) > musicDb + 3f, $"{e.clip!.Name} drowns in the music"));
        // It does not stop halfway: every second has sound.
        for (int sec = 0; sec + 1 <= (int)music.clip.Length; sec++)
            Assert.True(SoundLevels.Rms(s[(sec * music.clip.SampleRate)..((sec + 1) * music.clip.SampleRate)]) > 0.03f, $"silence at {sec} s");
    }

    [Fact]
    public void TheSoundSetIsMadeOnceAndSharedByEveryRuntime()
    {
        var first = Assets();
        var second = Assets();
        // Each call to Assets uses a new host, so the same clip object in both shows that the
        // samples were not generated twice.
        Assert.Same(first.Music.clip, second.Music.clip);
        Assert.Same(first.FootStep.clip, second.FootStep.clip);
    }

    [Fact]
    public void MusicStartsWithTheGameLoopsAndCarriesOnAcrossALevelLoad()
    {
        using var w = new BuildWorld(storedLevel: 1);
        w.Host.Step();
        // Single fails when the music was started twice as well as when it was not started at all.
        var music = w.Runtime.Audio.Played.Single(p => p.Clip == "Music");
        Assert.True(music.Loop);
        w.IntoLevel();
        GameManager.Instance!.LoadNextLevel();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(2, w.Runtime.Scenes.ActiveIndex);
        // The count is still one after the next level has loaded, so the music was carried over
        // and not restarted.
        Assert.Equal(1, w.Played("Music"));
        Assert.True(HyperAudioManager.Instance!.musicSource!.IsPlaying);
    }
}
