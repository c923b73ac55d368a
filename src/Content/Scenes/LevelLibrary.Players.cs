using System.Globalization;
using PlankRacers.Engine;

namespace PlankRacers.Content.Scenes;

// Players' own courses: every *.json file of a folder, read and checked as the game starts, each valid
// one a level scene after the shipped ones. A refused file is logged and counted, never played.
public sealed partial class LevelLibrary
{
    /// <summary>Most course files read from one folder.</summary>
    public const int MaxPlayerCourses = 200;

    private readonly List<Course> playerCourses = new();
    private bool shippedPlayed = true;
    private bool noteTaken;

    /// <summary>Files of the players' folder that could not be loaded.</summary>
    public int Refused { get; private set; }

    /// <summary>The players' courses that loaded, by file name, in the order they play.</summary>
    public IEnumerable<string> PlayerCourseFiles => playerCourses.Select(c => c.File);

    /// <summary>
    /// Reads every *.json course in <paramref name="dir"/> in name order (ordinal, the same on every
    /// system), each through the same checks as the shipped files, and adds the valid ones as level
    /// scenes after the shipped ones; with <paramref name="instead"/> they take the shipped ones' place,
    /// as long as at least one loads. A missing folder is one log line when <paramref name="named"/>
    /// (the player asked for it), none when it is the data folder's optional one. Returns the courses added.
    /// </summary>
    public int AddPlayerCourses(string dir, bool instead, bool named)
    {
        string shown = LogText.Clean(dir, 200);
        string[] files;
        try
        {
            if (!Directory.Exists(dir))
            {
                if (named || instead) log.Error($">>> ERROR : the courses folder '{shown}' does not exist; playing the shipped courses");
                return 0;
            }
            files = Directory.GetFiles(dir)
                .Where(f => string.Equals(Path.GetExtension(f), ".json", StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($">>> ERROR : the courses folder '{shown}' cannot be read: {LogText.Clean(e.Message, 200)}; playing the shipped courses");
            return 0;
        }
        if (files.Length > MaxPlayerCourses)
        {
            log.Error($">>> ERROR : the courses folder '{shown}' holds {files.Length} course files; only the first {MaxPlayerCourses} are read");
            files = files[..MaxPlayerCourses];
        }
        int added = 0;
        foreach (var path in files)
        {
            var course = Load(path, out var problems);
            if (course == null)
            {
                Refused++;
                foreach (var p in problems) log.Error(">>> ERROR : " + p);
                continue;
            }
            playerCourses.Add(course);
            added++;
        }
        if (instead && added > 0) shippedPlayed = false;
        else if (instead) log.Error($">>> ERROR : no course in '{shown}' could be loaded; playing the shipped courses");
        int first = (shippedPlayed ? Count : 0) + playerCourses.Count - added + 1;
        log.Info(added == 0 ? $"Courses folder '{shown}': no course loaded, {Refused} refused"
            : string.Create(CultureInfo.InvariantCulture, $"Courses folder '{shown}': {added} loaded as level scenes {first} to {first + added - 1}, {Refused} refused"));
        return added;
    }

    /// <summary>The menu's line about refused course files, the first time it is asked for; null after
    /// that, or when every file loaded.</summary>
    public string? TakeRefusedNote()
    {
        if (noteTaken || Refused == 0) return null;
        noteTaken = true;
        return RefusedNote(Refused);
    }

    /// <summary>"1 course could not be loaded (see log.txt)", or the count of them.</summary>
    public static string RefusedNote(int refused) =>
        refused == 1 ? "1 course could not be loaded (see log.txt)" : $"{refused} courses could not be loaded (see log.txt)";
}
