using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests;

public class PrefsTests
{
    private static Log QuietLog() => new() { Capture = true, ToConsole = false };

    [Fact]
    public void ValuesSurviveARestartAndTypesReplaceEachOther()
    {
        using var dir = new TempFolder();
        var p = new Prefs(dir.Path, QuietLog());
        p.SetInt("CoinAmount", 120);
        p.SetFloat("Plat progress", 0.25f);
        p.SetString("playerName", "Zoë \"quoted\"");
        p.SetInt("shape", 1);
        p.SetString("shape", "now a string");
        p.SetInt("gone", 5);
        p.Delete("gone");

        var q = new Prefs(dir.Path, QuietLog());
        Assert.Equal(120, q.GetInt("CoinAmount"));
        Assert.Equal(0.25f, q.GetFloat("Plat progress"));
        Assert.Equal("Zoë \"quoted\"", q.GetString("playerName"));
        Assert.Equal("now a string", q.GetString("shape"));
        Assert.Equal(0, q.GetInt("shape"));
        Assert.False(q.Has("gone"));
        Assert.Equal(7, q.GetInt("missing", 7));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    [Fact]
    public void CrashBetweenTemporaryWriteAndReplaceKeepsTheNewerValues()
    {
        using var dir = new TempFolder();
        var p = new Prefs(dir.Path, QuietLog());
        p.SetInt("CurrentLevel", 3);
        // The save of level 4 got as far as the temporary file when the game died.
        File.Copy(dir.File("prefs.json"), dir.File("prefs.json.old"));
        p.SetInt("CurrentLevel", 4);
        File.Move(dir.File("prefs.json"), dir.File("prefs.json.tmp"));
        File.Move(dir.File("prefs.json.old"), dir.File("prefs.json"));

        var q = new Prefs(dir.Path, QuietLog());
        Assert.Equal(4, q.GetInt("CurrentLevel"));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    [Fact]
    public void HalfWrittenTemporaryFileIsDroppedAndTheOldFileKept()
    {
        using var dir = new TempFolder();
        new Prefs(dir.Path, QuietLog()).SetInt("CurrentLevel", 3);
        File.WriteAllText(dir.File("prefs.json.tmp"), "{\"int\":{\"CurrentLev");
        var q = new Prefs(dir.Path, QuietLog());
        Assert.Equal(3, q.GetInt("CurrentLevel"));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": 5}")]
    [InlineData("")]
    public void UnreadableFileIsMovedAsideLoggedAndReadAsEmpty(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), content);
        var log = QuietLog();
        var p = new Prefs(dir.Path, log);

        Assert.Empty(p.Keys);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("unreadable"));
        p.SetInt("CurrentLevel", 1); // and the store works again
        Assert.Equal(1, new Prefs(dir.Path, QuietLog()).GetInt("CurrentLevel"));
    }

    [Fact]
    public void WronglyTypedEntriesAreSkippedAndTheRestKept()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), "{\"int\":{\"a\":1,\"b\":\"x\",\"c\":99999999999},\"float\":{\"f\":1.5},\"string\":{\"s\":3}}");
        var log = QuietLog();
        var p = new Prefs(dir.Path, log);
        Assert.Equal(1, p.GetInt("a"));
        Assert.False(p.Has("b"));
        Assert.False(p.Has("c"));
        Assert.Equal(1.5f, p.GetFloat("f"));
        Assert.False(p.Has("s"));
        Assert.Equal(3, log.Captured.Count(l => l.Level == LogLevel.Error));
    }
}

public class AppAndRandomTests
{
    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://", false)]
    public void OnlyHttpAndHttpsAddressesAreOpened(string? address, bool opened)
    {
        var shell = new RecordingShell();
        using var host = new HeadlessHost(new RuntimeOptions { Shell = shell, Log = new Log { Capture = true, ToConsole = false } });
        Assert.Equal(opened, host.Runtime.App.OpenAddress(address));
        Assert.Equal(opened ? 1 : 0, shell.Opened.Count);
        Assert.Equal(!opened, host.Runtime.Log.Contains("refused to open address"));
    }

    [Fact]
    public void RandomRangesAreHalfOpenForIntsAndClosedForFloatsAndRepeatBySeed()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        bool sawLow = false, sawHigh = false;
        for (int i = 0; i < 20000; i++)
        {
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            Assert.InRange(n, 0, 2);
            float f = a.Range(0f, 1f);
            Assert.Equal(f, b.Range(0f, 1f));
            Assert.InRange(f, 0f, 1f);
        }
        var c = new SharedRandom(1);
        for (int i = 0; i < 200000 && !(sawLow && sawHigh); i++)
        {
            int n = c.Range(5, 7);
            sawLow |= n == 5;
            sawHigh |= n == 7;
        }
        Assert.True(sawLow);
        Assert.False(sawHigh);
        Assert.Equal(4, c.Range(4, 4));
    }

    [Fact]
    public void LogWritesLinesToTheDataFolder()
    {
        using var dir = new TempFolder();
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = dir.Path }))
        {
            host.Runtime.Log.Info("hello from the test");
            host.Runtime.Log.Error(">>> ERROR : something failed");
        }
        var text = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains("[info] hello from the test", text);
        Assert.Contains("[error] >>> ERROR : something failed", text);
    }

    [Fact]
    public void InterpolatedLinesReadAsStringInterpolationWouldAndCostNoGarbageOnTheWayToTheFile()
    {
        using var dir = new TempFolder();
        var log = new Log { ToConsole = false };
        log.OpenFile(dir.Path);
        var name = "Mako";
        float x = 12.345f;
        int planks = 7;
        void Line() => log.Info($"{name} drowned at ({x:0.0}, {-x,7:0.00}) carrying {planks,-3}planks");
        Line();
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Line();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        log.Dispose();
        Assert.Equal(0, least);
        var expected = $"[info] {name} drowned at ({x:0.0}, {-x,7:0.00}) carrying {planks,-3}planks";
        var lines = File.ReadAllLines(dir.File("log.txt"));
        Assert.Equal(151, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(expected, l));

        // With nowhere to go, nothing is formatted; a captured line is kept whole.
        var quiet = new Log { ToConsole = false };
        Line2(quiet);
        long quietLeast = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Line2(quiet);
            quietLeast = Math.Min(quietLeast, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        Assert.Equal(0, quietLeast);
        var kept = new Log { ToConsole = false, Capture = true };
        Line2(kept);
        Assert.Equal("racer 3 of 5", Assert.Single(kept.Captured).Text);
        static void Line2(Log l) { int a = 3, b = 5; l.Info($"racer {a} of {b}"); }
    }
}

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#0a0B0c", 10, 11, 12, 255)]
    public void HexColoursParseWithOrWithoutTheHashAndAlpha(string hex, int r, int g, int b, int a)
    {
        var (cr, cg, cb, ca) = Color.FromHex(hex).ToBytes();
        Assert.Equal((r, g, b, a), (cr, cg, cb, ca));
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("")]
    public void MalformedHexColoursAreRefused(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
}
