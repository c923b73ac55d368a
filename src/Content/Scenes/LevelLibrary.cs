using PlankRacers.Engine;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// The build's level files: level01.json .. level10.json, shipped inside this assembly (so the game
/// finds them from any working directory) or, for checks of the files themselves, read from a folder.
/// Each file is read and checked once. A file that does not validate is logged problem by problem and
/// its scene plays the nearest valid level instead; with no valid file at all, a plain built-in course.
/// Players' own courses from a folder (<see cref="AddPlayerCourses"/>) follow the shipped ones as
/// further level scenes, or take their place.
/// </summary>
public sealed partial class LevelLibrary
{
    /// <summary>Number of shipped level files, one per level scene.</summary>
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

    /// <summary>Level scenes after the start-up scene: the shipped ones (unless players' courses took
    /// their place) and then every player course that loaded.</summary>
    public int SceneCount => (shippedPlayed ? Count : 0) + playerCourses.Count;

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
        Load(path, out var problems);
        return problems;
    }

    /// <summary>The problems of the course file at <paramref name="path"/>, as <see cref="Validate"/>, and
    /// for a valid one what it comes to along its racing line (course makers' checks).</summary>
    public static IReadOnlyList<string> Check(string path, out CourseSummary? summary)
    {
        var course = Load(path, out var problems);
        summary = course != null ? CourseRoute.Check(course, new ProblemList()) : null;
        return problems;
    }

    /// <summary>Whether scene <paramref name="scene"/>'s own file is valid.</summary>
    public bool IsValid(int scene) => Read(scene) != null;

    /// <summary>The course a level scene plays: a player's course, or a shipped file's, else the nearest
    /// valid shipped one's.</summary>
    internal Course For(int scene)
    {
        int shipped = shippedPlayed ? Count : 0;
        if (scene > shipped && scene - shipped <= playerCourses.Count) return playerCourses[scene - shipped - 1];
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
        Course? course;
        List<string> problems;
        if (folder != null) course = Load(Path.Combine(folder, file), out problems);
        else if (Shipped(file) is { } text) course = LevelFile.Parse(file, text, out problems);
        else (course, problems) = (null, [$"{file}: (file): not found"]);
        foreach (var p in problems) log.Error(">>> ERROR : " + p);
        read[scene] = course;
        return course;
    }

    /// <summary>The course in the file at <paramref name="path"/>, or null with its problems, each as
    /// "file: field: problem". A file larger than a course can be is not read past that size.</summary>
    internal static Course? Load(string path, out List<string> problems)
    {
        string file = LogText.Clean(Path.GetFileName(path));
        string? text;
        try
        {
            text = ReadAtMost(path, CourseLimits.MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            problems = [$"{file}: (file): not found"];
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problems = [$"{file}: (file): cannot be read: {LogText.Clean(e.Message, 200)}"];
            return null;
        }
        if (text == null)
        {
            problems = [$"{file}: (file): larger than {CourseLimits.MaxFileBytes / 1024} KiB, the most a course file may hold"];
            return null;
        }
        return LevelFile.Parse(Path.GetFileName(path), text, out problems);
    }

    // The file's text (UTF-8, a byte-order mark allowed, bad bytes read as U+FFFD), or null when it holds
    // more than `max` bytes. Reads no further than that, whatever the file claims its length is.
    private static string? ReadAtMost(string path, int max)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(max + 1, stream.CanSeek ? (int)Math.Min(stream.Length + 1, max + 1) : max + 1)];
        int n = 0, got;
        while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
        if (n > max || (n == buffer.Length && stream.ReadByte() >= 0)) return null;
        return new System.Text.UTF8Encoding(false, false).GetString(buffer, 0, n).TrimStart('\uFEFF');
    }

    /// <summary>A short straight course that needs no file: two islands and one gap.</summary>
    internal static Course BuiltIn() => LevelFile.Parse("(built-in)", BuiltInCourse, out var problems)
        ?? throw new InvalidOperationException("the built-in course does not validate: " + string.Join("; ", problems));

    private const string BuiltInCourse = """
        {
          "name": "Built-in",
          "water": {"minX": -100, "maxX": 100, "minZ": -60, "maxZ": 160},
          "islands": [{"x": 0, "z": 4, "tilesX": 5, "tilesZ": 12}, {"x": 0, "z": 36, "tilesX": 5, "tilesZ": 8}],
          "waypoints": [[0, 0, 2], [0, 0, 14], [0, 0, 30], [0, 0, 40]],
          "pickUps": [{"x": 0, "z": 6, "rows": 20}],
          "spawnPoints": [{"x": 0, "z": -2}, {"x": -3, "z": -2.8}, {"x": -1.5, "z": -2}, {"x": 1.5, "z": -2}, {"x": 3, "z": -2.8}],
          "finish": {"x": 0, "z": 38, "width": 10},
          "placementPoints": [[2.4, 0.9, 2], [-2.4, 0.6, 2], [4, 0.35, 2], [-4, 0, 2], [2.4, 0, 3.4]],
          "stands": {"start": 4.6, "gap": 2.6, "width": 10, "multipliers": [2, 3, 4, 5]},
          "cameraPoints": {"finishLock": [0, 4, 11]}
        }
        """;
}
