using System.Text;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;

namespace PlankRacers.Fuzz;

/// <summary>
/// Every reader the fuzzer runs. A new reader is one more entry: a name, the file name its refusals
/// name, a few good files, and a call that reads one input through the reader's public entry point.
/// </summary>
public static class Targets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new("prefs", Prefs.FileName, PrefsSeeds(), ReadPrefs),
        // The course reader still puts file text into its refusals as it stands: counted, not failed.
        new("course", "level01.json", CourseSeeds(), ReadCourse, EscapesText: false),
    ];

    public static FuzzTarget Named(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? throw new ArgumentException($"no fuzz target '{name}'");

    // ---- the settings file -------------------------------------------------------------------

    private static byte[][] PrefsSeeds() =>
    [
        Encoding.UTF8.GetBytes("""
            {"int":{"CoinAmount":1250,"CurrentLevel":7,"CurrentCubeMat":2,"PlatPiggy":3,"Upgrade_Speed":2,"Vibrate":1,"piggyTurn":0},
             "float":{"Plat progress":0.25},"string":{"playerName":"Zoë","PCubes":"0,2,5","Pplatforms":"0,1"}}
            """),
        Encoding.UTF8.GetBytes("""{"int":{"CurrentLevel":1},"float":{},"string":{},"later":{"rides":[1,2,3],"note":"from a newer game"}}"""),
        [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"int":{"CurrentLevel":12,"CoinAmount":2147483647},"float":{"Plat progress":1e-7}}""")],
    ];

    /// <summary>Opens a store on the input as a start-up would, then checks that the game can go on:
    /// a save succeeds and the next start reads back exactly what this one holds, without a word.</summary>
    private static ReadResult ReadPrefs(byte[] input)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pr-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, Prefs.FileName), input);
            var log = new Log { Capture = true, ToConsole = false };
            var store = new Prefs(folder, log);
            var errors = log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

            store.SetInt("fuzz check", 1);
            var again = new Log { Capture = true, ToConsole = false };
            var next = new Prefs(folder, again);
            if (again.Captured.FirstOrDefault(l => l.Level == LogLevel.Error) is { Text: { } complaint })
                throw new InvalidOperationException($"the file written after reading the input is not clean: {complaint}");
            foreach (string key in store.Keys)
                if (store.GetInt(key, -7) != next.GetInt(key, -7) || store.GetFloat(key, -7f) != next.GetFloat(key, -7f)
                    || store.GetString(key, "\0") != next.GetString(key, "\0"))
                    throw new InvalidOperationException($"'{LogText.Clean(key)}' changed between two starts");
            if (next.Keys.Count() != store.Keys.Count()) throw new InvalidOperationException("the next start holds other keys");
            return new ReadResult(errors.Count == 0, errors);
        }
        finally { Directory.Delete(folder, true); }
    }

    // ---- the course files ----------------------------------------------------------------------

    private static byte[][] CourseSeeds() =>
        Enumerable.Range(1, LevelLibrary.Count).Select(i => Encoding.UTF8.GetBytes(LevelLibrary.Shipped(LevelLibrary.FileName(i))!)).ToArray();

    /// <summary>Reads the input as the first level's file of a build, as the game does when the level loads.</summary>
    private static ReadResult ReadCourse(byte[] input)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pr-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, LevelLibrary.FileName(1)), input);
            var log = new Log { Capture = true, ToConsole = false };
            bool valid = new LevelLibrary(log, folder).IsValid(1);
            return new ReadResult(valid, log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList());
        }
        finally { Directory.Delete(folder, true); }
    }
}
