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
    public void All_ten_shipped_files_validate()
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

    // Each broken file names itself, the field and the problem.
    [Theory]
    [InlineData("bad json", "level07.json: (file): not valid JSON at line")]
    [InlineData("missing islands", "level07.json: islands: missing")]
    [InlineData("islands not a list", "level07.json: islands: expected a list, found the text \"many\"")]
    [InlineData("tiles as text", "level07.json: islands[1].tilesX: expected a whole number, found the text \"4\"")]
    [InlineData("no islands", "level07.json: islands: needs at least one island")]
    [InlineData("zero tiles", "level07.json: islands[0]: 0 x 15 tiles: needs at least one tile each way")]
    [InlineData("one waypoint", "level07.json: waypoints: needs at least two waypoints, found 1")]
    [InlineData("short point", "level07.json: waypoints[0]: expected a point [x, y, z], found a list")]
    [InlineData("spawn over water", "level07.json: spawnPoints[2]: (30, 0, 30) is over water")]
    [InlineData("too few podium spots", "level07.json: placementPoints: 4 points for 5 racers: needs one per spawn point")]
    [InlineData("stands not rising", "level07.json: stands.multipliers[2]: 3 does not rise above 4")]
    [InlineData("unknown prop", "level07.json: props[0].kind: \"castle\" is not one of")]
    [InlineData("missing finish", "level07.json: finish: missing")]
    [InlineData("pick-ups in the water", "level07.json: pickUps[0]: (500, 12) is over water")]
    [InlineData("overlapping islands", "level07.json: islands[1]: overlaps islands[0]")]
    public void A_broken_file_is_refused_with_its_file_field_and_problem(string fault, string expected)
    {
        var j = Good();
        string text;
        switch (fault)
        {
            case "bad json": text = "{ \"name\": \"x\", \"islands\": [ {\"x\": 1 ]"; break;
            default:
                Break(j, fault);
                text = j.ToJsonString();
                break;
        }
        var problems = LevelLibrary.Validate(Write("level07.json", text));
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"expected \"{expected}\", got:\n{string.Join("\n", problems)}");
    }

    private static void Break(JsonObject j, string fault)
    {
        var islands = j["islands"]!.AsArray();
        switch (fault)
        {
            case "missing islands": j.Remove("islands"); break;
            case "islands not a list": j["islands"] = "many"; break;
            case "tiles as text": islands[1]!["tilesX"] = "4"; break;
            case "no islands": j["islands"] = new JsonArray(); break;
            case "zero tiles": islands[0]!["tilesX"] = 0; break;
            case "one waypoint": j["waypoints"] = new JsonArray(new JsonArray(0, 0, 2)); break;
            case "short point": j["waypoints"]!.AsArray()[0] = new JsonArray(0, 2); break;
            case "spawn over water": j["spawnPoints"]!.AsArray()[2] = new JsonObject { ["x"] = 30, ["y"] = 0, ["z"] = 30 }; break;
            case "too few podium spots":
                var spots = j["placementPoints"]!.AsArray();
                while (spots.Count > 4) spots.RemoveAt(spots.Count - 1);
                break;
            case "stands not rising": j["stands"]!["multipliers"] = new JsonArray(2, 4, 3, 5); break;
            case "unknown prop": j["props"]!.AsArray()[0]!["kind"] = "castle"; break;
            case "missing finish": j.Remove("finish"); break;
            case "pick-ups in the water": j["pickUps"]!.AsArray()[0]!["x"] = 500; break;
            case "overlapping islands": islands[1]!["x"] = islands[0]!["x"]!.GetValue<double>(); islands[1]!["z"] = islands[0]!["z"]!.GetValue<double>(); break;
            default: throw new ArgumentException(fault);
        }
    }

    [Fact]
    public void A_level_whose_file_is_broken_plays_a_valid_neighbour_and_says_why()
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
