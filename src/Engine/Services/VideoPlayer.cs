namespace PlankRacers.Engine;

/// <summary>
/// Plays a local video file into <see cref="Target"/>: frames are decoded by the runtime's
/// <see cref="VideoSystem"/> at the target's size in window pixels, into a texture that the image
/// shows. The clock runs on real time from the first decoded frame, so a slow start does not skip
/// the opening. Disabling the player stops decoding; a player that cannot play says why once in the log
/// and reports <see cref="Failed"/>.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Full path of the file to play.</summary>
    public string Source = "";

    /// <summary>The image that shows the pictures; its rect's size in pixels is the decoded size.</summary>
    public Image? Target;

    /// <summary>Start again at the end.</summary>
    public bool Loop = true;

    /// <summary>Volume of the video's own sound, 0 to 1 (times the master volume).</summary>
    public float Volume = 1f;

    /// <summary>Largest decoded size in pixels; a bigger target is drawn from a smaller picture.</summary>
    public int MaxWidth = 1280, MaxHeight = 720;

    [NotCopied] private IVideoStream? stream;
    [NotCopied] private string openedSource = "";
    [NotCopied] private double clock;
    [NotCopied] private bool paused;
    [NotCopied] private string? error;

    /// <summary>The pictures, made at the first play and again when the target's size changes.</summary>
    [field: NotCopied] public Texture? Texture { get; private set; }

    /// <summary>Frames shown since the last <see cref="Play"/>.</summary>
    [field: NotCopied] public int FramesShown { get; private set; }

    /// <summary>True from <see cref="Play"/> until stopped, also while paused.</summary>
    public bool IsPlaying => stream != null;

    public bool IsPaused => stream != null && paused;

    /// <summary>True when the last play could not start or decoding broke off; <see cref="Error"/> says why.</summary>
    public bool Failed => error != null;

    public string? Error => error;

    /// <summary>Starts <see cref="Source"/> from its beginning (or resumes it after <see cref="Pause"/>).
    /// Returns false when it cannot play.</summary>
    public bool Play()
    {
        if (stream != null && paused && error == null && Source == openedSource)
        {
            paused = false;
            stream.SetPaused(false);
            return true;
        }
        Stop();
        error = null;
        if (!IsActiveAndEnabled) return Fail($"video: '{Source}' not played: the player is not active", tell: false);
        var system = VideoSystem.Of(Runtime);
        var device = system.Device;
        if (device == null) return Fail(">>> ERROR : video: this run has no video decoder; videos are not shown");
        if (device.Unavailable is string why) return Fail($">>> ERROR : video: {why}; videos are not shown");
        if (string.IsNullOrWhiteSpace(Source) || !File.Exists(Source)) return Fail($">>> ERROR : video: no file '{Source}'");

        var (w, h) = DecodedSize();
        if (Texture == null || Texture.Width != w || Texture.Height != h)
        {
            Texture = new Texture("Video " + Name, w, h) { Repeat = false, Smooth = true };
            if (Target != null) Target.Sprite = new Sprite("Video " + Name, Texture);
        }
        else
        {
            Array.Clear(Texture.Pixels);
            Texture.Apply();
            if (Target != null && Target.Sprite?.Texture != Texture) Target.Sprite = new Sprite("Video " + Name, Texture);
        }
        try
        {
            stream = device.Open(Source, w, h, Loop, Math.Clamp(Volume * Runtime.Audio.MasterVolume, 0f, 1f));
        }
        catch (Exception e)
        {
            return Fail($">>> ERROR : video: '{Source}' cannot be played: {e.Message}");
        }
        openedSource = Source;
        clock = 0;
        paused = false;
        FramesShown = 0;
        system.Add(this);
        return true;
    }

    /// <summary>Holds the picture and the sound; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (stream == null || paused) return;
        paused = true;
        stream.SetPaused(true);
    }

    /// <summary>Ends decoding; the last picture stays in the texture.</summary>
    public void Stop()
    {
        if (IsAttached) VideoSystem.Of(Runtime).Remove(this);
        var s = stream;
        stream = null;
        paused = false;
        if (s == null) return;
        try { s.Dispose(); }
        catch (Exception e) { Log.Error($">>> ERROR : video: stopping '{Source}' failed: {e.Message}"); }
    }

    /// <summary>One frame of real time: shows the frame now due.</summary>
    internal void Advance(float dt)
    {
        var s = stream;
        if (s == null || paused || Texture == null) return;
        if (FramesShown > 0) clock += dt;
        if (s.ReadFrame(clock, Texture.Pixels))
        {
            Texture.Apply();
            FramesShown++;
        }
        else if (s.Error is string e)
        {
            Fail($">>> ERROR : video: '{Source}' broke off: {e}");
            Stop();
        }
        else if (s.Ended) Stop();
    }

    // The target's size in window pixels, within the largest size, or a small default before layout.
    private (int W, int H) DecodedSize()
    {
        var r = Target?.Rect?.ScreenRect ?? default;
        int w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        if (w < 2 || h < 2) (w, h) = (320, 180);
        float scale = MathF.Min(1f, MathF.Min(MaxWidth / (float)w, MaxHeight / (float)h));
        w = Math.Max(2, (int)(w * scale)) & ~1;
        h = Math.Max(2, (int)(h * scale)) & ~1;
        return (w, h);
    }

    private bool Fail(string line, bool tell = true)
    {
        error = line;
        if (tell && IsAttached) VideoSystem.Of(Runtime).TellOnce(line);
        return false;
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
    protected internal override void OnAppQuit() => Stop();
}
