/*
 * Checks FfmpegVideo with real files: frames by time and size, the end of a stream, errors,
 * stopping, and the commands built for picture and sound. Decoding runs in a separate process on
 * real time, so the tests poll with a deadline instead of expecting a frame at once. FrameAt waits
 * for one frame, and SettledAt builds on it to reach the frame due at a given time. Repo finds the
 * repository root for the tests that read the example service's videos.
 */
using System.Diagnostics;
using System.Text.Json;
using PlankRacers.Desktop.Video;
using PlankRacers.Engine;
using PlankRacers.TestSupport;

namespace PlankRacers.Desktop.Tests;

/// <summary>Real videos through the system's ffmpeg (skipped with the reason where it is not installed;
/// .ci/run installs it).</summary>
public class FfmpegVideoTests : IDisposable
{
    /// <summary>
    /// Looked up once for the class. It is null where ffmpeg is missing, and tests that run it must
    /// skip before using it.
    /// </summary>
    private static readonly string? Ffmpeg = FfmpegVideo.FindOnPath("ffmpeg");
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-video-");
    private readonly Log log = new() { Capture = true, ToConsole = false };

    public void Dispose() => dir.Delete(true);

    private FfmpegVideo Decoder() => new(log, Ffmpeg) { SoundReady = () => false };

