/*
 * Turns play requests into integer voice handles and keeps two linked tables in step: a voice slot
 * names its clip entry and sound index, and that entry's VoiceOf names the slot back. Play loads
 * or finds the clip's sounds, picks one, claims a free slot and returns a handle, which Stop and
 * SetVolume check before they touch Raylib. Update has to run regularly, since it restarts loops
 * and frees the slots of finished one-shots. Dispose unloads the sounds and closes the device,
 * after which calls have no effect.
 */
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop;

/// <summary>
/// Plays the game's float PCM clips through Raylib. Each clip becomes one Raylib sound on first use
/// plus aliases for overlapping voices (up to <see cref="VoicesPerClip"/>; the oldest one-shot gives
/// way after that). Loops restart from a per-frame check. Without an output device every call does
/// nothing and returns -1.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int VoicesPerClip = 6;
    private const int MaxVoices = 256;

    private sealed class ClipSounds
    {
        public readonly Sound[] Sounds = new Sound[VoicesPerClip];
        public readonly int[] VoiceOf = new int[VoicesPerClip]; // voice slot using each sound, or -1
        /// <summary>
        /// Sounds below this index are loaded; zero marks a clip whose load failed.
        /// </summary>
        public int Count;
    }

    private struct Voice
    {
        /// <summary>
        /// Null means the slot is free; the other fields then hold leftovers, of which Generation
        /// must survive for the next use.
        /// </summary>
        public ClipSounds? Clip;
        public int Sound;
        public bool Loop;
        public int Generation;
        public long Started;
    }

    private readonly Log log;
    /// <summary>
    /// Keyed by instance, so samples are copied on an instance's first play and later changes to
    /// its array are not heard.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Voice[] voices = new Voice[MaxVoices];
    private long playCounter;
    private bool disposed;

    public RaylibAudioDevice(Log log)
    {
        this.log = log;
        // Probing for a device prints to the terminal from below Raylib (the system's sound library)
        // and through Raylib's own warning: both go to the log file; the line below says it once.
        NativeOutputCapture.Run(log, "Audio device probe", InitAudioDevice);
        IsAvailable = IsAudioDeviceReady();
        if (!IsAvailable) log.Info("Audio: no output device found; the game runs silent");
    }

    public bool IsAvailable { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || disposed || clip.Samples.Length == 0) return -1;
        var sounds = SoundsFor(clip);
        if (sounds == null) return -1;

        // Picking comes before the slot search because taking over a one-shot also frees its voice
        // slot.
        int s = PickSound(sounds);
        if (s < 0) return -1;
        int slot = FreeVoiceSlot();
        if (slot < 0) return -1;

        ref var v = ref voices[slot];
        v.Clip = sounds; v.Sound = s; v.Loop = loop; v.Started = ++playCounter;
        // Fifteen bits keep the handle non-negative, so it can't be confused with -1; the count
        // wraps to 0 after 32767.
        v.Generation = (v.Generation + 1) & 0x7FFF;
        sounds.VoiceOf[s] = slot;
        var sound = sounds.Sounds[s];
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(sound);
        // Slot 3 in generation 2 gives 3 + 2 * 65536 = 131075; TryVoice splits it back into 3 and
        // 2.
        return slot | (v.Generation << 16);
    }

    public void Stop(int voice)
    {
        if (!TryVoice(voice, out int slot)) return;
        ref var v = ref voices[slot];
        StopSound(v.Clip!.Sounds[v.Sound]);
        Release(slot);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!TryVoice(voice, out int slot)) return;
        ref var v = ref voices[slot];
        SetSoundVolume(v.Clip!.Sounds[v.Sound], Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (!IsAvailable || disposed) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip == null) continue;
            var sound = v.Clip.Sounds[v.Sound];
            if (IsSoundPlaying(sound)) continue;
            // A loop keeps its slot and handle across restarts; a one-shot gives both up here.
            if (v.Loop) PlaySound(sound);
            else Release(i);
        }
    }

    private bool TryVoice(int voice, out int slot)
    {
        slot = voice & 0xFFFF;
        if (voice < 0 || !IsAvailable || disposed || slot >= MaxVoices) return false;
        ref var v = ref voices[slot];
        // A handle kept after its slot was reused carries the old generation and is refused, so a
        // late Stop can't silence another sound.
        return v.Clip != null && v.Generation == (voice >> 16);
    }

    private void Release(int slot)
    {
        ref var v = ref voices[slot];
        // Clear the back link while Clip is still set, or the sound would stay marked as in use.
        if (v.Clip != null) v.Clip.VoiceOf[v.Sound] = -1;
        v.Clip = null;
    }

    private int FreeVoiceSlot()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Clip == null) return i;
        return -1;
    }

    // A sound of this clip that no voice uses, a new alias, or else the oldest one-shot's sound.
    private int PickSound(ClipSounds c)
    {
        for (int s = 0; s < c.Count; s++) if (c.VoiceOf[s] < 0) return s;
        if (c.Count < VoicesPerClip)
        {
            var alias = LoadSoundAlias(c.Sounds[0]);
            if (IsSoundValid(alias))
            {
                c.Sounds[c.Count] = alias;
                c.VoiceOf[c.Count] = -1;
                return c.Count++;
            }
        }
        int oldest = -1;
        for (int s = 0; s < c.Count; s++)
        {
            // VoiceOf is never -1 here, as the first loop would have returned that sound.
            ref var v = ref voices[c.VoiceOf[s]];
            if (!v.Loop && (oldest < 0 || v.Started < voices[c.VoiceOf[oldest]].Started)) oldest = s;
        }
        // Loops are never cut off: when they hold all the loaded sounds, the new play is refused.
        if (oldest < 0) return -1;
        StopSound(c.Sounds[oldest]);
        Release(c.VoiceOf[oldest]);
        return oldest;
    }

    private ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var found)) return found.Count > 0 ? found : null;
        var entry = new ClipSounds();
        Array.Fill(entry.VoiceOf, -1);
        // Stored before loading, so a failed clip stays at Count 0 and is neither retried nor
        // logged again.
        clips[clip] = entry;
        try
        {
            int bytes = clip.Samples.Length * sizeof(float);
            // UnloadWave frees this buffer, so it must come from Raylib's own allocator.
            var data = (float*)MemAlloc((uint)bytes);
            clip.Samples.AsSpan().CopyTo(new Span<float>(data, clip.Samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels), // raylib reads this as frames (samples per channel)
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(sound))
            {
                log.Error($">>> ERROR : sound '{clip.Name}' could not be loaded");
                return null;
            }
            entry.Sounds[0] = sound;
            entry.Count = 1;
            return entry;
        }
        catch (Exception e)
        {
            log.Error($">>> ERROR : sound '{clip.Name}' could not be loaded: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsAvailable) return;
        foreach (var c in clips.Values)
        {
            // Aliases share the sample data of sound 0, so they go first.
            for (int s = c.Count - 1; s >= 1; s--) UnloadSoundAlias(c.Sounds[s]);
            if (c.Count > 0) UnloadSound(c.Sounds[0]);
        }
        clips.Clear();
        CloseAudioDevice();
        IsAvailable = false;
    }
}
