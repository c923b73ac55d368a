using System.Text;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;
using PlankRacers.Game.Promo;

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
        new("course", "level01.json", CourseSeeds(), ReadCourse),
        // The list format's two refusals are its own messages, naming the key.
        new("storedlist", StoredListKey, StoredListSeeds(), ReadStoredList, Shape: StoredListLine),
        new("promo", "videoData.txt", PromoSeeds(), ReadPromo),
        new("notifications", Notifications.FileName, NotificationSeeds(), ReadNotifications),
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

    // ---- the stored integer lists ----------------------------------------------------------------

    private const string StoredListKey = "PCubes";

    private static byte[][] StoredListSeeds() =>
        new[] { new[] { 0 }, new[] { 0, 3, 5, 9, 26 }, Array.Empty<int>(), new[] { int.MinValue, -1, int.MaxValue } }
            .Select(l => Encoding.UTF8.GetBytes(StoredIntList.Encode(l))).ToArray();

    /// <summary>Reads the input as the stored text of a list-valued key. A list that reads must come
    /// back the same once written again.</summary>
    private static ReadResult ReadStoredList(byte[] input)
    {
        var log = new Log { Capture = true, ToConsole = false };
        var prefs = new Prefs(null, log);
        prefs.SetString(StoredListKey, Encoding.UTF8.GetString(input));
        var list = StoredIntList.Read(prefs, log, StoredListKey, 0, 1);
        var errors = log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (errors.Count == 0)
        {
            StoredIntList.Write(prefs, StoredListKey, list);
            if (!StoredIntList.Read(prefs, log, StoredListKey).SequenceEqual(list)) throw new InvalidOperationException("the list read differs once written again");
        }
        else if (list.Count > 0) throw new InvalidOperationException("a refused list read as not empty");
        return new ReadResult(errors.Count == 0, errors);
    }

    private static string? StoredListLine(string line) =>
        line is "Corrupt preference file for " + StoredListKey or StoredListKey + " is not a Int32 array" ? null : "not one of the list format's two messages";

    // ---- the promo catalogue -----------------------------------------------------------------------

    private static byte[][] PromoSeeds()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "tools", "promo-service", "catalogue.json"))) dir = dir.Parent;
        var shipped = dir != null ? File.ReadAllBytes(Path.Combine(dir.FullName, "tools", "promo-service", "catalogue.json")) : Encoding.UTF8.GetBytes("{\"done\":true,\"data\":[]}");
        return
        [
            shipped,
            Encoding.UTF8.GetBytes("""{"done":true,"data":[{"id":7,"title":"Zoë's Cove","video_url":"https://promo.example/v/7.mp4","video_filesize":1024,"app_url":"https://promo.example/g/7","identifier":"com.example.seven","analytics_url":"stats?n=7","modified_date":"2026-01-02"},null]}"""),
            Encoding.UTF8.GetBytes("""{"done":false}"""),
        ];
    }

    /// <summary>Reads the input as the stored catalogue, as a start with promo videos does: the document,
    /// then each entry's title as a local file name. A title taken must name a file in the folder.</summary>
    private static ReadResult ReadPromo(byte[] input)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pr-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "videoData.txt");
            File.WriteAllBytes(path, input);
            var log = new Log { Capture = true, ToConsole = false };
            if (DataInJson.Read(path, log) is { } catalogue)
                foreach (var entry in catalogue.Entries)
                {
                    if (PromoFiles.VideoPath(folder, entry.title, out var problem) is not { } video) log.Error(DataInJson.TitleRefusal("videoData.txt", entry.title, problem!));
                    else if (Path.GetDirectoryName(video) != folder) throw new InvalidOperationException($"the title '{LogText.Clean(entry.title)}' leads out of the folder");
                }
            var errors = log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            return new ReadResult(errors.Count == 0, errors);
        }
        finally { Directory.Delete(folder, true); }
    }

    // ---- the notification store ----------------------------------------------------------------

    private static byte[][] NotificationSeeds() =>
    [
        Encoding.UTF8.GetBytes("""
            {"nextId":5,"channels":[{"id":"reminders","name":"Reminders","description":"Come back and race","importance":"high","enableVibration":true,"vibrationPattern":[0,250,250,250]}],
             "notifications":[{"id":3,"channelId":"reminders","shown":false,"notification":{"title":"Your planks miss you","text":"Zoë is ahead","fireTime":"2026-03-01T19:10:00","repeatInterval":"1.00:00:00","style":"bigText","number":2}},
                              {"id":4,"channelId":"reminders","shown":true,"notification":{"title":"Race","fireTime":"2026-03-02T19:10:00"}}]}
            """),
        Encoding.UTF8.GetBytes("""{"nextId":1,"channels":[],"notifications":[]}"""),
    ];

    /// <summary>Starts the notifications on the input as a start-up does, then checks that the game goes
    /// on: registering a channel saves, and the next start reads what this one holds without a word.</summary>
    private static ReadResult ReadNotifications(byte[] input)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pr-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, Notifications.FileName), input);
            var log = new Log { Capture = true, ToConsole = false };
            List<string> errors;
            int channels, scheduled;
            using (var first = new Runtime(new RuntimeOptions { DataFolder = folder, Log = log }))
            {
                var n = Notifications.Of(first);
                errors = log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
                n.RegisterChannel(new NotificationChannel { Id = "fuzz check", Name = "Fuzz" });
                (channels, scheduled) = (n.Channels.Count, n.Scheduled.Count);
            }
            var again = new Log { Capture = true, ToConsole = false };
            using (var next = new Runtime(new RuntimeOptions { DataFolder = folder, Log = again }))
            {
                var n = Notifications.Of(next);
                if (again.Captured.FirstOrDefault(l => l.Level == LogLevel.Error) is { Text: { } complaint })
                    throw new InvalidOperationException($"the file written after reading the input is not clean: {complaint}");
                if (n.Channels.Count != channels || n.Scheduled.Count != scheduled) throw new InvalidOperationException("the next start holds other notifications");
            }
            return new ReadResult(errors.Count == 0, errors);
        }
        finally { Directory.Delete(folder, true); }
    }
}
