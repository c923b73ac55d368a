/*
 * Covers several small engine services: saved preferences, opening of web addresses, seeded random
 * numbers, the log, hex colours and sound failures. The preference tests write through one Prefs,
 * or plant a prefs.json by hand, and then open another on the same folder to see what a restart
 * would find. Where a service must survive a failure, a capturing log is checked as well, because
 * the error line is part of the expected behaviour. The remaining tests mostly drive a service
 * directly or through a HeadlessHost.
 */
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests;

/// <summary>
/// The recurring rule is that a start succeeds whatever the file holds: what can be read is kept,
/// the damaged original is set aside byte for byte, and an error is logged.
/// </summary>
public class PrefsTests
{
    /// <summary>
    /// Captures lines for the assertions and keeps them off the console; it opens no log file in
    /// the folder under test.
    /// </summary>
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
        // A key has one type at a time, so storing a string removes the integer 1. GetInt then
        // answers its default of 0 instead of the old value.
        p.SetString("shape", "now a string");
        p.SetInt("gone", 5);
        p.Delete("gone");

        // Opened without a flush or dispose of the first store, so outside a batch each change
        // must already be on disk.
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
        // This save is real; the moves that follow give its result the temporary name and put the
        // level 3 file back, leaving the same two files as a crash just before the replace.
        p.SetInt("CurrentLevel", 4);
        File.Move(dir.File("prefs.json"), dir.File("prefs.json.tmp"));
        File.Move(dir.File("prefs.json.old"), dir.File("prefs.json"));

