using System.Text.Json;
using System.Text.Json.Nodes;

namespace PlankRacers.Desktop.Tests;

/// <summary>Unattended runs replay exactly: the same seed gives the same report, whatever else the machine does.</summary>
public class DeterminismTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Theory]
    [InlineData(5, 4)]
    [InlineData(11, 3)]
    public async Task TwoRunsWithOneSeedReportTheSameLevels(int seed, int levels)
    {
        var dir = Directory.CreateTempSubdirectory("pr-replay-");
        try
        {
            // At the same time, so the two processes compete for the machine as they would under load.
            var runs = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
            {
                string report = Path.Combine(dir.FullName, $"r{i}.jsonl");
                var r = DesktopProcess.Run(null, Timeout, "--headless", "--autoplay", "--levels", levels.ToString(),
                    "--report", report, "--seed", seed.ToString(), "--data-dir", Path.Combine(dir.FullName, $"d{i}"));
                Assert.False(r.TimedOut, r.ToString());
                Assert.True(r.ExitCode == 0, r.ToString());
                return File.ReadAllLines(report).Select(WithoutWallTime).ToArray();
            })).ToArray();
            var reports = await Task.WhenAll(runs);

            var first = reports[0];
            var second = reports[1];
            Assert.Equal(levels, first.Length);
            Assert.Equal(first, second);
        }
        finally { dir.Delete(true); }
    }

    // The game compiles its methods in tiers as it runs (quick first, then optimised by what the run
    // showed, on a background thread, whenever the machine gets to it): no tier may change a race. One run
    // here has every method compiled once, fully optimised, from the start.
    [Fact]
    public async Task ARunReportsTheSameLevelsWhicheverTierCompiledItsCode()
    {
        var dir = Directory.CreateTempSubdirectory("pr-tiers-");
        try
        {
            var settings = new[]
            {
                new Dictionary<string, string>(),
                new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" },
            };
            var runs = settings.Select((env, i) => Task.Run(() =>
            {
                string report = Path.Combine(dir.FullName, $"r{i}.jsonl");
                var r = DesktopProcess.Run(null, Timeout, env, "--headless", "--autoplay", "--levels", "3",
                    "--report", report, "--seed", "7", "--data-dir", Path.Combine(dir.FullName, $"d{i}"));
                Assert.False(r.TimedOut, r.ToString());
                Assert.True(r.ExitCode == 0, r.ToString());
                return File.ReadAllLines(report).Select(WithoutWallTime).ToArray();
            })).ToArray();
            var reports = await Task.WhenAll(runs);
            Assert.Equal(3, reports[0].Length);
            Assert.Equal(reports[0], reports[1]);
        }
        finally { dir.Delete(true); }
    }

    // The wall time of a level is the one field that may differ between runs.
    private static string WithoutWallTime(string line)
    {
        var o = JsonNode.Parse(line)!.AsObject();
        Assert.True(o.Remove("wallMs"), "no 'wallMs' in " + line);
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }
}
