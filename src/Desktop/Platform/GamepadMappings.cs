using System.Text.RegularExpressions;

namespace PlankRacers.Desktop;

/// <summary>One line of a gamepad mapping file: the pad's GUID, its name and what each of its
/// buttons and axes stands for.</summary>
internal sealed record GamepadMapping(string Guid, string Name, IReadOnlyDictionary<string, string> Elements);

/// <summary>
/// Reads gamepad mapping text (the SDL game controller format that GLFW, and so Raylib, takes) and
/// checks each line, so a fault in the game's own file is found by a test rather than by a player
/// whose pad reads nothing. Lines starting with # and empty lines are comments.
/// </summary>
internal static partial class GamepadMappings
{
    public static readonly HashSet<string> Targets = new(StringComparer.Ordinal)
    {
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad",
    };

    public static readonly HashSet<string> Platforms = new(StringComparer.Ordinal) { "Linux", "Windows", "Mac OS X", "Android", "iOS" };

    [GeneratedRegex("^[0-9a-f]{32}$")] private static partial Regex GuidPattern();
    // A button, a hat bit, or an axis (optionally one half, optionally inverted).
    [GeneratedRegex("^(b[0-9]+|h[0-9]+\\.(1|2|4|8)|[+-]?a[0-9]+~?)$")] private static partial Regex InputPattern();

    /// <summary>The mappings of <paramref name="text"/>; a line that breaks the format throws
    /// <see cref="FormatException"/> naming its line number and the fault.</summary>
    public static List<GamepadMapping> Parse(string text)
    {
        var result = new List<GamepadMapping>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            result.Add(ParseLine(line, i + 1));
        }
        return result;
    }

    private static GamepadMapping ParseLine(string line, int number)
    {
        var parts = line.TrimEnd(',').Split(',');
        if (parts.Length < 3) throw Fault(number, "fewer than three fields");
        if (!GuidPattern().IsMatch(parts[0])) throw Fault(number, $"'{parts[0]}' is not a GUID of 32 lower-case hex digits");
        if (parts[1].Length == 0) throw Fault(number, "no name");
        var elements = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int p = 2; p < parts.Length; p++)
        {
            int colon = parts[p].IndexOf(':');
            if (colon <= 0) throw Fault(number, $"'{parts[p]}' is not element:input");
            // "+leftx" and "-leftx" map the two halves of one stick axis: the sign is part of the element.
            string element = parts[p][..colon], target = element.TrimStart('+', '-'), input = parts[p][(colon + 1)..];
            if (target == "platform")
            {
                if (!Platforms.Contains(input)) throw Fault(number, $"unknown platform '{input}'");
            }
            else if (!Targets.Contains(target)) throw Fault(number, $"unknown element '{target}'");
            else if (!InputPattern().IsMatch(input)) throw Fault(number, $"'{input}' of {target} is not a button, hat or axis");
            if (!elements.TryAdd(element, input)) throw Fault(number, $"'{element}' is mapped twice");
        }
        if (!elements.ContainsKey("platform")) throw Fault(number, "no platform field");
        return new GamepadMapping(parts[0], parts[1], elements);
    }

    private static FormatException Fault(int line, string problem) => new($"gamepad mappings, line {line}: {problem}");
}
