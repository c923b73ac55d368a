namespace PlankRacers.Desktop.Tests;

/// <summary>How each kind of window run ends: its exit code, what it prints and what it leaves behind.</summary>
[Collection(WindowTests.Name)]
public class WindowRunTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-run-");

    public WindowRunTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    [SkippableTheory]
    // A fixed number of frames, then a clean exit.
    [InlineData(0, "Scene 1 'Level 1' loaded", "--level", "1", "--frames", "150")]
    // The bench measures the frames asked for after its warm-up and prints them.
    [InlineData(0, "bench view=cubes size=1280x720 frames=30 ", "--bench", "--view", "cubes", "--frames", "30")]
    // A moment that never comes fails the run and writes no picture.
    [InlineData(1, "the moment 'climb' did not come within 90 frames; no screenshot was written",
        "--level", "1", "--autoplay", "--screenshot", "shot.png", "--screenshot-when", "climb", "--frames", "90")]
    public void AWindowRunEndsAsAsked(int exitCode, string printed, params string[] args)
    {
        Skip.If(display.Display == null, display.SkipReason);
        var r = DesktopProcess.Run(display.Display, Timeout, [.. args.Select(a => a == "shot.png" ? Path.Combine(dir.FullName, a) : a), "--data-dir", Path.Combine(dir.FullName, "data")]);
        Assert.False(r.TimedOut, r.ToString());
        Assert.True(r.ExitCode == exitCode, r.ToString());
        Assert.Contains(printed, r.Output);
        Assert.False(File.Exists(Path.Combine(dir.FullName, "shot.png")), "a picture was written");
    }
}
