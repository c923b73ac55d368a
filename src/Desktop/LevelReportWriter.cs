/*
 * Turns each level's record into one line of JSON in a report file that stays open for the
 * writer's whole life. The constructor makes the folder and empties the file; Write has ToJson
 * build the complete line in memory before anything goes to the file, so a record that fails to
 * convert leaves no half line. A missing value is written as null rather than left out, so the
 * top-level fields are the same on each line.
 */
using System.Text;
using System.Text.Json;
using PlankRacers.Game;

namespace PlankRacers.Desktop;

/// <summary>Writes one JSON object per line per level (camelCase fields, nulls written out) for unattended runs.</summary>
internal sealed class LevelReportWriter : IDisposable
{
    private readonly StreamWriter file;

    public LevelReportWriter(string path)
    {
        // The full path comes first because a bare name such as "report.jsonl" has no folder part
        // of its own.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Without a byte order mark the first line parses like the rest; AutoFlush hands each line
        // to the system at once, so finished levels survive a run that is killed.
        file = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(LevelRecord r) => file.WriteLine(ToJson(r));

    internal static string ToJson(LevelRecord r)
    {
        using var ms = new MemoryStream();
        // The JSON writer buffers, and its disposal flushes into the stream, so ToArray must stay
        // after this block.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("level", r.Level);
            w.WriteString("scene", r.Scene);
            w.WriteNumber("seed", r.Seed);
            Number(w, "placement", r.Placement);
            Names(w, "finishers", r.Finishers);
            Names(w, "pushed", r.Pushed);
            Names(w, "drowned", r.Drowned);
            if (r.RaceSeconds is double s) w.WriteNumber("raceSeconds", s); else w.WriteNull("raceSeconds");
            w.WriteNumber("frames", r.Frames);
            w.WriteNumber("wallMs", r.WallMs);
            Number(w, "planksPicked", r.PlanksPicked);
            Number(w, "planksLaid", r.PlanksLaid);
            Number(w, "shortcuts", r.Shortcuts);
            Number(w, "multiplier", r.Multiplier);
            w.WriteNumber("coins", r.Coins);
            w.WriteNumber("restarts", r.Restarts);
            w.WriteBoolean("revived", r.Revived);
            Number(w, "playerPushes", r.PlayerPushes);
            Number(w, "playerShortcuts", r.PlayerShortcuts);
            if (r.Character != null) w.WriteString("character", r.Character); else w.WriteNull("character");
            Number(w, "skin", r.Skin);
            w.WriteStartObject("upgrades");
            foreach (var (key, level) in r.Upgrades) w.WriteNumber(key, level);
            w.WriteEndObject();
            w.WriteNumber("charactersOwned", r.CharactersOwned);
            w.WriteNumber("skinsOwned", r.SkinsOwned);
            w.WriteNumber("props", r.Props);
            w.WriteNumber("propsMet", r.PropsMet);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void Number(Utf8JsonWriter w, string name, int? value)
    {
        if (value is int v) w.WriteNumber(name, v); else w.WriteNull(name);
    }

    private static void Names(Utf8JsonWriter w, string name, IReadOnlyList<string>? names)
    {
        // Null gives null, while an empty list gives [].
        if (names == null) { w.WriteNull(name); return; }
        w.WriteStartArray(name);
        foreach (var n in names) w.WriteStringValue(n);
        w.WriteEndArray();
    }

    public void Dispose() => file.Dispose();
}
