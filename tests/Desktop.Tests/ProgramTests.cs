/*
 * Runs the desktop game as a child process with command-line arguments and judges it from outside:
 * by exit code, printed output and the files it leaves behind. Each run goes through
 * DesktopProcess, whose first argument is the display to offer, null for none. Tests that write
 * files work in a temporary folder of their own, passed as the data folder and deleted in a
 * finally block, so no progress carries over from one test to another. The unattended runs are
 * checked twice, by their JSON report and by the prefs or log in the data folder.
 */
using System.Text.Json;

namespace PlankRacers.Desktop.Tests;

/// <summary>The program's exits and headless runs, without any display.</summary>
public class ProgramTests
{
    /// <summary>
    /// Limit for each run, and also the longest wait for the first copy's log line in the lock
    /// test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Each row gives the exit code, a text the output must contain, then the arguments. Asking for
    /// help ends with 0, a bad command line with 2. The last row has --levels and --report but no
    /// --autoplay, so it gets its own hint instead of the usage text.
    /// </summary>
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

    // Without a display the window library would crash the process; the game says why and how instead.
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":999", "cannot open display ':999'")]
    public void WindowWithoutADisplayIsAClearErrorThatPointsAtHeadless(string? display, string text)
    {
        var dir = Directory.CreateTempSubdirectory("pr-nodisplay-");
        try
        {
            var r = DesktopProcess.Run(display, Timeout, "--frames", "5", "--data-dir", dir.FullName);
            Assert.False(r.TimedOut, r.ToString());
            // Assert.True with the run's text as message shows the child's output on failure,
            // which Assert.Equal would not.
            Assert.True(r.ExitCode == Program.ExitNoDisplay, r.ToString());
            Assert.Contains(text, r.Output);
            Assert.Contains("--headless", r.Output);
        }
        finally { dir.Delete(true); }
    }

    // Two copies on one folder would overwrite each other's progress; a lock left by a killed copy is no lock.
    [Fact]
    public void SecondCopyOnADataFolderIsRefusedUntilTheFirstIsGone()
    {
        var dir = Directory.CreateTempSubdirectory("pr-lock-");
        try
        {
            // The frame count is far more than the test can wait for, so this copy is still
            // running when the second one starts.
            var first = DesktopProcess.Start(null, "--headless", "--frames", "100000000", "--data-dir", dir.FullName);
            try
            {
                var log = Path.Combine(dir.FullName, "log.txt");
                // The second copy may start only once the first has written its log, or it could
                // win the folder itself. At the deadline the loop just ends, and the assertions
                // below decide.
                var until = DateTime.UtcNow + Timeout;
                while (!(File.Exists(log) && File.ReadAllText(log).Contains("Headless run")) && DateTime.UtcNow < until) Thread.Sleep(50);

                var second = DesktopProcess.Run(null, Timeout, "--headless", "--frames", "5", "--data-dir", dir.FullName);
                Assert.True(second.ExitCode == Program.ExitFolderInUse, second.ToString());
                Assert.Contains("in use by another copy", second.Output);
                Assert.Contains("Headless run", File.ReadAllText(log)); // the first copy's log is untouched
            }
            finally
            {
                // Kill only requests the end; WaitForExit makes sure the process is gone before
                // the third run needs the folder and the cleanup deletes it.
                first.Kill();
                first.WaitForExit();
                first.Dispose();
            }
            // The killed copy leaves its lock file behind, so the third run proves that the file's
            // mere presence does not block a start.
            Assert.True(File.Exists(Path.Combine(dir.FullName, "game.lock")));
            var third = DesktopProcess.Run(null, Timeout, "--headless", "--frames", "5", "--data-dir", dir.FullName);
            Assert.True(third.ExitCode == 0, third.ToString());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void HeadlessRunStepsTheFramesWithoutADisplayAndKeepsTheLevelInTheDataFolder()
    {
        var dir = Directory.CreateTempSubdirectory("pr-headless-");
        try
        {
            // Neither folder of this path exists yet, so the run has to create both.
            var data = Path.Combine(dir.FullName, "data", "nested");
            var r = DesktopProcess.Run(null, Timeout, "--headless", "--frames", "600", "--level", "7", "--seed", "3", "--data-dir", data);
            Assert.False(r.TimedOut, r.ToString());
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("after 600 frames", r.Output);

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            // Still the 7 given by --level: 600 frames must not move the stored level on.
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
            // The "out" folder is missing at the start too, so writing the report has to create
            // it.
            var report = Path.Combine(dir.FullName, "out", "r.jsonl");
            var r = DesktopProcess.Run(null, Timeout, "--headless", "--autoplay", "--levels", "2", "--report", report, "--seed", "4", "--data-dir", data);
            Assert.False(r.TimedOut, r.ToString());
            Assert.True(r.ExitCode == 0, r.ToString());

            var lines = File.ReadAllLines(report);
            Assert.Equal(2, lines.Length);
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            var stored = prefs.RootElement.GetProperty("int");
            // An empty data folder starts at level 1, so after two levels the stored one is 3.
            Assert.Equal(3, stored.GetProperty("CurrentLevel").GetInt32());
            for (int i = 0; i < 2; i++)
            {
                using var level = JsonDocument.Parse(lines[i]);
                var o = level.RootElement;
                Assert.Equal(i + 1, o.GetProperty("level").GetInt32());
                Assert.Equal(4, o.GetProperty("seed").GetInt32());
                // 300 frames are five seconds at 60 a second, the same lower bound as for
                // raceSeconds below.
                Assert.True(o.GetProperty("frames").GetInt64() > 60 * 5, lines[i]);
                Assert.True(o.GetProperty("raceSeconds").GetDouble() > 5, lines[i]);
                Assert.True(o.GetProperty("planksPicked").GetInt32() > 0, lines[i]);
                // These values depend on how the race goes, so only their presence is checked.
                foreach (var field in new[] { "scene", "placement", "finishers", "pushed", "drowned", "wallMs", "planksLaid", "shortcuts", "multiplier", "coins" })
                    Assert.True(o.TryGetProperty(field, out _), $"no '{field}' in {lines[i]}");
                // Each of the first two courses has a jump pad in the lane, which the racer runs over.
                Assert.Equal($"level0{i + 1}.json", o.GetProperty("scene").GetString());
                Assert.Equal((1, 1), (o.GetProperty("props").GetInt32(), o.GetProperty("propsMet").GetInt32()));
            }
            // The reported coins are a running total, so the last line has to match the stored
            // amount.
            using var last = JsonDocument.Parse(lines[1]);
            Assert.Equal(stored.GetProperty("CoinAmount").GetInt32(), last.RootElement.GetProperty("coins").GetInt32());
        }
        finally { dir.Delete(true); }
    }

    // Players' courses from a folder: the broken one is refused with its line in log.txt, the good one is
    // played and named in the report.
    [Fact]
    public void UnattendedRunPlaysTheCoursesOfAFolderInPlaceOfTheShippedOnes()
    {
        var dir = Directory.CreateTempSubdirectory("pr-courses-");
        try
        {
            var courses = Directory.CreateDirectory(Path.Combine(dir.FullName, "my courses"));
            // The space in the folder's name and the accent in the file's must survive the command
            // line, the loader and the report.
            File.WriteAllText(Path.Combine(courses.FullName, "Bahía course.json"), PlankRacers.Content.Scenes.LevelLibrary.Shipped("level04.json")!);
            File.WriteAllText(Path.Combine(courses.FullName, "broken.json"), "{ \"islands\": [] ");
            var data = Path.Combine(dir.FullName, "data");
            var report = Path.Combine(dir.FullName, "r.jsonl");
            var r = DesktopProcess.Run(null, Timeout, "--headless", "--autoplay", "--courses", courses.FullName, "--courses-only", "--levels", "2",
                                       "--report", report, "--seed", "4", "--data-dir", data);
            Assert.True(r.ExitCode == 0, r.ToString());
            var scenes = File.ReadAllLines(report).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("scene").GetString()).ToList();
            // Two levels were asked for and one course is usable, so it is played twice.
            Assert.Equal(new[] { "Bahía course.json", "Bahía course.json" }, scenes);
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains(">>> ERROR : broken.json: (file): not valid JSON at line 1", log);
            Assert.Contains("1 loaded as level scenes 1 to 1, 1 refused", log);
        }
        finally { dir.Delete(true); }
    }
}
