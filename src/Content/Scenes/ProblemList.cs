using System.Globalization;
using System.Text;
using PlankRacers.Engine;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// The problems of one course file as "field: problem" lines. A broken file can hold thousands of
/// problems of one kind (every island overlapping every other): only the first few of a kind are kept,
/// and one closing line counts the rest, so the log stays short whatever the file holds.
/// </summary>
internal sealed class ProblemList
{
    /// <summary>Problems of one kind that are listed before the rest are only counted.</summary>
    public const int PerKind = 5;

    /// <summary>Longest line kept, characters: the file's own text in a line is cut shorter still.</summary>
    public const int MaxLine = 400;

    private readonly List<string> lines = new();
    private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
    private readonly List<string> kinds = new();

    /// <summary>Problems found, those left out included.</summary>
    public int Count { get; private set; }

    /// <summary>Adds a problem of <paramref name="field"/>. Problems of one <paramref name="kind"/> (by
    /// default the field with its list indexes left out: islands[] for islands[3]) are counted together.</summary>
    public void Add(string field, string what, string? kind = null)
    {
        Count++;
        kind ??= KindOf(field);
        seen.TryGetValue(kind, out int n);
        if (n == 0) kinds.Add(kind);
        seen[kind] = n + 1;
        if (n < PerKind) lines.Add(LogText.Clean($"{field}: {what}", MaxLine));
    }

    /// <summary>The kept lines, then one line for each kind with problems left out.</summary>
    public List<string> Lines()
    {
        var all = new List<string>(lines);
        foreach (var kind in kinds)
            if (seen[kind] > PerKind)
                all.Add($"{kind}: {(seen[kind] - PerKind).ToString("N0", CultureInfo.InvariantCulture)} more problems like these left out");
        return all;
    }

    // islands[12].tilesX -> islands[].tilesX
    private static string KindOf(string field)
    {
        var sb = new StringBuilder(field.Length);
        bool inIndex = false;
        foreach (char c in field)
        {
            if (c == '[') { inIndex = true; sb.Append("[]"); }
            else if (c == ']') inIndex = false;
            else if (!inIndex) sb.Append(c);
        }
        return sb.ToString();
    }
}
