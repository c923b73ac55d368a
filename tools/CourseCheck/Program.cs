using PlankRacers.Content.Scenes;

namespace PlankRacers.CourseCheck;

/// <summary>
/// Checks course files as the game does, without starting it:
/// <c>dotnet run --project tools/CourseCheck -- FILE...</c> (a folder stands for every *.json in it).
/// Prints every problem of each file as "file: field: problem", then one line per file: what a valid
/// course comes to (islands, gaps, shortcuts the racers can afford, length), or that it is refused. Exit code 0 when every file is valid, 1 when any is not, 2 for a wrong command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out);

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count == 0 || args.Any(a => a is "-h" or "--help"))
        {
            output.WriteLine("usage: CourseCheck FILE... (a folder stands for every *.json course in it)");
            return args.Count == 0 ? 2 : 0;
        }
        var files = new List<string>();
        foreach (var arg in args)
            if (Directory.Exists(arg)) files.AddRange(Directory.GetFiles(arg, "*.json").Order(StringComparer.Ordinal));
            else files.Add(arg);
        int refused = 0;
        foreach (var path in files)
        {
            var problems = LevelLibrary.Check(path, out var summary);
            foreach (var p in problems) output.WriteLine(p);
            string name = PlankRacers.Engine.LogText.Clean(Path.GetFileName(path));
            if (problems.Count == 0) output.WriteLine($"{name}: ok: {summary}");
            else
            {
                refused++;
                output.WriteLine($"{name}: refused ({(problems.Count == 1 ? "the line" : $"the {problems.Count} lines")} above)");
            }
        }
        if (files.Count > 1) output.WriteLine($"{files.Count - refused} of {files.Count} course files are valid");
        return refused == 0 ? 0 : 1;
    }
}
