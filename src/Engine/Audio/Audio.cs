namespace PlankRacers.Engine;

/// <summary>A sound made in code: interleaved float samples in [-1, 1].</summary>
public sealed class AudioClip : ISharedAsset
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        Name = name; Samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
}

/// <summary>The sound output of a host. Every call must be safe without a working device.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no device: everything is silent but keeps working.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip; returns a voice id, or -1 if nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Called once per frame (streams are fed here).</summary>
    void Update();
}

/// <summary>No device: nothing is heard, nothing fails.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, bool loop) => -1;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>What an output plays, for the player's volume controls: music, or every other sound.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>One sound started, as the audio system saw it (tests and diagnostics read these).</summary>
public readonly record struct PlayedSound(string Clip, float Volume, bool Loop, double RealTime, string Output);

/// <summary>
/// Plays clips for <see cref="AudioOutput"/> components. Whether a voice still plays is worked out
/// from the clip's length on real time, so the game sees the same answer with or without a device.
/// </summary>
public sealed class AudioSystem : IDisposable, IFrameSystem
{
    private readonly Runtime runtime;
    /// <summary>Most sounds <see cref="Played"/> keeps; older ones are forgotten in halves, so a long session
    /// does not grow the list (or allocate) without end.</summary>
    public const int PlayedKept = 4096;

    private readonly List<PlayedSound> played = new(PlayedKept);
    private readonly List<AudioOutput> outputs = new(8);
    private readonly float[] groupVolumes = { 1f, 1f };

    internal AudioSystem(Runtime runtime, IAudioDevice device)
    {
        this.runtime = runtime;
        Device = device;
        runtime.AddAnimationSystem(this);
    }

    public IAudioDevice Device { get; }

    /// <summary>Scales every output (0 to 1).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The player's volume of a group (0 to 1), applied over every output of the group.</summary>
    public float GroupVolume(AudioGroup group) => groupVolumes[(int)group];

    /// <summary>Sets a group's volume (clamped to 0 to 1; not a number counts as 1). Sounds of the group
    /// that play on through their output (music) change at once; one-shots already started keep theirs.</summary>
    public void SetGroupVolume(AudioGroup group, float volume)
    {
        volume = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        if (groupVolumes[(int)group] == volume) return;
        groupVolumes[(int)group] = volume;
        for (int i = 0; i < outputs.Count; i++)
            if (outputs[i].Group == group) outputs[i].ReapplyVolume();
    }

    internal void Register(AudioOutput output) { if (!outputs.Contains(output)) outputs.Add(output); }
    internal void Unregister(AudioOutput output) => outputs.Remove(output);

    private float DeviceVolume(float volume, AudioGroup group) => Math.Clamp(volume * MasterVolume * groupVolumes[(int)group], 0f, 1f);

    /// <summary>The sounds started since the runtime began, oldest first: the last <see cref="PlayedKept"/> at most.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    internal int Start(AudioClip clip, float volume, bool loop, string output, AudioGroup group)
    {
        if (played.Count >= PlayedKept) played.RemoveRange(0, PlayedKept / 2);
        played.Add(new PlayedSound(clip.Name, volume, loop, runtime.Time.RealNow, output));
        try { return Device.Play(clip, DeviceVolume(volume, group), loop); }
        catch (Exception e) { runtime.Log.Error($">>> ERROR : sound '{clip.Name}' could not play: {e.Message}"); return -1; }
    }

    internal void Stop(int voice)
    {
        if (voice < 0) return;
        try { Device.Stop(voice); } catch (Exception e) { runtime.Log.Error($">>> ERROR : sound stop failed: {e.Message}"); }
    }

    private bool volumeFailed;

    internal void SetVolume(int voice, float volume, AudioGroup group)
    {
        if (voice < 0) return;
        try { Device.SetVolume(voice, DeviceVolume(volume, group)); }
        catch (Exception e)
        {
            // Volumes change every frame of a fade: one line says the device refuses them.
            if (volumeFailed) return;
            volumeFailed = true;
            runtime.Log.Error($">>> ERROR : sound volume could not be set: {e.Message}");
        }
    }

    void IFrameSystem.Update(float deltaTime)
    {
        try { Device.Update(); }
        catch (Exception e) { runtime.Log.Error($">>> ERROR : audio device update failed: {e.Message}"); }
    }

    public void Dispose() => Device.Dispose();
}

/// <summary>
/// An output channel: a current clip with a volume that <see cref="Play"/> starts from its beginning,
/// plus one-shots that overlap freely.
/// </summary>
public sealed class AudioOutput : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnEnable;

    /// <summary>Whose volume control this output follows.</summary>
    public AudioGroup Group = AudioGroup.Effects;

    [NotCopied] private int voice = -1;
    [NotCopied] private double startedAt = double.NegativeInfinity;

    /// <summary>True while the current clip plays (looping clips until stopped).</summary>
    public bool IsPlaying => Clip != null && startedAt > double.NegativeInfinity &&
        (Loop || Runtime.Time.RealNow < startedAt + Clip.Length);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what this output was playing.</summary>
    public void Play()
    {
        if (Clip == null) return;
        Stop();
        voice = Runtime.Audio.Start(Clip, Volume, Loop, Owner.Name, Group);
        startedAt = Runtime.Time.RealNow;
    }

    public void Stop()
    {
        Runtime.Audio.Stop(voice);
        voice = -1;
        startedAt = double.NegativeInfinity;
    }

    /// <summary>Plays a clip once on top of whatever this output plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Runtime.Audio.Start(clip, Volume * volumeScale, false, Owner.Name, Group);
    }

    /// <summary>Changes the volume, also of the clip that is playing.</summary>
    public void SetVolume(float volume)
    {
        Volume = volume;
        Runtime.Audio.SetVolume(voice, volume, Group);
    }

    internal void ReapplyVolume() => Runtime.Audio.SetVolume(voice, Volume, Group);

    protected internal override void OnEnable()
    {
        Runtime.Audio.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Audio.Unregister(this);
    }
}
