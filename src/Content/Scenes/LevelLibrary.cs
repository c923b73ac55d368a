using PlankRacers.Engine;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// The build's level files: level01.json .. level10.json, shipped inside this assembly (so the game
/// finds them from any working directory) or, for checks of the files themselves, read from a folder.
/// Each file is read and checked once. A file that does not validate is logged problem by problem and
/// its scene plays the nearest valid level instead; with no valid file at all, a plain built-in course.
/// </summary>
public sealed class LevelLibrary
{
    /// <summary>Number of level files, one per level scene.</summary>
    public const int Count = 10;

    private readonly string? folder;
    private readonly Log log;
    private readonly Dictionary<int, Course?> read = new();

    /// <summary>The shipped files, or those in <paramref name="folder"/> when given.</summary>
    public LevelLibrary(Log log, string? folder = null)
    {
        this.log = log;
        this.folder = folder;
    }

    /// <summary>File name of a level scene's course: level01.json for scene 1.</summary>
    public static string FileName(int scene) => $"level{scene:00}.json";

    /// <summary>The text of a shipped level file, or null when the build holds none of that name.</summary>
    public static string? Shipped(string file)
    {
        using var stream = typeof(LevelLibrary).Assembly.GetManifestResourceStream("levels/" + file);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The problems of the level file at <paramref name="path"/>, each as "file: field: problem";
    /// empty when the file is valid.</summary>
    public static IReadOnlyList<string> Validate(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new[] { $"{file}: (file): cannot be read: {e.Message}" }; }
        LevelFile.Parse(file, text, out var problems);
        return problems;
    }

    /// <summary>Whether scene <paramref name="scene"/>'s own file is valid.</summary>
    public bool IsValid(int scene) => Read(scene) != null;

    /// <summary>The course a level scene plays: its own file's, else the nearest valid one's.</summary>
    internal Course For(int scene)
    {
        if (Read(scene) is { } own) return own;
        for (int d = 1; d < Count; d++)
            foreach (int other in new[] { scene - d, scene + d })
                if (other >= 1 && other <= Count && Read(other) is { } near)
                {
                    log.Error($">>> ERROR : {FileName(scene)} is not usable; scene {scene} plays {near.File} instead");
                    return near;
                }
        log.Error($">>> ERROR : no level file is usable; scene {scene} plays the built-in course");
        return BuiltIn();
    }

    private Course? Read(int scene)
    {
        if (read.TryGetValue(scene, out var known)) return known;
        string file = FileName(scene);
        string? text = null;
        try
        {
            text = folder != null ? File.ReadAllText(Path.Combine(folder, file)) : Shipped(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : {file}: (file): cannot be read: {e.Message}");
        }
        Course? course = null;
        if (text == null) log.Error($">>> ERROR : {file}: (file): not found");
        else
        {
            course = LevelFile.Parse(file, text, out var problems);
            foreach (var p in problems) log.Error(">>> ERROR : " + p);
        }
        read[scene] = course;
        return course;
    }

    /// <summary>A short straight course that needs no file: two islands and one gap.</summary>
    internal static Course BuiltIn() => LevelFile.Parse("(built-in)", BuiltInCourse, out var problems)
        ?? throw new InvalidOperationException("the built-in course does not validate: " + string.Join("; ", problems));

    private const string BuiltInCourse = """
        {
          "name": "Built-in",
          "water": {"minX": -100, "maxX": 100, "minZ": -60, "maxZ": 160},
          "islands": [{"x": 0, "z": 4, "tilesX": 5, "tilesZ": 12}, {"x": 0, "z": 40, "tilesX": 5, "tilesZ": 8}],
          "waypoints": [[0, 0, 2], [0, 0, 14], [0, 0, 34], [0, 0, 44]],
          "pickUps": [{"x": 0, "z": 6, "rows": 10}],
          "spawnPoints": [{"x": 0, "z": -2}, {"x": -3, "z": -2.8}, {"x": -1.5, "z": -2}, {"x": 1.5, "z": -2}, {"x": 3, "z": -2.8}],
          "finish": {"x": 0, "z": 42, "width": 10},
          "placementPoints": [[2.4, 0.9, 2], [-2.4, 0.6, 2], [4, 0.35, 2], [-4, 0, 2], [2.4, 0, 3.4]],
          "stands": {"start": 4.6, "gap": 2.6, "width": 10, "multipliers": [2, 3, 4, 5]},
          "cameraPoints": {"finishLock": [0, 4, 11]}
        }
        """;
}