    /// <summary>A 1 s 64×36 MP4, red for its first half and blue for its second.</summary>
    private string RedThenBlue()
    {
        // Skipping here covers a test that calls this helper first, so it needs no check of its
        // own.
        Skip.If(Ffmpeg == null, "ffmpeg is not installed (apt-get install ffmpeg)");
        string path = Path.Combine(dir.FullName, "red then blue.mp4");
        // Two half-second sources of 15 frames each are joined, so the colour changes at 0.5 s,
        // between the 0.4 s and 0.8 s the frame test reads. The yuv420p format needs even sides,
        // which 64 and 36 are.
        var p = Process.Start(new ProcessStartInfo(Ffmpeg!)
        {
            ArgumentList =
            {
                "-hide_banner", "-loglevel", "error", "-y",
                "-f", "lavfi", "-i", "color=c=red:s=64x36:r=30:d=0.5",
                "-f", "lavfi", "-i", "color=c=blue:s=64x36:r=30:d=0.5",
                "-filter_complex", "[0][1]concat=n=2:v=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", path,
            },
            RedirectStandardError = true,
        })!;
        // Standard error is read to its end before waiting. The other way round, ffmpeg could
        // block on a full pipe while the test waits for it to exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    /// <summary>Reads at <paramref name="seconds"/> until a frame comes (the decoder starts on real time).</summary>
    private static byte[] FrameAt(IVideoStream s, double seconds, int bytes)
    {
        var pixels = new byte[bytes];
        // An error ends the wait too, so a failed decoder shows its own message in the next check
        // instead of running into the deadline.
        Loopback.WaitUntil(() => s.ReadFrame(seconds, pixels) || s.Error != null, $"a frame at {seconds} s");
        Assert.Null(s.Error);
        return pixels;
    }

    /// <summary>Reads at <paramref name="seconds"/> until no newer frame comes: the frame due then.</summary>
    private static byte[] SettledAt(IVideoStream s, double seconds, int bytes)
    {
        var pixels = FrameAt(s, seconds, bytes);
        // The first frame to arrive may be older than the one due. Each newer frame restarts the
        // quiet period, and 300 ms without one means the stream has caught up with the time asked.
        var quietSince = DateTime.UtcNow;
        while (DateTime.UtcNow - quietSince < TimeSpan.FromMilliseconds(300))
        {
            if (s.ReadFrame(seconds, pixels)) quietSince = DateTime.UtcNow;
            Thread.Sleep(5);
        }
        return pixels;
    }

    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Rows follow each other from the top, four bytes a pixel. At width 64, pixel (32, 32)
        // starts at (32 * 64 + 32) * 4 = 8320.
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [SkippableFact]
    public void FramesComeInTimeOrderFittedIntoTheSizeAskedWithClearBands()
    {
        string path = RedThenBlue();
        using var s = Decoder().Open(path, 64, 64, loop: false, volume: 1f);

        // 64×36 in a 64×64 square: the picture sits in the middle rows, clear above and below.
        var first = FrameAt(s, 0.1, 64 * 64 * 4);
        // The picture keeps its 36 rows, which leaves 28 clear ones, 14 above and 14 below. Row 32
        // is inside it, rows 4 and 60 are in the bands. Colours are checked by thresholds because
        // lossy encoding does not give back pure red.
        var red = Pixel(first, 64, 32, 32);
        Assert.True(red.R > 200 && red.B < 60 && red.A == 255, $"middle of the first frame is {red}");
        Assert.Equal(0, Pixel(first, 64, 32, 4).A);
        Assert.Equal(0, Pixel(first, 64, 32, 60).A);

        // Frames between are dropped to catch up, and none past the time asked is given.
        var half = SettledAt(s, 0.4, 64 * 64 * 4);
        Assert.True(Pixel(half, 64, 32, 32).R > 200, $"middle of the frame at 0.4 s is {Pixel(half, 64, 32, 32)}");
        var later = SettledAt(s, 0.8, 64 * 64 * 4);
        var blue = Pixel(later, 64, 32, 32);
        Assert.True(blue.B > 200 && blue.R < 60, $"middle of the frame at 0.8 s is {blue}");

        // Not looping: after the last frame the stream ends.
        Loopback.WaitUntil(() => { s.ReadFrame(5, later); return s.Ended; }, "the end of the video");
    }

    [SkippableFact]
    public void AFileThatIsNotAVideoFailsWithFfmpegsReasonAndStoppingLeavesNoProcess()
    {
        Skip.If(Ffmpeg == null, "ffmpeg is not installed (apt-get install ffmpeg)");
        string path = Path.Combine(dir.FullName, "not a video.mp4");
        File.WriteAllText(path, "<html>this is not a video</html>");
        // Looping is asked for, yet a file that cannot be decoded has to end in an error instead
        // of being started again for ever.
        using (var s = Decoder().Open(path, 32, 32, loop: true, volume: 1f))
        {
            var pixels = new byte[32 * 32 * 4];
            Loopback.WaitUntil(() => s.Error != null, "the decoder to give up");
            // After an error, reading gives false and does not throw.
            Assert.False(s.ReadFrame(1, pixels));
        }

        // A looping video decodes until stopped; stopping ends its ffmpeg.
        string good = RedThenBlue();
        var looping = Decoder().Open(good, 16, 16, loop: true, volume: 1f);
        // A frame proves that ffmpeg is running before its processes are counted. After the stop
        // the count is polled, since the process may take a moment to leave the process list.
        FrameAt(looping, 0, 16 * 16 * 4);
        Assert.True(DecodersOf(good) > 0);
        looping.Dispose();
        Loopback.WaitUntil(() => DecodersOf(good) == 0, "ffmpeg to end");
    }

    [Fact]
    public void WithoutFfmpegTheDecoderSaysSoAndOpensNothing()
    {
        // A null path stands for a machine without ffmpeg, so this test runs everywhere. Open
        // throws rather than handing out a stream that could never give a frame.
        var none = new FfmpegVideo(log, null);
        Assert.Contains("ffmpeg was not found", none.Unavailable);
        Assert.Throws<InvalidOperationException>(() => none.Open("/tmp/x.mp4", 16, 16, true, 1f));
    }

    [Fact]
    public void FfmpegGetsTheFileAsOneArgumentReadAsALocalMp4Only()
    {
        // The path holds text that looks like another option and a shell separator. As one entry
        // of ArgumentList, with no shell between, it stays one argument.
        var c = FfmpegVideo.Command("/usr/bin/ffmpeg", "/data/a -i b; rm x.mp4", loop: true, FfmpegVideo.PictureOrSound.Picture, 320, 180);
        Assert.False(c.UseShellExecute);
        var args = c.ArgumentList.ToList();
        Assert.Equal("file:/data/a -i b; rm x.mp4", args[args.IndexOf("-i") + 1]);
        // The whitelist keeps ffmpeg to local files even if the content points elsewhere. The next
        // check takes the first -f, so the input's format has to come before any output format.
        Assert.Equal("file", args[args.IndexOf("-protocol_whitelist") + 1]);
        Assert.Equal("mp4", args[args.IndexOf("-f") + 1]);
        // A second -i would mean that the one inside the path had been split off.
        Assert.Equal(1, args.Count(a => a == "-i"));
    }

    [SkippableFact]
    public void TheExampleServicesCatalogueNamesItsVideosAtTheirExactSizesAndTheyDecode()
    {
        Skip.If(Ffmpeg == null, "ffmpeg is not installed (apt-get install ffmpeg)");
        string root = Path.Combine(Repo.Root, "tools", "promo-service");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "catalogue.json")));
        Assert.True(doc.RootElement.GetProperty("done").GetBoolean());
        int videos = 0;
        foreach (var e in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            // The game's own entry is passed over, so only the other entries need a video file
            // here.
            if (e.GetProperty("identifier").GetString() == "com.plankracers.game") continue;
            string file = Path.Combine(root, e.GetProperty("video_url").GetString()!);
            Assert.Equal(e.GetProperty("video_filesize").GetInt32(), new FileInfo(file).Length);
            using var s = Decoder().Open(file, 64, 36, loop: false, volume: 1f);
            FrameAt(s, 0.5, 64 * 36 * 4);
            videos++;
        }
        // Without this count, a catalogue with no other entries would pass, as the loop would
        // check nothing.
        Assert.Equal(2, videos);
    }

    // The sound's command gives 16-bit stereo PCM at 44.1 kHz for a video with sound (4 s of it in
    // Sky Stacker) and nothing for one without (Harbor Hop), which the player then plays silent.
    [SkippableTheory]
    [InlineData("videos/sky-stacker.mp4", 3.9)]
    [InlineData("videos/harbor-hop.mp4", 0)]
    public void TheSoundCommandGivesPcmOnlyForAVideoWithSound(string video, double seconds)
    {
        Skip.If(Ffmpeg == null, "ffmpeg is not installed (apt-get install ffmpeg)");
        string file = Path.Combine(Repo.Root, "tools", "promo-service", video);
        var command = FfmpegVideo.Command(Ffmpeg!, file, loop: false, FfmpegVideo.PictureOrSound.Sound, 0, 0);
        using var p = Process.Start(command)!;
        // Standard error is drained in the background while this thread copies the sound. If its
        // pipe filled up, ffmpeg would stall and the copy would never end.
        p.BeginErrorReadLine();
        using var pcm = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(pcm);
        p.WaitForExit();
        // Two bytes a sample and two channels at 44,100 Hz make 176,400 bytes a second, so 3.9 s
        // is 687,960 bytes. Up to 0.3 s above the expected length is allowed.
        double played = pcm.Length / (double)(FfmpegSound.SampleRate * FfmpegSound.Channels * 2);
        if (seconds == 0) Assert.Equal(0, pcm.Length);
        else Assert.InRange(played, seconds, seconds + 0.3);
    }

    /// <summary>Running ffmpeg processes that read <paramref name="path"/> (Linux; 0 elsewhere).</summary>
    private static int DecodersOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        int n = 0;
        foreach (var proc in Directory.GetDirectories("/proc"))
        {
            try
            {
                // Linux separates the arguments here with zero characters, so a path with spaces,
                // being one argument, is still found whole. Folders that are not processes have no
                // such file, and a process may end during the scan; the catch passes over both.
                var cmd = File.ReadAllText(Path.Combine(proc, "cmdline"));
                if (cmd.Contains("ffmpeg") && cmd.Contains(path)) n++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return n;
    }
}

/// <summary>The repository's folders, found from the test's output folder.</summary>
public static class Repo
{
    public static string Root
    {
        get
        {
            // Climbs from the output folder one parent at a time until the solution file is found.
            // Above the file system's root Parent is null, which ends the loop and leads to the
            // exception.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "PlankRacers.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("the repository root (PlankRacers.sln)");
        }
    }
}