        var q = new Prefs(dir.Path, QuietLog());
        // A complete temporary file is newer than the main one, so it wins.
        Assert.Equal(4, q.GetInt("CurrentLevel"));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    [Fact]
    public void HalfWrittenTemporaryFileIsDroppedAndTheOldFileKept()
    {
        using var dir = new TempFolder();
        // The instance is dropped straight away; the set alone has written the file.
        new Prefs(dir.Path, QuietLog()).SetInt("CurrentLevel", 3);
        // Cut off inside a key, so it cannot parse and must not displace the good file.
        File.WriteAllText(dir.File("prefs.json.tmp"), "{\"int\":{\"CurrentLev");
        var q = new Prefs(dir.Path, QuietLog());
        Assert.Equal(3, q.GetInt("CurrentLevel"));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    /// <summary>
    /// The second and third cases are valid JSON whose root is not an object, and the last is an
    /// empty file. None has an entry to rescue, so the whole file counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just text\"")]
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

    // Each file holds one damaged entry or section beside good ones: the damage costs only itself.
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "a string where a number belongs", """{"int":{"CoinAmount":"5000","CurrentLevel":4},"float":{"f":1.5},"string":{"s":"x"}}""", "int.CoinAmount" },
        { "an integer beyond 32 bits", """{"int":{"CoinAmount":99999999999,"CurrentLevel":4},"float":{"f":1.5},"string":{"s":"x"}}""", "int.CoinAmount" },
        { "a float beyond 32 bits", """{"int":{"CurrentLevel":4},"float":{"f":1.5,"big":1e39},"string":{"s":"x"}}""", "float.big" },
        { "a number where text belongs", """{"int":{"CurrentLevel":4},"float":{"f":1.5},"string":{"s":"x","n":3}}""", "string.n" },
        { "a section that is not an object", """{"int":{"CurrentLevel":4},"float":{"f":1.5},"string":{"s":"x"},"int":7}""", "int" },
        { "a key stored twice", """{"int":{"CurrentLevel":4,"dup":1},"float":{"f":1.5,"dup":2.5},"string":{"s":"x"}}""", "float.dup" },
    };

    /// <summary>
    /// The last value of a case is the path the error line must name. The limits behind the number
    /// cases: 99999999999 exceeds the largest 32-bit integer, 2147483647, and 1e39 exceeds the
    /// largest float, about 3.4e38. In the two duplicate cases the later occurrence is the one
    /// reported, so the first "int" section still yields level 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedEntryOrSectionCostsOnlyItselfAndTheOriginalIsKeptAside(string what, string json, string field)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), json);
        var log = QuietLog();
        var p = new Prefs(dir.Path, log);

        // Passes the case's description as the failure message, which Assert.Equal has no
        // parameter for.
        Assert.True(4 == p.GetInt("CurrentLevel"), what);
        Assert.Equal(1.5f, p.GetFloat("f"));
        Assert.Equal("x", p.GetString("s"));
        // The match starts at the beginning of the line and includes the colon after the field, so
        // naming just the section would not satisfy it.
        Assert.Contains(log.Captured, l => l.Level == LogLevel.Error && l.Text.StartsWith($">>> ERROR : prefs.json: {field}: "));
        Assert.Equal(json, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.bad-*"))));
        // The kept entries are written back cleanly: the next start reads them without a word.
        var again = QuietLog();
        Assert.Equal(4, new Prefs(dir.Path, again).GetInt("CurrentLevel"));
        Assert.DoesNotContain(again.Captured, l => l.Level == LogLevel.Error);
        // Still one copy: the second start found a clean file and set nothing aside.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.bad-*"));
    }

    // Text that is not UTF-8 once stopped every start with an exception and an empty log.
    [Theory]
    [InlineData("value")]
    [InlineData("key")]
    [InlineData("section")]
    public void TextThatIsNotUtf8IsDroppedLoggedAndKeptAside(string where)
    {
        using var dir = new TempFolder();
        // C3 opens a two-byte UTF-8 sequence and needs a following byte from 80 to BF; 28 is an
        // opening bracket, so the pair is invalid.
        byte[] bad = [0xC3, 0x28];
        byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);
        // Built from bytes because a C# string encoded as UTF-8 could not produce the invalid
        // pair. The JSON around it is well formed, so the bad text is the sole fault, placed in a
        // value, a key or a section name.
        byte[] file = where switch
        {
            "value" => [.. Utf8("{\"int\":{\"CurrentLevel\":4},\"string\":{\"playerName\":\"a"), .. bad, .. Utf8("\"}}")],
            "key" => [.. Utf8("{\"int\":{\"CurrentLevel\":4,\"a"), .. bad, .. Utf8("\":1}}")],
            _ => [.. Utf8("{\"int\":{\"CurrentLevel\":4},\"x"), .. bad, .. Utf8("\":{}}")],
        };
        File.WriteAllBytes(dir.File("prefs.json"), file);
        var log = QuietLog();
        var p = new Prefs(dir.Path, log);

        Assert.Equal(4, p.GetInt("CurrentLevel"));
        // CurrentLevel alone remains: the entry with the bad text is dropped, not kept under a
        // repaired name or value.
        Assert.Single(p.Keys);
        Assert.Contains(log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("not valid UTF-8"));
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.bad-*"))));
    }

    [Fact]
    public void ByteOrderMarkIsReadAndUnknownSectionsSurviveASave()
    {
        using var dir = new TempFolder();
        // EF BB BF is the UTF-8 byte order mark, which some editors put in front of a file. It
        // must not count as damage, and neither must sections that the store does not know.
        File.WriteAllBytes(dir.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(
            """{"int":{"CurrentLevel":4},"later":{"rides":[1,2,{"x":"é"}]},"note":"kept"}""")]);
        var log = QuietLog();
        var p = new Prefs(dir.Path, log);
        Assert.Equal(4, p.GetInt("CurrentLevel"));
        Assert.DoesNotContain(log.Captured, l => l.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.bad-*"));

        // Forces a rewrite of the file; without a save, the unknown sections would survive simply
        // because nobody had touched them.
        p.SetInt("CurrentLevel", 5);
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json")));
        // Serialising again removes differences in white space, and the relaxed encoder leaves é
        // as a letter instead of an escape, so the comparison is about content and not about
        // spelling.
        Assert.Equal("""{"rides":[1,2,{"x":"é"}]}""", System.Text.Json.JsonSerializer.Serialize(saved.RootElement.GetProperty("later"),
            new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        Assert.Equal("kept", saved.RootElement.GetProperty("note").GetString());
        Assert.Equal(5, new Prefs(dir.Path, QuietLog()).GetInt("CurrentLevel"));
    }

    [Fact]
    public void FloatsThatAreNotFiniteAreRefused()
    {
        using var dir = new TempFolder();
        var log = QuietLog();
        var p = new Prefs(dir.Path, log);
        p.SetFloat("Plat progress", 0.5f);
        p.SetFloat("Plat progress", float.PositiveInfinity);
        p.SetFloat("Plat progress", float.NaN);
        // The two refused values must leave the earlier 0.5 in place, on disk too. JSON has no
        // number for infinity or NaN.
        Assert.Equal(0.5f, new Prefs(dir.Path, QuietLog()).GetFloat("Plat progress"));
        Assert.Equal(2, log.Captured.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void ChangesInsideABatchLandInOneSaveAtItsEnd()
    {
        using var dir = new TempFolder();
        var p = new Prefs(dir.Path, QuietLog());
        p.SetInt("CurrentLevel", 3);
        int saves = 0;
        // Subscribed after the first set, so that save is not counted.
        p.Saved += () => saves++;
        using (p.Batch())
        {
            p.SetInt("CurrentLevel", 4);
            // Closing the inner batch must not save, as the outer one is still open; the count of
            // 0 below checks this.
            using (p.Batch()) p.SetInt("CoinAmount", 42);
            p.SetInt("piggyTurn", 0);
            // Another instance reads the file and so still sees 3, while the changes wait in the
            // first store's memory.
            Assert.Equal(3, new Prefs(dir.Path, QuietLog()).GetInt("CurrentLevel"));
            Assert.Equal(0, saves);
        }
        Assert.Equal(1, saves);
        var q = new Prefs(dir.Path, QuietLog());
        // The key set to 0 is checked with Has, because GetInt answers 0 for a missing key as
        // well.
        Assert.Equal((4, 42, true), (q.GetInt("CurrentLevel"), q.GetInt("CoinAmount"), q.Has("piggyTurn")));
        using (p.Batch()) { }
        Assert.Equal(1, saves); // nothing changed, nothing written
    }

    // A folder where the file belongs, or a folder that cannot be written: said once, at start-up.
    [Theory]
    [InlineData("prefs.json is a folder")]
    [InlineData("folder not writable")]
    public void StoreThatCannotBeSavedSaysSoOnceAndKeepsWorkingInMemory(string what)
    {
        using var dir = new TempFolder();
        string folder = dir.Path;
        // A directory of that name makes it impossible to put the file there. The second case
        // needs Linux; elsewhere it returns early and checks nothing.
        if (what == "prefs.json is a folder") Directory.CreateDirectory(dir.File("prefs.json"));
        else if (OperatingSystem.IsLinux()) folder = "/proc/self"; // no one, not even root, may make files there
        else return;
        var log = QuietLog();
        var p = new Prefs(folder, log);
        // The problem is known right after construction, before a value has been set, so the
        // player can be told at the start.
        Assert.NotNull(p.SaveProblem);
        Assert.Single(log.Captured, l => l.Level == LogLevel.Error);

        p.SetInt("CurrentLevel", 2);
        p.SetInt("CoinAmount", 7);
        p.Flush();
        Assert.Equal(2, p.GetInt("CurrentLevel"));
        // Two sets and a flush have been tried by now, and the error from the start must still be
        // the only one.
        var error = Assert.Single(log.Captured, l => l.Level == LogLevel.Error);
        Assert.Contains("progress will not be kept", error.Text);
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
        // Checks what reached the shell, not just the returned value: a refused address must not
        // get that far.
        Assert.Equal(opened ? 1 : 0, shell.Opened.Count);
        Assert.Equal(!opened, host.Runtime.Log.Contains("refused to open address"));
    }

    [Fact]
    public void RandomRangesAreHalfOpenForIntsAndClosedForFloatsAndRepeatBySeed()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        bool sawLow = false, sawHigh = false;
        // Both generators draw the same calls in the same order; integer and float draws are
        // mixed, so a difference in how either uses up the sequence would soon put them out of
        // step.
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
        // Ends early only if both 5 and 7 turn up. With a correct half-open range 7 is never
        // drawn, so the loop runs its full 200000 rounds, enough to make a wrong bound very likely
        // to show.
        for (int i = 0; i < 200000 && !(sawLow && sawHigh); i++)
        {
            int n = c.Range(5, 7);
            sawLow |= n == 5;
            sawHigh |= n == 7;
        }
        Assert.True(sawLow);
        Assert.False(sawHigh);
        // An empty range gives its lower bound back and does not throw.
        Assert.Equal(4, c.Range(4, 4));
    }

    [Fact]
    public void LogWritesLinesToTheDataFolder()
    {
        using var dir = new TempFolder();
        // The block disposes the host before the file is read, so the log has been closed and its
        // lines are on disk.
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
        // The formats cover the parts of an interpolation: a number format, a width with a format,
        // and a negative width, which pads on the right, so 7 becomes "7" and two spaces.
        void Line() => log.Info($"{name} drowned at ({x:0.0}, {-x,7:0.00}) carrying {planks,-3}planks");
        // A warm-up call, so that one-time costs such as compiling the method do not fall into the
        // measured rounds.
        Line();
        long least = long.MaxValue;
        // The smallest of three rounds counts, so a stray allocation in one of them does not fail
        // the test, while a cost per line would appear in all three.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Line();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Must come before the file is read, so that the lines have been written out.
        log.Dispose();
        Assert.Equal(0, least);
        var expected = $"[info] {name} drowned at ({x:0.0}, {-x,7:0.00}) carrying {planks,-3}planks";
        var lines = File.ReadAllLines(dir.File("log.txt"));
        // One warm-up line and 3 x 50 measured ones make 151.
        Assert.Equal(151, lines.Length);
        // Compares line ends, which leaves room for whatever the log puts in front of the level.
        Assert.All(lines, l => Assert.EndsWith(expected, l));

        // With nowhere to go, nothing is formatted; a captured line is kept whole.
        var quiet = new Log { ToConsole = false };
        // Warms up the path of a log with no console, file or capture, for the same reason as
        // above.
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
        // Static, so it captures nothing and both logs go through the same call site; its numbers
        // give the text "racer 3 of 5".
        static void Line2(Log l) { int a = 3, b = 5; l.Info($"racer {a} of {b}"); }
    }
}

/// <summary>
/// Colours are compared as bytes, which avoids float rounding in the checks.
/// </summary>
public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#0a0B0c", 10, 11, 12, 255)]
    public void HexColoursParseWithOrWithoutTheHashAndAlpha(string hex, int r, int g, int b, int a)
    {
        // Hex 80 is 128, in a colour channel as in the alpha. Six digits leave the alpha at 255,
        // and upper and lower case may be mixed.
        var (cr, cg, cb, ca) = Color.FromHex(hex).ToBytes();
        Assert.Equal((r, g, b, a), (cr, cg, cb, ca));
    }

    /// <summary>
    /// The three-digit short form is refused like a wrong digit, a wrong length or an empty text.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("")]
    public void MalformedHexColoursAreRefused(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
}

public class AudioFailureTests
{
    /// <summary>A sound device that fails at everything, as a broken driver might.</summary>
    private sealed class BrokenDevice : IAudioDevice
    {
        /// <summary>
        /// Claims to work, so that sound calls are sent to it and the failures come up during play.
        /// </summary>
        public bool IsAvailable => true;
        /// <summary>
        /// Returns voice 0 instead of throwing; the test relies on later volume and stop calls
        /// still reaching the device.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) => 0;
        public void Stop(int voice) => throw new IOException("device gone");
        public void SetVolume(int voice, float volume) => throw new IOException("device gone");
        public void Update() => throw new IOException("device gone");
        /// <summary>
        /// Stays quiet, so that closing the host at the end of the test does not add a failure of
        /// its own.
        /// </summary>
        public void Dispose() { }
    }

    [Fact]
    public void FailingSoundDeviceIsLoggedAndTheGameGoesOn()
    {
        var log = new Log { Capture = true, ToConsole = false };
        using var host = new HeadlessHost(new RuntimeOptions { Audio = new BrokenDevice(), Log = log });
        var output = new SceneObject(host.Runtime, "Music").Add<AudioOutput>();
        output.Clip = new AudioClip("tune", new float[44100]);
        output.Play();
        for (int i = 0; i < 5; i++) output.SetVolume(i / 5f); // a fade: one line, not one per frame
        // A frame makes the runtime update the device, whose exception must be logged and not
        // leave Step.
        host.Step();
        output.Stop();

        // Five volume changes failed, yet one line is allowed, or a long fade would flood the log.
        Assert.Single(log.Captured, l => l.Text.Contains("volume could not be set: device gone"));
        Assert.Contains(log.Captured, l => l.Text.Contains("update failed: device gone"));
        Assert.Contains(log.Captured, l => l.Text.Contains("stop failed: device gone"));
    }
}
