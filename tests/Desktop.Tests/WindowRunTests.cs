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

    // The loader and the player's racer ask for 300 frames a second as the level loads; the command
    // line's --fps wins over both.
    [SkippableTheory]
    [InlineData(new[] { "--fps", "30" }, "30")]
    [InlineData(new string[0], "300")]
    public void TheCommandLinesFrameRateWinsOverWhatTheGameAsksFor(string[] fps, string aimed)
    {
        Skip.If(display.Display == null, display.SkipReason);
        var r = DesktopProcess.Run(display.Display, Timeout, [.. fps, "--level", "1", "--frames", "150", "--data-dir", Path.Combine(dir.FullName, "data")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var rates = r.Output.Split('\n').Where(l => l.Contains("Frame rate: ")).Select(l => l[(l.IndexOf("Frame rate: ") + 12)..].Split(' ')[0]).ToList();
        Assert.True(rates.Count >= 2, r.ToString());
        Assert.Equal(aimed, rates[^1]);
        if (fps.Length > 0) Assert.All(rates, rate => Assert.Equal(aimed, rate));
    }
}
