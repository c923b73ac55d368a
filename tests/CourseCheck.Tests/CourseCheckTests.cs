/*
 * Runs the course checker in-process on files in a temporary folder and compares its exit code and
 * printed lines. Each test writes its input with Write and calls Program.Run through Check, and
 * Dispose removes the folder afterwards.
 */
using PlankRacers.Content.Scenes;

namespace PlankRacers.CourseCheck.Tests;

/// <summary>The course makers' checker over real files: every problem, one line a file, the exit code.</summary>
public sealed class CourseCheckTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-coursecheck-");

    public void Dispose() => dir.Delete(true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Passing a StringWriter captures the output without touching the console. Empty lines are
    /// dropped, so the tests compare only lines with text.
    /// </summary>
    private static (int Code, string[] Lines) Check(params string[] args)
    {
        var output = new StringWriter();
        int code = Program.Run(args, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_valid_course_gets_its_summary_and_a_broken_one_every_problem_and_exit_code_1()
    {
        var good = Write("good.json", LevelLibrary.Shipped("level03.json")!);
        // Replace changes nothing when its text is absent, so these strings must match the shipped
        // level's formatting exactly, or the course stays valid and the test fails.
        var broken = Write("broken.json", LevelLibrary.Shipped("level03.json")!
            .Replace("\"rows\": 18, \"columns\": 4}", "\"rows\": 0, \"columns\": 4}")
            .Replace("\"multipliers\": [2, 3, 4, 5, 6, 8, 10]", "\"multipliers\": [2, 3, 1]"));
        var (code, lines) = Check(good, broken);
        Assert.Equal(1, code);
        // The single multiplier 1 breaks two rules, being below 2 and not above the 3 before it.
        // With the zero rows that makes three problems.
        Assert.Equal(new[]
        {
            "good.json: ok: 11 islands, 10 gaps, 5 shortcuts the racers can afford, 203.8 units long",
            "broken.json: pickUps[0]: 0 rows of 4: needs at least one of each",
            "broken.json: stands.multipliers[2]: 1: a stand multiplies by 2 or more",
            "broken.json: stands.multipliers[2]: 1 does not rise above 3",
            "broken.json: refused (the 3 lines above)",
            "1 of 2 course files are valid",
        }, lines);
    }

    [Fact]
    public void A_folder_stands_for_its_courses_and_all_valid_is_exit_code_0()
    {
        // Written in reverse order to show that the output is sorted by name. The text file must
        // not be counted.
        Write("b.json", LevelLibrary.Shipped("level05.json")!);
        Write("a.json", LevelLibrary.Shipped("level04.json")!);
        Write("notes.txt", "not a course");
        var (code, lines) = Check(dir.FullName);
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("a.json: ok: ", lines[0]);
        Assert.StartsWith("b.json: ok: ", lines[1]);
        Assert.Equal("2 of 2 course files are valid", lines[2]);
    }

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void Without_files_it_prints_its_usage(string[] args, int expected) => Assert.Equal(expected, Check(args).Code);
}
