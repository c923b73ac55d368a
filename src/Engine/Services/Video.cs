namespace PlankRacers.Engine;

/// <summary>Decodes video files for <see cref="VideoPlayer"/>s; the desktop's runs the system's ffmpeg.</summary>
public interface IVideoDevice
{
    /// <summary>Why this device cannot decode anything (no decoder installed), or null when it can.</summary>
    string? Unavailable { get; }

    /// <summary>
    /// Starts decoding <paramref name="path"/> into RGBA frames of exactly <paramref name="width"/> ×
    /// <paramref name="height"/> pixels (the picture fitted inside, the rest transparent), with its sound
    /// when the file has any and sound can be heard. Throws when decoding cannot start.
    /// </summary>
    IVideoStream Open(string path, int width, int height, bool loop, float volume);
}

/// <summary>One video being decoded. Every call comes from the main thread.</summary>
public interface IVideoStream : IDisposable
{
    /// <summary>Copies the newest frame due at <paramref name="seconds"/> of play into <paramref name="pixels"/>
    /// (rows from the top, 4 bytes a pixel); false when no new frame is due or ready.</summary>
    bool ReadFrame(double seconds, byte[] pixels);

    /// <summary>Why decoding failed, once it has; null while it works.</summary>
    string? Error { get; }

    /// <summary>True once a video that does not loop has shown its last frame.</summary>
    bool Ended { get; }

    /// <summary>Pauses or resumes the sound (pictures follow the player's clock).</summary>
    void SetPaused(bool paused);

    void SetVolume(float volume);
}

/// <summary>
/// The runtime's video decoding: steps every playing <see cref="VideoPlayer"/> once per frame in the
/// animation phase, on real time. Without a <see cref="Device"/> (headless runs) players cannot play.
/// </summary>
public sealed class VideoSystem : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<VideoPlayer> players = new(2);
    private readonly HashSet<string> told = new();

    private VideoSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The runtime's video system, made and registered on first use.</summary>
    public static VideoSystem Of(Runtime runtime)
    {
        var v = runtime.GetSystem<VideoSystem>();
        if (v != null) return v;
        v = new VideoSystem(runtime);
        runtime.AddAnimationSystem(v);
        return v;
    }

    /// <summary>The decoder; null when this run has none.</summary>
    public IVideoDevice? Device { get; set; }

    internal void Add(VideoPlayer p) { if (!players.Contains(p)) players.Add(p); }
    internal void Remove(VideoPlayer p) => players.Remove(p);

    /// <summary>Writes a line once per run for each distinct reason (a missing decoder is said once, not per video).</summary>
    internal void TellOnce(string line)
    {
        if (told.Add(line)) runtime.Log.Error(line);
    }

    void IFrameSystem.Update(float deltaTime)
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        for (int i = players.Count - 1; i >= 0; i--)
        {
            if (i >= players.Count) continue;
            players[i].Advance(dt);
        }
    }
}
