/*
 * Checks how course files are read and judged: shipped and documented courses pass, and spoiled
 * ones are refused with lines that name the file, the field and the problem. Most tests take the
 * first shipped course as a JSON tree from Good, change it, save it through Write and compare what
 * LevelLibrary.Validate returns with the expected text. The Faults table holds such changes for
 * one theory, which looks them up by name. The last test starts the game itself on a folder with
 * one broken and one missing file. Each test works in a temporary folder that the constructor
 * makes and Dispose deletes.
 */
using System.Text.Json.Nodes;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Levels;

[Collection("Game")]
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, and the Guid gives each one its own folder,
    /// so files named level07.json in different cases never meet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pr-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still in use or a refused delete is passed over, so a failed tidy-up does not
        // fail a test whose checks held. The folder then stays behind in the temporary directory.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Parses the text anew on each call, so a caller may change its tree without spoiling the next
    /// test. The changes count on what the first course holds, such as a second wall and a first
    /// prop, so editing level01.json can break tests here.
    /// </summary>
    private static JsonObject Good() => JsonNode.Parse(LevelLibrary.Shipped("level01.json")!)!.AsObject();

    /// <summary>
    /// Returns the full path, while problem lines begin with the bare file name, so the name given
    /// here must match the one in the expected text. Writing the same name again replaces the file.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void AllTenShippedFilesValidate()
    {
        for (int scene = 1; scene <= LevelLibrary.Count; scene++)
        {
            string file = LevelLibrary.FileName(scene);
            string? text = LevelLibrary.Shipped(file);
            // A null text means that the build lacks the file. It is checked first so that the
            // failure names the file.
            Assert.True(text != null, $"{file} is not in the build");
            var problems = LevelLibrary.Validate(Write(file, text!));
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }

    // The repository's root, above the test's folder.
    private static string Repository()
    {
        // Climbs from the folder of the test binaries until the README is found below it. Parent
        // is null at the root of the drive, which ends the loop and fails the next check with a
        // clear message.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "src", "Content", "levels", "README.md"))) dir = dir.Parent;
        Assert.True(dir != null, "the level README is not above the test's folder");
        return dir!.FullName;
    }

    // The course makers' guide shows a minimal course in full and what the checker says of it: both hold.
    [Fact]
    public void The_guides_minimal_course_is_valid_and_checks_as_the_guide_says()
    {
        string guide = File.ReadAllText(Path.Combine(Repository(), "src", "Content", "levels", "README.md"));
        // Takes the first json block of the guide: the lazy group stops at the nearest closing
        // fence, and Singleline lets the dot run over line breaks.
        var json = System.Text.RegularExpressions.Regex.Match(guide, "```json\n(.*?)```", System.Text.RegularExpressions.RegexOptions.Singleline).Groups[1].Value;
        var problems = LevelLibrary.Check(Write("first.json", json), out var summary);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Line breaks and runs of spaces in the guide are folded to one space, so the quoted
        // result may be wrapped there. The summary comes from the checker, so a change to its
        // wording or figures must be made in the guide as well.
        Assert.Contains($"`first.json: ok: {summary}`", System.Text.RegularExpressions.Regex.Replace(guide, @"\s+", " "));
    }

    [Fact]
    public void The_example_courses_beside_the_docs_are_valid()
    {
        var files = Directory.GetFiles(Path.Combine(Repository(), "docs", "courses"), "*.json");
        // Without this an empty folder would pass, as the loop would have nothing to check.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var problems = LevelLibrary.Validate(file);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowed()
    {
        // Three edits of the shipped text: a comma before the brace that follows the pressure
        // value, a line comment and a block comment around the name, and a comma after a point
        // that ends its line.
        string text = System.Text.RegularExpressions.Regex.Replace(LevelLibrary.Shipped("level01.json")!, "(\"pressure\": [-0-9.]+)}", "$1,}")
            .Replace("\"name\": \"First Crossing\",", "// the first course\n  \"name\": \"First Crossing\", /* shown in the log */")
            .Replace("[31.0, 0, 175.0]\n", "[31.0, 0, 175.0],\n");
        var problems = LevelLibrary.Validate(Write("level07.json", text));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // A replacement that finds nothing leaves the text as it was and says nothing. These
        // checks show that the edits took hold; otherwise the test could pass on the plain shipped
        // file.
        Assert.Contains("/* shown", text);
        Assert.Matches("\"pressure\": [-0-9.]+,}", text);
        Assert.Contains("175.0],", text);
    }

    // Each broken file names itself, the field and the problem: first the faults of its shape (the
    // reading stops at the first), then one row for every check of what the course means.
    private static readonly (string Fault, Action<JsonObject> Break, string Expected)[] Faults =
    {
        ("missing islands", j => j.Remove("islands"), "islands: missing"),
        ("missing finish", j => j.Remove("finish"), "finish: missing"),
        ("missing finish width", j => j["finish"]!.AsObject().Remove("width"), "finish.width: missing"),
        ("islands not a list", j => j["islands"] = "many", "islands: expected a list, found the text \"many\""),
        ("tiles as text", j => j["islands"]![1]!["tilesX"] = "4", "islands[1].tilesX: expected a whole number, found the text \"4\""),
        ("half a tile", j => j["islands"]![0]!["tilesX"] = 2.5, "islands[0].tilesX: expected a whole number, found the number 2.5"),
        ("short point", j => j["waypoints"]![0] = new JsonArray(0, 2), "waypoints[0]: expected a point [x, y, z], found a list"),
        ("point of texts", j => j["waypoints"]![0] = new JsonArray("0", 0, 2), "waypoints[0]: expected a point [x, y, z], found a list"),
        ("endless number", j => j["water"]!["maxX"] = 1e39, "water.maxX: expected a number, found the number 1E+39"),
        ("null item", j => j["pickUps"]![0] = null, "pickUps[0]: expected an object, found null"),
        ("null optional field", j => j["finish"]!["heading"] = null, "finish.heading: expected a number, found null"),
        ("misspelt field", j => j["finish"]!["headng"] = 90, "finish.headng: unknown field; the known ones here are x, z, width, heading"),
        ("misspelt list", j => { j["spawnPionts"] = j["spawnPoints"]!.DeepClone(); j.Remove("spawnPoints"); }, "spawnPionts: unknown field"),
        ("worked-out member", j => j["islands"]![0]!["width"] = 10, "islands[0].width: unknown field"),

        ("no islands", j => j["islands"] = new JsonArray(), "islands: needs at least one island"),
        ("zero tiles", j => j["islands"]![0]!["tilesX"] = 0, "islands[0]: 0 x 15 tiles: needs at least one tile each way"),
        ("overlapping islands", j => { j["islands"]![1]!["x"] = 0.0; j["islands"]![1]!["z"] = 9.0; }, "islands[1]: overlaps islands[0]"),
        ("water inside out", j => j["water"]!["maxZ"] = -70, "water: maxX and maxZ must be above minX and minZ"),
        ("one waypoint", j => j["waypoints"] = new JsonArray(new JsonArray(0, 0, 2)), "waypoints: needs at least two waypoints, found 1"),
        ("repeated waypoint", j => j["waypoints"]![1] = new JsonArray(0, 0, 2), "waypoints[1]: (0, 0, 2) repeats the waypoint before it"),
        ("flat wall", j => j["walls"]![0]!["sizeX"] = 0, "walls[0]: needs a positive size and a top above its bottom"),
        ("wall upside down", j => j["walls"]![1]!["top"] = -3, "walls[1]: needs a positive size and a top above its bottom"),
        ("pick-ups without rows", j => j["pickUps"]![0]!["rows"] = 0, "pickUps[0]: 0 rows of 4: needs at least one of each"),
        ("pick-ups in the water", j => j["pickUps"]![0]!["x"] = 500, "pickUps[0]: (500, 12) is over water"),
        ("unknown prop", j => j["props"]![0]!["kind"] = "castle", "props[0].kind: \"castle\" is not one of tree, palm, rock, buoy, reeds, crate"),
        ("no spawn points", j => j["spawnPoints"] = new JsonArray(), "spawnPoints: needs at least the player's spawn point"),
        ("too many spawn points", j => j["spawnPoints"] = new JsonArray(Enumerable.Range(0, 12).Select(i => (JsonNode)new JsonObject { ["x"] = 0, ["z"] = i }).ToArray()),
            "spawnPoints: 12 spawn points: at most 11"),
        ("spawn over water", j => j["spawnPoints"]![2] = new JsonObject { ["x"] = 30, ["y"] = 0, ["z"] = 30 }, "spawnPoints[2]: (30, 0, 30) is over water"),
        ("too few podium spots", j => j["placementPoints"] = new JsonArray(new JsonArray(0, 0, 2)), "placementPoints: 1 points for 5 racers: needs one per spawn point"),
        ("finish without width", j => j["finish"]!["width"] = 0, "finish.width: must be above 0"),
        ("finish in the water", j => j["finish"]!["x"] = 500, "finish: (500, 172) is over water"),
        ("no stands", j => j["stands"]!["multipliers"] = new JsonArray(), "stands.multipliers: needs at least one stand"),
        ("stand of one", j => j["stands"]!["multipliers"] = new JsonArray(1, 3), "stands.multipliers[0]: 1: a stand multiplies by 2 or more"),
        ("stands not rising", j => j["stands"]!["multipliers"] = new JsonArray(2, 4, 3, 5), "stands.multipliers[2]: 3 does not rise above 4"),
        ("stands without gap", j => j["stands"]!["gap"] = 0, "stands: gap and width must be above 0"),
        ("pressure past the fiercest", j => j["rivals"]!["pressure"] = 2, "rivals.pressure: 2 is not from -1.5 to 1.5"),

        // Bounds: nothing a file says may run the game out of memory or the race out of reach.
        ("island of a million tiles", j => j["islands"]![0]!["tilesX"] = 3000, "islands[0]: 3000 x 15 tiles: at most 60 a side"),
        ("endless pick-up rows", j => j["pickUps"]![0]!["rows"] = int.MaxValue, "pickUps[0]: 2147483647 rows of 4: at most 100 rows of 8"),
        ("waypoint out of the world", j => j["waypoints"]![3] = new JsonArray(0, 0, 1e30), "waypoints[3]: (0, 1000000000000000000000000000000) lies beyond 1000 from the origin"),
        ("spawn point under the water", j => j["spawnPoints"]![0]!["y"] = -5, "spawnPoints[0].y: -5: a racer starts above the water"),
        ("too many islands", j => j["islands"] = new JsonArray(Enumerable.Range(0, 201).Select(i => (JsonNode)new JsonObject { ["x"] = 30 * i, ["z"] = 0, ["tilesX"] = 1, ["tilesZ"] = 1 }).ToArray()),
            "islands: 201 islands: at most 200"),
        ("name too long", j => j["name"] = new string('n', 81), "name: 81 characters: at most 80"),

        // The race props stand on the ground and out of the racers' way.
        ("jump pad off the island", j => j["jumpPads"] = Props(new JsonObject { ["x"] = 4.5, ["z"] = 12 }), "jumpPads[0]: (4.5, 12): the whole pad (2.6 square) must stand on the ground"),
        ("hub on the racing line", j => j["obstacles"] = Props(new JsonObject { ["x"] = 0.5, ["z"] = 12 }), "obstacles[0]: the hub stands 0.5 from the waypoint line, in the racers' way"),
        ("hub over water", j => j["obstacles"] = Props(new JsonObject { ["x"] = 8, ["z"] = 12 }), "obstacles[0]: (8, 12): the hub must stand on the ground"),
        ("gate post in the lane", j => j["gates"] = Props(new JsonObject { ["x"] = 1, ["z"] = 12, ["width"] = 6 }), "gates[0]: a post stands 2.25 from the waypoint line"),
        ("gate post in the water", j => j["gates"] = Props(new JsonObject { ["x"] = 0, ["z"] = 12, ["width"] = 10 }), "gates[0]: (0, 12): both posts must stand on the ground"),
        ("gate in a bend", j => j["gates"] = Props(new JsonObject { ["x"] = -2, ["z"] = 57, ["width"] = 8 }), "gates[0]: the waypoint line turns 45 degrees off the gate's heading within 3 of it"),
        ("gate too narrow", j => j["gates"] = Props(new JsonObject { ["x"] = 0, ["z"] = 12, ["width"] = 3 }), "gates[0].width: 3: from 5 to 16"),
        ("turning sense not true or false", j => j["obstacles"] = Props(new JsonObject { ["x"] = 3, ["z"] = 12, ["clockWise"] = 1 }), "obstacles[0].clockWise: expected true or false, found the number 1"),

        // The course can be finished: every waypoint and the finish line reached from the spawn point.
        ("no planks for a wide gap", j => j["pickUps"] = new JsonArray(),
            "waypoints[6]: cannot be reached: the water from (3.4, 50.6) to (0.6, 53.4) is 3.96 across and takes 8 planks, but a racer on the waypoint line has picked up at most 0 by then"),
        ("finish line beside the course", j => j["finish"]!["heading"] = 90, "finish: the waypoint line never crosses the finish line"),
    };

    /// <summary>
    /// Wraps race props in the list that their field expects. A JSON node can have only one parent,
    /// so pass newly made objects, not ones that already sit in a course.
    /// </summary>
    private static JsonArray Props(params JsonObject[] props) => new(props);

    /// <summary>
    /// Only the names go to xUnit, which can show each as a case of its own; the change itself is a
    /// delegate and stays in the table.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Select(f => f.Fault));

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void ABrokenFileIsRefusedWithItsFileFieldAndProblem(string fault)
    {
        // Single throws when two rows share a name, so each row in Faults needs its own.
        var (_, breakIt, expected) = Faults.Single(f => f.Fault == fault);
        var j = Good();
        breakIt(j);
        var problems = LevelLibrary.Validate(Write("level07.json", j.ToJsonString()));
        // One line that starts with the expected text is enough, because a change may set off
        // other checks too and a row may give only the start of its message. For "zero tiles",
        // tilesX becomes 0 while the course keeps its 15 tiles the other way, so the line starts
        // "level07.json: islands[0]: 0 x 15 tiles".
        Assert.True(problems.Any(p => p.StartsWith("level07.json: " + expected, StringComparison.Ordinal)), $"expected \"{expected}\", got:\n{string.Join("\n", problems)}");
    }

    // Texts that are no course at all: not JSON, not an object, a field given twice.
    [Theory]
    [InlineData("{ \"name\": \"x\", \"islands\": [ {\"x\": 1 ]", "level07.json: (file): not valid JSON at line 1")]
    [InlineData("[1, 2]", "level07.json: (file): expected an object, found a list")]
    [InlineData("{ \"name\": \"One\", \"name\": \"Two\" }", "level07.json: name: given more than once")]
    public void AFileThatIsNotACourseAtAllIsRefusedWithItsFileAndProblem(string text, string expected)
    {
        var problems = LevelLibrary.Validate(Write("level07.json", text));
        // Only the start is compared, which leaves the rest of a message, such as details after
        // the line number, free to change.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"expected \"{expected}\", got:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void EveryProblemOfWhatACourseMeansIsListedNotOnlyTheFirst()
    {
        var j = Good();
        // Two faults in separate parts of the course: a spawn point out over the water, and a
        // third stand whose 3 is below the 4 before it.
        j["spawnPoints"]![2] = new JsonObject { ["x"] = 30, ["y"] = 0, ["z"] = 30 };
        j["stands"]!["multipliers"] = new JsonArray(2, 4, 3);
        var problems = LevelLibrary.Validate(Write("level07.json", j.ToJsonString()));
        // The whole list is compared, so a third problem, a missing one or another order fails.
        // Spawn points are reported before stands.
        Assert.Equal(new[] { "level07.json: spawnPoints[2]: (30, 0, 30) is over water", "level07.json: stands.multipliers[2]: 3 does not rise above 4" }, problems);
    }

    // A file with thousands of problems of one kind (150 copies of one island: 11,175 overlapping pairs)
    // lists the first few and counts the rest, so the log stays short.
    [Fact]
    public void Problems_of_one_kind_are_listed_a_few_at_a_time_and_the_rest_counted()
    {
        var j = Good();
        var isle = j["islands"]![0]!;
        // Each entry is a deep clone, since one node cannot stand in a list twice.
        j["islands"] = new JsonArray(Enumerable.Range(0, 150).Select(_ => isle.DeepClone()).ToArray());
        var problems = LevelLibrary.Validate(Write("level07.json", j.ToJsonString()));
        var overlaps = problems.Where(p => p.Contains("overlaps islands[")).ToList();
        Assert.Equal(5, overlaps.Count);
        // 150 islands make 150 x 149 / 2 = 11,175 pairs; five are listed and 11,170 are counted,
        // written with a comma between the thousands.
        Assert.Contains("level07.json: islands overlap: 11,170 more problems like these left out", problems);
        // Leaves room for a few problems of other kinds that the changed islands cause, but not
        // for a second long list.
        Assert.True(problems.Count < 20, string.Join("\n", problems));
    }

    // The sweep finds exactly the pairs that comparing every island with every other finds.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_overlap_sweep_finds_the_same_pairs_as_comparing_every_two_islands(int seed)
    {
        var random = new Random(seed);
        // The seed is fixed, so a failing case fails again with the same islands. The upper bound
        // of Next is left out: positions run from -100 to 99 and tile counts from 1 to 7.
        var islands = Enumerable.Range(0, 300).Select(_ => new Island(random.Next(-100, 100), random.Next(-100, 100), random.Next(1, 8), random.Next(1, 8))).ToArray();
        var everyTwo = new HashSet<(int, int)>();
        for (int b = 0; b < islands.Length; b++)
            for (int a = 0; a < b; a++)
                if (islands[a].Overlaps(islands[b])) everyTwo.Add((a, b));
        var swept = CourseChecks.Overlapping(islands, Enumerable.Range(0, islands.Length)).ToList();
        // SetEquals takes no notice of repeats, so a pair reported twice is caught only here.
        Assert.Equal(swept.Count, swept.Distinct().Count());
        Assert.True(everyTwo.SetEquals(swept), $"{everyTwo.Count} pairs overlap, the sweep found {swept.Count}");
        // Guards the test itself: with few or no overlaps, agreement between the two ways would
        // prove little.
        Assert.True(everyTwo.Count > 100);
    }

    // Text from the file goes into the log escaped and cut: a line break cannot start a forged line.
    [Theory]
    [InlineData("kind", "tree\r\n>>> ERROR : forged line", "props[0].kind: \"tree\\r\\n>>> ERROR : forged line\" is not one of")]
    [InlineData("name", "a\nb", "props[0].a\\nb: unknown field")]
    public void Text_from_the_file_is_escaped_in_its_problem_lines(string field, string text, string expected)
    {
        var j = Good();
        // The field argument only picks where the text goes: as the value of a prop's kind, or
        // else as the name of a new field on that prop. Both values and field names are quoted in
        // problem lines, so both need escaping.
        if (field == "kind") j["props"]![0]!["kind"] = text;
        else j["props"]![0]![text] = 1;
        var problems = LevelLibrary.Validate(Write("level07.json", j.ToJsonString()));
        Assert.Contains(problems, p => p.StartsWith("level07.json: " + expected, StringComparison.Ordinal));
        // The expected texts hold a backslash and a letter where the input held a real line break.
        // This check covers the whole of each line, beyond the compared start.
        Assert.All(problems, p => Assert.DoesNotContain(p, c => char.IsControl(c)));
    }

    [Fact]
    public void A_file_larger_than_a_course_can_be_is_not_read()
    {
        // The letters alone fill the limit, and the 12 characters around them take the file just
        // over it.
        string path = Write("level07.json", "{\"name\": \"" + new string('x', CourseLimits.MaxFileBytes) + "\"}");
        // The name is also far longer than the 80 characters allowed, yet the size is the only
        // problem given, so the contents were not judged.
        Assert.Equal(new[] { "level07.json: (file): larger than 1024 KiB, the most a course file may hold" }, LevelLibrary.Validate(path));
    }

    [Fact]
    public void FieldsLeftOutTakeTheirDefaults()
    {
        // The built-in course comes from no file and carries "(built-in)" in place of a file name.
        var course = LevelLibrary.BuiltIn();
        Assert.Equal(("(built-in)", "Built-in"), (course.File, course.Name));
        Assert.Equal(0.5f, course.Rivals.Pressure);
        Assert.Equal((0, 0), (course.Walls.Length, course.Props.Length));
        Assert.Equal((0f, 2), (course.PickUps[0].Heading, course.PickUps[0].Columns));
        // A spawn point's height falls back to the top of the ground, not to 0 as its heading
        // does.
        Assert.Equal((LevelScene.GroundTop, 0f), (course.SpawnPoints[1].Y, course.SpawnPoints[1].Heading));
        Assert.Equal(0f, course.Finish.Heading);

        var j = Good();
        j["walls"]![0]!.AsObject().Remove("bottom");
        j["props"]![0]!.AsObject().Remove("scale");
        // Parse takes the text itself, so nothing is written to the folder, and it hands back the
        // course whose values are compared.
        var read = LevelFile.Parse("level07.json", j.ToJsonString(), out var problems);
        Assert.Empty(problems);
        Assert.Equal((-2f, 1f), (read!.Walls[0].Bottom, read.Props[0].Scale));

        // Goes on with the same tree, now with one of each race prop holding only the fields it
        // must have. ClockWise falls back to true and the headings to 0.
        j["obstacles"] = Props(new JsonObject { ["x"] = 3, ["z"] = 12 });
        j["gates"] = Props(new JsonObject { ["x"] = 0, ["z"] = 12, ["width"] = 8 });
        j["jumpPads"] = Props(new JsonObject { ["x"] = 0, ["z"] = 12 });
        read = LevelFile.Parse("level07.json", j.ToJsonString(), out problems);
        Assert.Empty(problems);
        Assert.Equal((true, 0f, 0f, 0f), (read!.Obstacles[0].ClockWise, read.Obstacles[0].Heading, read.Gates[0].Heading, read.JumpPads[0].Heading));
    }

    [Fact]
    public void ALevelWhoseFileIsBrokenPlaysAValidNeighbourAndSaysWhy()
    {
        // Puts a good copy of each course in the folder first, so that the two files spoiled below
        // are the only ones that cannot be used.
        for (int scene = 1; scene <= LevelLibrary.Count; scene++)
            Write(LevelLibrary.FileName(scene), LevelLibrary.Shipped(LevelLibrary.FileName(scene))!);
        var j = Good();
        j["spawnPoints"]!.AsArray()[2] = new JsonObject { ["x"] = 30, ["y"] = 0, ["z"] = 30 };
        Write("level03.json", j.ToJsonString());
        File.Delete(Path.Combine(folder, "level02.json"));

        // Captured lines are what the checks below read. The console is off, so the errors this
        // test provokes stay out of the test output.
        var log = new Log { Capture = true, ToConsole = false };
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Seed = 3, Log = log });
        // The stored level is set and the game registered with the folder before scene 0 loads.
        // Nothing here loads scene 3: scene 0 moves on to the stored level by itself, and the 2.3
        // seconds give it time to do so.
        host.Runtime.Prefs.SetInt("CurrentLevel", 3);
        GameBuild.Register(host.Runtime, folder);
        host.Runtime.Scenes.LoadNow(0);
        host.StepSeconds(2.3f);

        // The scene number stays 3 although the course comes from another file; only the file is
        // replaced.
        Assert.Equal(3, host.Runtime.Scenes.ActiveIndex);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(PlayerController.Instance);
        var errors = log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains("level03.json: spawnPoints[2]: (30, 0, 30) is over water"));
        // The missing file is reported as well, under "(file)" because no field is at fault.
        Assert.Contains(errors, e => e.Contains("level02.json: (file): not found"));
        // Scene 3 plays the nearest valid file: scene 2's is gone, so scene 4's.
        Assert.Contains(errors, e => e.Contains("level03.json is not usable; scene 3 plays level04.json instead"));
        // Searches lines of every level, not just the errors gathered above.
        Assert.Contains(log.Captured, l => l.Text.Contains("Level scene: level04.json"));
    }
}
