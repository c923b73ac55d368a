using System.Text.Json.Nodes;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Levels;

[Collection("Game")]
public sealed class LevelFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pr-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static JsonObject Good() => JsonNode.Parse(LevelLibrary.Shipped("level01.json")!)!.AsObject();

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
            Assert.True(text != null, $"{file} is not in the build");
            var problems = LevelLibrary.Validate(Write(file, text!));
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowed()
    {
        string text = LevelLibrary.Shipped("level01.json")!
            .Replace("\"name\": \"First Crossing\",", "// the first course\n  \"name\": \"First Crossing\", /* shown in the log */")
            .Replace("\"easyChance\": 55}", "\"easyChance\": 55,}")
            .Replace("[31.0, 0, 175.0]\n", "[31.0, 0, 175.0],\n");
        var problems = LevelLibrary.Validate(Write("level07.json", text));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains("/* shown", text);
        Assert.Contains("55,}", text);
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
        ("chance over 100", j => j["rivals"]!["hardChance"] = 150, "rivals: chances are percentages from 0 to 100"),
    };

    public static TheoryData<string> FaultNames => new(Faults.Select(f => f.Fault));

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void ABrokenFileIsRefusedWithItsFileFieldAndProblem(string fault)
    {
        var (_, breakIt, expected) = Faults.Single(f => f.Fault == fault);
        var j = Good();
        breakIt(j);
        var problems = LevelLibrary.Validate(Write("level07.json", j.ToJsonString()));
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
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"expected \"{expected}\", got:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void EveryProblemOfWhatACourseMeansIsListedNotOnlyTheFirst()
    {
        var j = Good();
        j["spawnPoints"]![2] = new JsonObject { ["x"] = 30, ["y"] = 0, ["z"] = 30 };
        j["stands"]!["multipliers"] = new JsonArray(2, 4, 3);
        var problems = LevelLibrary.Validate(Write("level07.json", j.ToJsonString()));
        Assert.Equal(new[] { "level07.json: spawnPoints[2]: (30, 0, 30) is over water", "level07.json: stands.multipliers[2]: 3 does not rise above 4" }, problems);
    }

    [Fact]
    public void FieldsLeftOutTakeTheirDefaults()
    {
        var course = LevelLibrary.BuiltIn();
        Assert.Equal(("(built-in)", "Built-in"), (course.File, course.Name));
        Assert.Equal((20f, 30f), (course.Rivals.HardChance, course.Rivals.EasyChance));
        Assert.Equal((0, 0), (course.Walls.Length, course.Props.Length));
        Assert.Equal((0f, 2), (course.PickUps[0].Heading, course.PickUps[0].Columns));
        Assert.Equal((LevelScene.GroundTop, 0f), (course.SpawnPoints[1].Y, course.SpawnPoints[1].Heading));
        Assert.Equal(0f, course.Finish.Heading);

        var j = Good();
        j["walls"]![0]!.AsObject().Remove("bottom");
        j["props"]![0]!.AsObject().Remove("scale");
        var read = LevelFile.Parse("level07.json", j.ToJsonString(), out var problems);
        Assert.Empty(problems);
        Assert.Equal((-2f, 1f), (read!.Walls[0].Bottom, read.Props[0].Scale));
    }

    [Fact]
    public void ALevelWhoseFileIsBrokenPlaysAValidNeighbourAndSaysWhy()
    {
        for (int scene = 1; scene <= LevelLibrary.Count; scene++)
            Write(LevelLibrary.FileName(scene), LevelLibrary.Shipped(LevelLibrary.FileName(scene))!);
        var j = Good();
        j["spawnPoints"]!.AsArray()[2] = new JsonObject { ["x"] = 30, ["y"] = 0, ["z"] = 30 };
        Write("level03.json", j.ToJsonString());
        File.Delete(Path.Combine(folder, "level02.json"));

        var log = new Log { Capture = true, ToConsole = false };
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Seed = 3, Log = log });
        host.Runtime.Prefs.SetInt("CurrentLevel", 3);
        GameBuild.Register(host.Runtime, folder);
        host.Runtime.Scenes.LoadNow(0);
        host.StepSeconds(2.3f);

        Assert.Equal(3, host.Runtime.Scenes.ActiveIndex);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(PlayerController.Instance);
        var errors = log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains("level03.json: spawnPoints[2]: (30, 0, 30) is over water"));
        Assert.Contains(errors, e => e.Contains("level02.json: (file): not found"));
        // Scene 3 plays the nearest valid file: scene 2's is gone, so scene 4's.
        Assert.Contains(errors, e => e.Contains("level03.json is not usable; scene 3 plays level04.json instead"));
        Assert.Contains(log.Captured, l => l.Text.Contains("Level scene: level04.json"));
    }
}
