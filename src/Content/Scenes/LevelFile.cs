using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// Reads and checks one level file (the format is described in levels/README.md). Every problem is
/// reported as "file: field: problem"; a file with any problem gives no course, so the build never
/// meets a course it cannot make or race.
/// </summary>
internal static class LevelFile
{
    /// <summary>Kinds of scenery a file may place.</summary>
    public static readonly string[] PropKinds = { "tree", "palm", "rock", "buoy", "reeds", "crate" };

    /// <summary>Most spawn points a course may have: the player and one racer per name-tag picture.</summary>
    public const int MaxSpawnPoints = 11;

    /// <summary>The course in <paramref name="json"/>, or null with the reasons in <paramref name="problems"/>.</summary>
    public static Course? Parse(string file, string json, out List<string> problems)
    {
        var r = new Reader(file);
        problems = r.Problems;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            r.Problem("(file)", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}: {FirstLine(e.Message)}");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                r.Problem("(file)", $"expected an object, found {Kind(doc.RootElement)}");
                return null;
            }
            var course = Read(r, file, doc.RootElement);
            if (r.Problems.Count > 0) return null;
            Check(r, course!);
            return r.Problems.Count > 0 ? null : course;
        }
    }

    private static Course? Read(Reader r, string file, JsonElement root)
    {
        string name = r.Text(root, "name", "name", "");
        var water = r.Object(root, "water", "water") is { } w
            ? new WaterExtent(r.Number(w, "minX", "water.minX"), r.Number(w, "maxX", "water.maxX"), r.Number(w, "minZ", "water.minZ"), r.Number(w, "maxZ", "water.maxZ"))
            : default;
        var islands = r.List(root, "islands", "islands", (e, p) => new Island(r.Number(e, "x", p + ".x"), r.Number(e, "z", p + ".z"), r.Whole(e, "tilesX", p + ".tilesX"), r.Whole(e, "tilesZ", p + ".tilesZ")));
        var walls = r.List(root, "walls", "walls", (e, p) => new Wall(r.Number(e, "x", p + ".x"), r.Number(e, "z", p + ".z"), r.Number(e, "sizeX", p + ".sizeX"), r.Number(e, "sizeZ", p + ".sizeZ"),
            r.Number(e, "bottom", p + ".bottom", -2f), r.Number(e, "top", p + ".top")), required: false);
        var waypoints = r.List(root, "waypoints", "waypoints", (e, p) => r.Point(e, p));
        var pickUps = r.List(root, "pickUps", "pickUps", (e, p) => new PickUpLine(r.Number(e, "x", p + ".x"), r.Number(e, "z", p + ".z"), r.Number(e, "heading", p + ".heading", 0f),
            r.Whole(e, "rows", p + ".rows"), r.Whole(e, "columns", p + ".columns", 2)));
        var props = r.List(root, "props", "props", (e, p) => new Prop(r.Text(e, "kind", p + ".kind"), r.Number(e, "x", p + ".x"), r.Number(e, "z", p + ".z"),
            r.Number(e, "scale", p + ".scale", 1f), r.Number(e, "heading", p + ".heading", 0f)), required: false);
        var spawns = r.List(root, "spawnPoints", "spawnPoints", (e, p) => new Spot(new Vector3(r.Number(e, "x", p + ".x"), r.Number(e, "y", p + ".y", LevelScene.GroundTop), r.Number(e, "z", p + ".z")), r.Number(e, "heading", p + ".heading", 0f)));
        var finish = r.Object(root, "finish", "finish") is { } f
            ? new FinishLineData(r.Number(f, "x", "finish.x"), r.Number(f, "z", "finish.z"), r.Number(f, "heading", "finish.heading", 0f), r.Number(f, "width", "finish.width"))
            : default;
        var placements = r.List(root, "placementPoints", "placementPoints", (e, p) => r.Point(e, p));
        StandsRow? stands = null;
        if (r.Object(root, "stands", "stands") is { } s)
            stands = new StandsRow(r.Number(s, "start", "stands.start"), r.Number(s, "gap", "stands.gap"), r.Number(s, "width", "stands.width"),
                r.List(s, "multipliers", "stands.multipliers", (e, p) => r.Whole(e, p)));
        var cameraLock = Vector3.Zero;
        if (r.Object(root, "cameraPoints", "cameraPoints") is { } c)
            cameraLock = r.Point(c, "finishLock", "cameraPoints.finishLock");
        var rivals = new RivalTuning(20f, 30f);
        if (r.Object(root, "rivals", "rivals", required: false) is { } rv)
            rivals = new RivalTuning(r.Number(rv, "hardChance", "rivals.hardChance", 20f), r.Number(rv, "easyChance", "rivals.easyChance", 30f));
        if (r.Problems.Count > 0 || stands == null) return null;
        return new Course(file, name, islands, walls, water, waypoints, pickUps, props, spawns, finish, placements, stands, cameraLock, rivals);
    }

    // What a well-formed file must also satisfy for the build to make and race it.
    private static void Check(Reader r, Course c)
    {
        if (c.Islands.Length == 0) r.Problem("islands", "needs at least one island");
        for (int i = 0; i < c.Islands.Length; i++)
        {
            var isle = c.Islands[i];
            if (isle.TilesX < 1 || isle.TilesZ < 1) r.Problem($"islands[{i}]", $"{isle.TilesX} x {isle.TilesZ} tiles: needs at least one tile each way");
            for (int j = 0; j < i; j++)
                if (isle.Overlaps(c.Islands[j])) r.Problem($"islands[{i}]", $"overlaps islands[{j}]");
        }
        if (!(c.Water.MaxX > c.Water.MinX && c.Water.MaxZ > c.Water.MinZ)) r.Problem("water", "maxX and maxZ must be above minX and minZ");
        if (c.WayPoints.Length < 2) r.Problem("waypoints", $"needs at least two waypoints, found {c.WayPoints.Length}");
        for (int i = 1; i < c.WayPoints.Length; i++)
            if (Vector3.DistanceSquared(c.WayPoints[i], c.WayPoints[i - 1]) < 1e-6f) r.Problem($"waypoints[{i}]", $"{Show(c.WayPoints[i])} repeats the waypoint before it");
        for (int i = 0; i < c.Walls.Length; i++)
        {
            var w = c.Walls[i];
            if (!(w.SizeX > 0f && w.SizeZ > 0f && w.Top > w.Bottom)) r.Problem($"walls[{i}]", "needs a positive size and a top above its bottom");
        }
        for (int i = 0; i < c.PickUps.Length; i++)
        {
            var p = c.PickUps[i];
            if (p.Rows < 1 || p.Columns < 1) r.Problem($"pickUps[{i}]", $"{p.Rows} rows of {p.Columns}: needs at least one of each");
            else if (!c.OverGround(p.X, p.Z)) r.Problem($"pickUps[{i}]", $"({Num(p.X)}, {Num(p.Z)}) is over water");
        }
        for (int i = 0; i < c.Props.Length; i++)
            if (Array.IndexOf(PropKinds, c.Props[i].Kind) < 0) r.Problem($"props[{i}].kind", $"\"{c.Props[i].Kind}\" is not one of {string.Join(", ", PropKinds)}");
        if (c.SpawnPoints.Length == 0) r.Problem("spawnPoints", "needs at least the player's spawn point");
        if (c.SpawnPoints.Length > MaxSpawnPoints) r.Problem("spawnPoints", $"{c.SpawnPoints.Length} spawn points: at most {MaxSpawnPoints}");
        for (int i = 0; i < c.SpawnPoints.Length; i++)
            if (!c.OverGround(c.SpawnPoints[i].At.X, c.SpawnPoints[i].At.Z)) r.Problem($"spawnPoints[{i}]", $"{Show(c.SpawnPoints[i].At)} is over water");
        if (c.PlacementPoints.Length < c.SpawnPoints.Length)
            r.Problem("placementPoints", $"{c.PlacementPoints.Length} points for {c.SpawnPoints.Length} racers: needs one per spawn point");
        if (!(c.Finish.Width > 0f)) r.Problem("finish.width", "must be above 0");
        if (!c.OverGround(c.Finish.X, c.Finish.Z)) r.Problem("finish", $"({Num(c.Finish.X)}, {Num(c.Finish.Z)}) is over water");
        var m = c.Stands.Multipliers;
        if (m.Length == 0) r.Problem("stands.multipliers", "needs at least one stand");
        for (int i = 0; i < m.Length; i++)
        {
            if (m[i] < 2) r.Problem($"stands.multipliers[{i}]", $"{m[i]}: a stand multiplies by 2 or more");
            if (i > 0 && m[i] <= m[i - 1]) r.Problem($"stands.multipliers[{i}]", $"{m[i]} does not rise above {m[i - 1]}");
        }
        if (!(c.Stands.Gap > 0f && c.Stands.Width > 0f)) r.Problem("stands", "gap and width must be above 0");
        if (c.Rivals.HardChance is < 0f or > 100f || c.Rivals.EasyChance is < 0f or > 100f) r.Problem("rivals", "chances are percentages from 0 to 100");
    }

    /// <summary>A point as the log shows it: (4, 0, 30).</summary>
    public static string Show(Vector3 v) => $"({Num(v.X)}, {Num(v.Y)}, {Num(v.Z)})";

    private static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private static string FirstLine(string s)
    {
        int cut = s.IndexOfAny(new[] { '\r', '\n' });
        return cut < 0 ? s : s[..cut];
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // Reads fields, noting every missing field and wrong type and carrying on with a stand-in value.
    private sealed class Reader
    {
        private readonly string file;
        public readonly List<string> Problems = new();

        public Reader(string file) { this.file = file; }

        public void Problem(string field, string what) => Problems.Add($"{file}: {field}: {what}");

        private JsonElement? Field(JsonElement obj, string name, string path, bool required)
        {
            if (obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null) return v;
            if (required) Problem(path, "missing");
            return null;
        }

        public JsonElement? Object(JsonElement obj, string name, string path, bool required = true)
        {
            if (Field(obj, name, path, required) is not { } v) return null;
            if (v.ValueKind == JsonValueKind.Object) return v;
            Problem(path, $"expected an object, found {Kind(v)}");
            return null;
        }

        public float Number(JsonElement obj, string name, string path, float? fallback = null)
        {
            if (Field(obj, name, path, fallback == null) is not { } v) return fallback ?? 0f;
            return Number(v, path);
        }

        private float Number(JsonElement v, string path)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            Problem(path, $"expected a number, found {Kind(v)}");
            return 0f;
        }

        public int Whole(JsonElement obj, string name, string path, int? fallback = null)
        {
            if (Field(obj, name, path, fallback == null) is not { } v) return fallback ?? 0;
            return Whole(v, path);
        }

        public int Whole(JsonElement v, string path)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
            Problem(path, $"expected a whole number, found {Kind(v)}");
            return 0;
        }

        public string Text(JsonElement obj, string name, string path, string? fallback = null)
        {
            if (Field(obj, name, path, fallback == null) is not { } v) return fallback ?? "";
            if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
            Problem(path, $"expected a text, found {Kind(v)}");
            return fallback ?? "";
        }

        public Vector3 Point(JsonElement obj, string name, string path) =>
            Field(obj, name, path, true) is { } v ? Point(v, path) : Vector3.Zero;

        /// <summary>A point written as [x, y, z].</summary>
        public Vector3 Point(JsonElement v, string path)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            {
                Problem(path, $"expected a point [x, y, z], found {Kind(v)}");
                return Vector3.Zero;
            }
            return new Vector3(Number(v[0], path + "[0]"), Number(v[1], path + "[1]"), Number(v[2], path + "[2]"));
        }

        public T[] List<T>(JsonElement obj, string name, string path, Func<JsonElement, string, T> item, bool required = true)
        {
            if (Field(obj, name, path, required) is not { } v) return Array.Empty<T>();
            if (v.ValueKind != JsonValueKind.Array)
            {
                Problem(path, $"expected a list, found {Kind(v)}");
                return Array.Empty<T>();
            }
            var items = new T[v.GetArrayLength()];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                string p = $"{path}[{i}]";
                bool wantsObject = typeof(T) != typeof(Vector3) && typeof(T) != typeof(int);
                if (wantsObject && e.ValueKind != JsonValueKind.Object)
                {
                    Problem(p, $"expected an object, found {Kind(e)}");
                    items[i++] = default!;
                    continue;
                }
                items[i++] = item(e, p);
            }
            return items;
        }
    }
}
