using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Levels;

/// <summary>Players' course files from a folder: checked as the shipped ones, played after them as
/// further levels (or in their place), a refused one logged and counted on the first menu.</summary>
[Collection("Game")]
public sealed class PlayerCourseTests
{
    private static readonly string Good = LevelLibrary.Shipped("level03.json")!;
    private const string Broken = "{ \"name\": \"no islands\" }";

    // A data folder with a "courses" folder holding these files (name, text).
    private static BuildWorld World(int level, (string Name, string Text)[] files, bool only = false, bool named = true) =>
        new(storedLevel: level, prepareFolder: folder =>
        {
            var dir = Directory.CreateDirectory(Path.Combine(folder, "courses"));
            foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir.FullName, name), text);
        }, courses: folder => new GameBuild.PlayerCourses(Path.Combine(folder, "courses"), only, named));

    private static List<string> Errors(BuildWorld w) => w.Log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    private static string? MenuNote(BuildWorld w) =>
        w.Runtime.FindObject("CourseProblem")?.GetAllInChildren<Text>().FirstOrDefault()?.Value;

    [Fact]
    public void A_good_course_plays_after_the_shipped_ones_and_a_broken_one_is_refused_with_its_line()
    {
        using var w = World(11, [("good.json", Good), ("broken.json", Broken)]);
        Assert.Equal(1 + LevelLibrary.Count + 1, w.Runtime.Scenes.Count);
        Assert.Contains(">>> ERROR : broken.json: islands: missing", Errors(w));

        w.IntoLevel();
        Assert.Equal(11, w.Runtime.Scenes.ActiveIndex);
        Assert.Contains(w.Log.Captured, l => l.Text == "Level scene: good.json \"Lagoon Swing\"");
        Assert.NotNull(GameManager.Instance);
        Assert.Equal("good.json", w.Runtime.Find<LevelCourse>()!.File);
        // The course's own props come with it.
        Assert.Equal(3, w.Runtime.FindAll<JumpPad>().Count + w.Runtime.FindAll<Gate>().Count + w.Runtime.FindAll<RotatingObs>().Count);

        // The first menu says so once; the next level's menu does not.
        Assert.Equal("1 course could not be loaded (see log.txt)", MenuNote(w));
        w.Runtime.Scenes.Load(1);
        w.Host.Step();
        Assert.Null(MenuNote(w));
    }

    // The note fits every window and leaves the menu's buttons clear.
    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void TheCourseNoteFitsTheWindowClearOfTheMenusButtons(int width, int height)
    {
        using var w = World(2, [("broken.json", Broken)]).IntoLevel();
        w.Runtime.Screen.SetSize(width, height);
        w.Host.Step();
        var menu = UIManager.Instance!.MenuPanel!.Node;
        var note = ScreenLayout.At(menu, "CourseProblem");
        Assert.True(ScreenLayout.Inside(note, new RectF(0, 0, width, height)), $"the note {note} is off the {width}x{height} window");
        foreach (var path in new[] { "Upgrades/PlanksUpgrade", "Upgrades/OfflineUpgrade", "SkinControl", "ShopControl", "NameBox", "Play/StartPill", "PromoVideo" })
            Assert.False(ScreenLayout.Overlap(note, ScreenLayout.At(menu, path)), $"the note {note} covers {path} at {width}x{height}");
    }

    // Folders that hold nothing to play leave the shipped courses as they are, with one line at most.
    [Theory]
    [InlineData("empty", true, 0)]
    [InlineData("missing", true, 1)]
    [InlineData("missing", false, 0)] // the data folder's own courses folder is optional
    public void A_folder_with_nothing_to_play_leaves_the_shipped_courses(string state, bool named, int lines)
    {
        using var w = new BuildWorld(prepareFolder: folder => { if (state == "empty") Directory.CreateDirectory(Path.Combine(folder, "courses")); },
                                     courses: folder => new GameBuild.PlayerCourses(Path.Combine(folder, "courses"), Only: false, named));
        Assert.Equal(1 + LevelLibrary.Count, w.Runtime.Scenes.Count);
        var errors = Errors(w);
        Assert.Equal(lines, errors.Count);
        if (lines == 1) Assert.Matches("^>>> ERROR : the courses folder '.*courses' does not exist; playing the shipped courses$", errors[0]);
        w.IntoLevel();
        Assert.Null(MenuNote(w));
    }

    // In name order, whatever letters the names hold; with only the players' courses, level 1 plays the first.
    [Fact]
    public void Courses_play_in_name_order_in_place_of_the_shipped_ones_and_names_may_hold_spaces_and_any_letter()
    {
        using var w = World(2, [("Ünïcode Bahía.json", Good), ("a course with spaces.json", LevelLibrary.Shipped("level05.json")!), ("notes.txt", "not a course")], only: true);
        Assert.Equal(new[] { "a course with spaces.json", "Ünïcode Bahía.json" }, w.Levels.PlayerCourseFiles);
        Assert.Equal(1 + 2, w.Runtime.Scenes.Count);
        Assert.Empty(Errors(w));
        w.IntoLevel();
        Assert.Equal("Ünïcode Bahía.json", w.Runtime.Find<LevelCourse>()!.File);
    }

    // A race nobody can finish says so once, after the longest a race should take.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_race_that_runs_on_without_a_finisher_is_logged_once(bool someoneFinished, int lines)
    {
        using var w = new BuildWorld().IntoLevel();
        var watch = w.Runtime.Find<LevelCourse>()!;
        watch.LongestRace = 2f;
        UIManager.Instance!.TouchStart();
        w.Host.StepSeconds(3f); // the countdown
        if (someoneFinished) FinishLine.Placements.Add(PlayerController.Instance!);
        w.Host.StepSeconds(5f);
        var said = Errors(w).Where(e => e.Contains("nobody has crossed the finish line")).ToList();
        Assert.Equal(lines, said.Count);
        if (lines == 1) Assert.Equal(">>> ERROR : level01.json: (race): 2 s after the start nobody has crossed the finish line; the course may not be finishable", said[0]);
    }
}
