using System.Text.Json;

namespace PlankRacers.Desktop.Tests;

/// <summary>The program's exits and headless runs, without any display.</summary>
public class ProgramTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(0, "Usage:", "--help")]
    [InlineData(2, "Usage:", "--bogus")]
    [InlineData(2, "Usage:", "--frames", "ten")]
    [InlineData(2, "Usage:", "--headless", "--screenshot", "x.png")]
    [InlineData(2, "not available yet", "--headless", "--levels", "3", "--report", "r.json")]
    public void Exit_codes_and_messages(int exitCode, string text, params string[] args)
    {
        var r = DesktopProcess.Run(null, Timeout, args);
        Assert.False(r.TimedOut, r.ToString());
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(text, r.Output);
    }

    [Fact]
    public void Headless_run_steps_the_frames_without_a_display_and_keeps_the_level_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("pr-headless-");
        try
        {
            var data = Path.Combine(dir.FullName, "data", "nested");
            var r = DesktopProcess.Run(null, Timeout, "--headless", "--frames", "600", "--level", "7", "--seed", "3", "--data-dir", data);
            Assert.False(r.TimedOut, r.ToString());
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("after 600 frames", r.Output);

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            Assert.Equal(7, prefs.RootElement.GetProperty("int").GetProperty("CurrentLevel").GetInt32());
            Assert.True(File.Exists(Path.Combine(data, "log.txt")));
        }
        finally { dir.Delete(true); }
    }
}
