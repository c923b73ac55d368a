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
    [InlineData(2, "use them with --headless --autoplay", "--headless", "--levels", "3", "--report", "r.json")]
    public void ExitCodesAndMessages(int exitCode, string text, params string[] args)
    {
        var r = DesktopProcess.Run(null, Timeout, args);
        Assert.False(r.TimedOut, r.ToString());
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(text, r.Output);
    }

    [Fact]
    public void HeadlessRunStepsTheFramesWithoutADisplayAndKeepsTheLevelInTheDataFolder()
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

    [Fact]
    public void UnattendedRunPlaysTheLevelsAndReportsEachWithTheStoredCoins()
    {
        var dir = Directory.CreateTempSubdirectory("pr-report-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var report = Path.Combine(dir.FullName, "out", "r.jsonl");
            var r = DesktopProcess.Run(null, Timeout, "--headless", "--autoplay", "--levels", "2", "--report", report, "--seed", "4", "--data-dir", data);
            Assert.False(r.TimedOut, r.ToString());
            Assert.True(r.ExitCode == 0, r.ToString());

            var lines = File.ReadAllLines(report);
            Assert.Equal(2, lines.Length);
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            var stored = prefs.RootElement.GetProperty("int");
            Assert.Equal(3, stored.GetProperty("CurrentLevel").GetInt32());
            for (int i = 0; i < 2; i++)
            {
                using var level = JsonDocument.Parse(lines[i]);
                var o = level.RootElement;
                Assert.Equal(i + 1, o.GetProperty("level").GetInt32());
                Assert.Equal(4, o.GetProperty("seed").GetInt32());
                Assert.True(o.GetProperty("frames").GetInt64() > 60 * 5, lines[i]);
                Assert.True(o.GetProperty("raceSeconds").GetDouble() > 5, lines[i]);
                Assert.True(o.GetProperty("planksPicked").GetInt32() > 0, lines[i]);
                foreach (var field in new[] { "scene", "placement", "finishers", "pushed", "drowned", "wallMs", "planksLaid", "shortcuts", "multiplier", "coins" })
                    Assert.True(o.TryGetProperty(field, out _), $"no '{field}' in {lines[i]}");
            }
            using var last = JsonDocument.Parse(lines[1]);
            Assert.Equal(stored.GetProperty("CoinAmount").GetInt32(), last.RootElement.GetProperty("coins").GetInt32());
        }
        finally { dir.Delete(true); }
    }
}
