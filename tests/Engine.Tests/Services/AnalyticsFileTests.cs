/*
 * Checks an append-only analytics log against real files in a temporary folder. Tests write
 * through one AnalyticsFile and mostly read back through a second one opened on the same folder,
 * so what they compare has been to disk and back and the second instance stands for a restart.
 * Three outcomes at opening are told apart: a whole file is read, a torn last line is cut off, and
 * a damaged file is renamed with a .bad- suffix. The rest covers rotation at the size cap and
 * appends from parallel threads.
 */
using System.Text;

namespace PlankRacers.Engine.Tests;

public class AnalyticsFileTests
{
    private static Log QuietLog() => new() { Capture = true, ToConsole = false };

    private static KeyValuePair<string, string> P(string name, string value) => new(name, value);

    /// <summary>
    /// Flattens the records to one comma-joined string, taking the "value" parameter or, where a
    /// record has none, its event name. Callers split the result on commas again, so test values
    /// must not contain one.
    /// </summary>
    private static string Values(AnalyticsFile file) =>
        string.Join(",", file.ReadAll().Select(r => r.Parameters.TryGetValue("value", out var v) ? v : r.Event));

    [Fact]
    public void RecordsSurviveARestartInOrderWithTheirNamedParameters()
    {
        using var dir = new TempFolder();
        var file = new AnalyticsFile(dir.Path, QuietLog());
        file.Append("session", "start", []);
        // The note carries a raw line break and quotes, which would split the record over two
        // lines if they were not escaped.
        file.Append("events", "Rating", [P("value", "level:7_done:False_rate:0"), P("note", "line\nbreak \"quoted\"")]);

        var again = new AnalyticsFile(dir.Path, QuietLog()).ReadAll();
        Assert.Equal(new[] { ("session", "start"), ("events", "Rating") }, again.Select(r => (r.Source, r.Event)));
        Assert.Equal("level:7_done:False_rate:0", again[1].Parameters["value"]);
        Assert.Equal("line\nbreak \"quoted\"", again[1].Parameters["note"]);
        // One record a line, whatever the texts hold.
        Assert.Equal(2, File.ReadAllLines(dir.File(AnalyticsFile.FileName)).Length);
    }

    [Fact]
    public void ARecordTornByAKillIsCutOffAtTheNextStartAndTheEarlierOnesKept()
    {
        using var dir = new TempFolder();
        var file = new AnalyticsFile(dir.Path, QuietLog());
        file.Append("events", "Rating", [P("value", "a")]);
        file.Append("events", "Rating", [P("value", "b")]);
        // The game died half-way through writing a third line.
        File.AppendAllText(dir.File(AnalyticsFile.FileName), "{\"time\":\"2026-01-0");

        var log = QuietLog();
        var reopened = new AnalyticsFile(dir.Path, log);
        // Appending after the reopen shows that the fragment is gone from the file: had it stayed,
        // this record would be glued to its end and "c" would not come back.
        reopened.Append("events", "Rating", [P("value", "c")]);
        Assert.Equal("a,b,c", Values(new AnalyticsFile(dir.Path, QuietLog())));
        Assert.True(log.Contains("torn"), "the cut was not logged");
        // A torn tail is repaired in place and does not count as damage, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.bad-*"));
    }

    [Theory]
    [InlineData("not json at all\n")]
    [InlineData("{\"time\":\"x\"}\n[1, 2]\n")]
    [InlineData("{\"ok\":1}\n{\"broken\":\n{\"ok\":2}\n")]
    [InlineData("{\"ok\":1}\ngarbage without an ending")]
    [InlineData("\u00ff\u00fe binary")]
    public void ADamagedFileIsMovedAsideLoggedAndTheLogStartsEmpty(string content)
    {
        using var dir = new TempFolder();
        string path = dir.File(AnalyticsFile.FileName);
        // Latin-1 turns each character up to U+00FF into the one byte of that value, so the last
        // case really puts FF FE on disk; writing it as UTF-8 text would produce valid bytes
        // instead.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(content));

        var log = QuietLog();
        var file = new AnalyticsFile(dir.Path, log);
        // Good lines are not salvaged from a damaged file: the third case has two sound objects
        // around a broken one and still reads as empty.
        Assert.Empty(file.ReadAll());
        var aside = Assert.Single(Directory.GetFiles(dir.Path, AnalyticsFile.FileName + ".bad-*"));
        Assert.Equal(Encoding.Latin1.GetBytes(content), File.ReadAllBytes(aside));
        Assert.Contains(log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("moved aside"));

        file.Append("events", "Rating", [P("value", "after")]);
        Assert.Equal("after", Values(new AnalyticsFile(dir.Path, QuietLog())));
    }

    [Fact]
    public void AtItsCapTheFileRotatesKeepingTheNewestRecordsAndDroppingTheOldestPart()
    {
        using var dir = new TempFolder();
        const long cap = 600;
        var file = new AnalyticsFile(dir.Path, QuietLog()) { MaxBytes = cap };
        // The two-digit format keeps the values equally wide, and the 40 records must outgrow two
        // files of 600 bytes for record 00 to be dropped.
        for (int i = 0; i < 40; i++) file.Append("events", "Rating", [P("value", i.ToString("00"))]);

        long current = new FileInfo(dir.File(AnalyticsFile.FileName)).Length;
        // Length throws when the file does not exist, so this line also proves that a rotation
        // took place.
        long older = new FileInfo(file.OlderPath!).Length;
        Assert.InRange(current, 1, cap);
        Assert.InRange(older, 1, cap);
        // The number kept depends on the record length, so the expected run is worked out from it:
        // with 12 kept, it starts at 40 - 12 = 28 and ends at 39.
        var kept = Values(file).Split(',');
        Assert.Equal("39", kept[^1]);
        Assert.DoesNotContain("00", kept);
        // What is kept is a run of the newest records, in order.
        Assert.Equal(Enumerable.Range(40 - kept.Length, kept.Length).Select(i => i.ToString("00")), kept);
        // A restart goes on with the sizes it finds.
        var reopened = new AnalyticsFile(dir.Path, QuietLog()) { MaxBytes = cap };
        for (int i = 40; i < 60; i++) reopened.Append("events", "Rating", [P("value", i.ToString("00"))]);
        Assert.InRange(new FileInfo(dir.File(AnalyticsFile.FileName)).Length, 1, cap);
        Assert.Equal("59", Values(reopened).Split(',')[^1]);
    }

    [Fact]
    public void RecordsAppendedFromSeveralThreadsAtOnceEachKeepAWholeLine()
    {
        using var dir = new TempFolder();
        var file = new AnalyticsFile(dir.Path, QuietLog());
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 50; i++) file.Append("events", "Rating", [P("value", $"{t}-{i}")]);
        });
        // Thread and counter make 4 x 50 = 200 different values, so a lost or garbled line shows
        // up as a smaller distinct count.
        var values = Values(new AnalyticsFile(dir.Path, QuietLog())).Split(',');
        Assert.Equal(200, values.Distinct().Count());
    }
}
