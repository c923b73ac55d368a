using System.Diagnostics;

namespace PlankRacers.Desktop.Tests;

/// <summary>The real window driven by xdotool as a hand drives it.</summary>
[Collection(WindowTests.Name)]
public class ClickTests : IDisposable
{
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-click-");

    public ClickTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    // The window library keeps the button's state once a frame; the press and release of a 0 ms
    // click both arrive between two frames, and must still start the race.
    [SkippableFact]
    public void AZeroMillisecondClickOnTheStartControlStartsTheRace()
    {
        Skip.If(display.Display == null, display.SkipReason);
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool)");
        var data = Path.Combine(dir.FullName, "data");
        using var game = DesktopProcess.Start(display.Display, "--data-dir", data, "--level", "1");
        try
        {
            var log = Path.Combine(data, "log.txt");
            Assert.True(WaitFor(log, "Scene 1 'Level 1' loaded", 90), "the level never loaded");
            Assert.Contains("Input: mouse clicks are counted from the window's own button events", File.ReadAllText(log));
            Thread.Sleep(1500);
            Assert.DoesNotContain("The countdown starts", File.ReadAllText(log));
            // The start control's pill, near the bottom middle of the 1280×720 window.
            Xdotool("search", "--name", "Plank Racers", "mousemove", "--window", "%1", "640", "630", "click", "1");
            Assert.True(WaitFor(log, "The countdown starts", 10), "the click did not start the race");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    // The library's own table of its functions is what the click counter is found by; a Raylib-cs
    // release that strips it would bring back lost clicks.
    [Fact]
    public void TheShippedRaylibLibraryNamesTheFunctionsTheClickCounterNeeds()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Read(library, "GetWindowHandle", "glfwSetMouseButtonCallback", "MouseButtonCallback", "NoSuchFunction");
        Assert.Equal(new[] { "GetWindowHandle", "MouseButtonCallback", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
    }

    private static bool WaitFor(string file, string text, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            try { if (File.Exists(file) && File.ReadAllText(file).Contains(text)) return true; }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        return false;
    }

    private void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(start)!;
        p.WaitForExit(10000);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}
