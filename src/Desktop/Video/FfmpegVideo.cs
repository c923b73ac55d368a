using System.Diagnostics;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Video;

/// <summary>
/// Decodes videos with the system's ffmpeg: one process writes the pictures as raw RGBA frames at
/// <see cref="FramesPerSecond"/>, scaled to fit the player's size, and a second one the sound as PCM
/// for a Raylib audio stream. ffmpeg is started with an argument list (no shell), reads only the
/// local file it is given, and reads it as MP4 whatever the file says it is.
/// </summary>
internal sealed class FfmpegVideo : IVideoDevice
{
    public const int FramesPerSecond = 30;

    private readonly Log log;
    private readonly string? exe;

    /// <param name="exe">ffmpeg's path; null when there is none.</param>
    public FfmpegVideo(Log log, string? exe)
    {
        this.log = log;
        this.exe = exe;
    }

    /// <summary>The decoder with the ffmpeg found on the PATH (or none).</summary>
    public static FfmpegVideo FromPath(Log log) => new(log, FindOnPath(OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg"));

    public string? Unavailable => exe == null ? "ffmpeg was not found on the PATH (install it to see the promo videos)" : null;

    /// <summary>Whether sound can be heard (Raylib's audio device is open).</summary>
    public Func<bool> SoundReady { get; init; } = () => Raylib_cs.Raylib.IsAudioDeviceReady();

    public IVideoStream Open(string path, int width, int height, bool loop, float volume)
    {
        if (exe == null) throw new InvalidOperationException(Unavailable);
        if (width < 2 || height < 2) throw new ArgumentOutOfRangeException(nameof(width), "a video needs at least 2×2 pixels");
        string full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"no video '{full}'", full);
        var sound = SoundReady() ? FfmpegSound.TryStart(Command(exe, full, loop, PictureOrSound.Sound, width, height), volume, log) : null;
        try
        {
            return new FfmpegVideoStream(Command(exe, full, loop, PictureOrSound.Picture, width, height), width, height, sound, log);
        }
        catch
        {
            sound?.Dispose();
            throw;
        }
    }

    internal enum PictureOrSound { Picture, Sound }

    /// <summary>The ffmpeg command for the pictures or the sound of <paramref name="path"/>.</summary>
    internal static ProcessStartInfo Command(string exe, string path, bool loop, PictureOrSound what, int width, int height)
    {
        var start = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        var a = start.ArgumentList;
        foreach (var s in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file", "-f", "mp4" }) a.Add(s);
        if (loop) { a.Add("-stream_loop"); a.Add("-1"); }
        a.Add("-i");
        // The file protocol by name: a path is never taken for another protocol or an option.
        a.Add("file:" + path);
        if (what == PictureOrSound.Picture)
        {
            a.Add("-an");
            a.Add("-vf");
            a.Add($"fps={FramesPerSecond},scale={width}:{height}:force_original_aspect_ratio=decrease,format=rgba," +
                  $"pad={width}:{height}:(ow-iw)/2:(oh-ih)/2:color=black@0");
            foreach (var s in new[] { "-f", "rawvideo", "-pix_fmt", "rgba", "-" }) a.Add(s);
        }
        else
        {
            foreach (var s in new[] { "-vn", "-ac", FfmpegSound.Channels.ToString(), "-ar", FfmpegSound.SampleRate.ToString(), "-f", "s16le", "-" }) a.Add(s);
        }
        return start;
    }

    /// <summary>Ends a decoding ffmpeg and its children, then waits up to 2 s for the thread that reads its output.</summary>
    internal static void Stop(Process process, Thread reader, Log log, string readerName)
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        if (!reader.Join(2000)) log.Error($">>> ERROR : video: the {readerName} did not stop");
        process.Dispose();
    }

    /// <summary>The first file named <paramref name="name"/> in a folder of the PATH, or null.</summary>
    internal static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                string candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
            catch (ArgumentException) { }
        }
        return null;
    }
}
