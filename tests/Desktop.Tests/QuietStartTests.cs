using System.Runtime.InteropServices;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>What native libraries print while the sound device opens stays out of the terminal and goes
/// to the log file.</summary>
[Collection(WindowTests.Name)]
public class QuietStartTests : IDisposable
{
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-quiet-");

    public QuietStartTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    [DllImport("libc")] private static extern nint write(int fd, byte[] buffer, nint count);
    [DllImport("libc")] private static extern int printf(string format);

    [Fact]
    public void Native_lines_printed_during_the_call_reach_the_log_file_only_and_the_streams_come_back()
    {
        if (OperatingSystem.IsWindows()) return;
        var log = new Log { ToConsole = false, Capture = true };
        static string? Target(int fd) => OperatingSystem.IsLinux() ? new FileInfo($"/proc/self/fd/{fd}").LinkTarget : null;
        var (outBefore, errBefore) = (Target(1), Target(2));
        NativeOutputCapture.Run(log, "Probe", () =>
        {
            var err = "ALSA lib pcm.c: Unknown PCM default\nsecond line\n"u8.ToArray();
            write(2, err, err.Length);
            printf("WARNING: buffered by C stdio\n"); // left in the C buffer until the capture flushes it
        });
        var lines = log.Captured.Select(l => l.Text).ToArray();
        Assert.Contains("Probe: ALSA lib pcm.c: Unknown PCM default", lines);
        Assert.Contains("Probe: second line", lines);
        Assert.Contains("Probe: WARNING: buffered by C stdio", lines);

        // Afterwards the process writes where it wrote before, and the caught text's file is gone.
        Assert.Equal((outBefore, errBefore), (Target(1), Target(2)));
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"plankracers-native-{Environment.ProcessId}-*"));
    }

    [SkippableFact]
    public void Window_start_prints_one_sound_line_and_no_native_probing_and_takes_the_gamepad_mappings()
    {
        Skip.If(display.Display == null, display.SkipReason);
        var data = Path.Combine(dir.FullName, "data");
        var r = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--frames", "30", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("ALSA lib", r.Output);
        Assert.DoesNotContain("WARNING: AUDIO", r.Output);
        var soundLines = r.Output.Split('\n').Count(l => l.Contains("Audio:"));
        Assert.True(soundLines <= 1, r.Output);
        var logText = File.ReadAllText(Path.Combine(data, "log.txt"));
        if (soundLines == 1) Assert.Contains("Audio device probe:", logText); // no card: the probing is kept in the file
        // GLFW took the game's own mapping lines; a line it cannot read is a "GLFW: Error" warning.
        Assert.Contains("mappings of common pads loaded", logText);
        Assert.DoesNotContain("GLFW: Error", r.Output);
    }
}
