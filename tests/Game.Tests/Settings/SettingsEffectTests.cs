/*
 * Follows a change of the volume settings from GameSettings through the runtime's audio groups to
 * a recording device, then into a second run on the same data folder. The first host has to be
 * disposed before the second one opens that folder, and the folder is deleted last. A separate
 * table-driven test steps single settings through their choices and reads the result as the text
 * shown to the player.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Settings;

/// <summary>What a change of the settings does to the sound that reaches the device, and that it is kept.</summary>
[Collection("Game")]
public sealed class SettingsEffectTests
{
    /// <summary>A sound device that keeps each voice's last volume.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// Keyed by voice number. Entries stay after Stop, so a clip's volume can still be read
        /// once its voice has ended.
        /// </summary>
        public readonly Dictionary<int, (string Clip, float Volume)> Voices = new();
        private int next;
        public bool IsAvailable => true;
        /// <summary>
        /// Voice numbers count up from 0 and are not reused, so a second beep gets its own entry
        /// and does not overwrite the first.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) { Voices[next] = (clip.Name, volume); return next++; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { if (Voices.TryGetValue(voice, out var v)) Voices[voice] = (v.Clip, volume); }
        public void Update() { }
        public void Dispose() { }
        /// <summary>
        /// Takes the newest voice of the clip. This leans on the dictionary listing entries in the
        /// order they were added, which holds while nothing is removed. It throws if the clip was
        /// never played.
        /// </summary>
        public float Last(string clip) => Voices.Last(v => v.Value.Clip == clip).Value.Volume;
    }

    private static readonly AudioClip Song = new("song", new float[44100 * 4]);
    private static readonly AudioClip Beep = new("beep", new float[4410]);

    [Fact]
    public void MusicAndEffectVolumesScaleWhatTheDeviceGetsAndTheMusicChangesWhilePlaying()
    {
        var dir = Directory.CreateTempSubdirectory("pr-volume-").FullName;
        var device = new RecordingDevice();
        try
        {
            using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = dir, Audio = device, Log = new Log { ToConsole = false } }))
            {
                var rt = host.Runtime;
                new SceneObject(rt, "Audio").Add<HyperAudioManager>();
                host.Step();
                new HyperAudioEvent(Song, ClipType.music, 0.8f).PlayClip();
                new HyperAudioEvent(Beep, ClipType.sfx, 0.5f).PlayClip();
                // Both groups start at full volume, so the device gets the events' own levels
                // unscaled.
                Assert.Equal((0.8f, 0.5f), (device.Last("song"), device.Last("beep")));

                GameSettings.Of(rt).Update(s => s with { MusicVolume = 0.5f, EffectsVolume = 0.2f });
                // 0.8 of the event times 0.5 of the setting. No event is played in between, so the
                // new volume has to reach the voice that is already sounding.
                Assert.Equal(0.4f, device.Last("song"), 4);                  // the playing music at once
                new HyperAudioEvent(Beep, ClipType.sfx, 0.5f).PlayClip();
                // 0.5 times 0.2, compared to four decimals because the float product need not be
                // exact.
                Assert.Equal(0.1f, device.Last("beep"), 4);
                // The events keep their own levels; the player's volume is over them.
                Assert.Equal(0.5f, rt.Audio.Played[^1].Volume);

                GameSettings.Of(rt).Update(s => s with { MusicVolume = 0f });
                Assert.Equal(0f, device.Last("song"));
            }

            // The next run starts with the stored volumes.
            var again = new RecordingDevice();
            // Declared inside the try block, so this host is disposed before the finally clause
            // deletes its folder.
            using var next = new HeadlessHost(new RuntimeOptions { DataFolder = dir, Audio = again, Log = new Log { ToConsole = false } });
            // Called for its effect on the runtime, as the result is dropped: the group volumes
            // are read right after it.
            _ = GameSettings.Of(next.Runtime);
            // Music holds the last value set, 0. Effects still holds 0.2, because the later update
            // changed the music alone.
            Assert.Equal((0f, 0.2f), (next.Runtime.Audio.GroupVolume(AudioGroup.Music), next.Runtime.Audio.GroupVolume(AudioGroup.Effects)));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row starts from the defaults and gives the text after one and after two steps. Music is
    /// at 100% already, so stepping up stays there, while stepping down gives 90% and then 80%. The
    /// frame rate cap starts at its low end, NO CAP, and goes up to 30 and 60. Steps need not be
    /// even: text scale goes from 100% to 90% to 75%.
    /// </summary>
    [Theory]
    [InlineData(SettingKind.MusicVolume, 1, "100%", "100%")]
    [InlineData(SettingKind.MusicVolume, -1, "90%", "80%")]
    [InlineData(SettingKind.FrameRateCap, 1, "30 FPS", "60 FPS")]
    [InlineData(SettingKind.FrameRateCap, -1, "NO CAP", "NO CAP")]
    [InlineData(SettingKind.UiScale, 1, "105%", "110%")]
    [InlineData(SettingKind.TextScale, -1, "90%", "75%")]
    [InlineData(SettingKind.RenderScale, -1, "90%", "80%")]
    [InlineData(SettingKind.Palette, 1, "COLOUR-BLIND SAFE", "STANDARD")]
    [InlineData(SettingKind.Vsync, -1, "ON", "OFF")]
    public void EachStepMovesToTheNextChoiceAndStopsAtTheEnds(SettingKind kind, int direction, string once, string twice)
    {
        var s = SettingChoices.Step(new SettingsData(), kind, direction);
        Assert.Equal(once, SettingChoices.Describe(s, kind, vibrating: true));
        s = SettingChoices.Step(s, kind, direction);
        Assert.Equal(twice, SettingChoices.Describe(s, kind, vibrating: true));
        // A value between two choices (from a hand-edited file) steps to the next one that way.
        Assert.Equal(0.8f, SettingChoices.Step(new SettingsData { MusicVolume = 0.85f }, SettingKind.MusicVolume, -1).MusicVolume);
    }
}
