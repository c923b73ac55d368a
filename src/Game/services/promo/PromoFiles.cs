using System.Text;

namespace PlankRacers.Game.Promo;

/// <summary>
/// The rule for a catalogue title used as a local file name: title + ".mp4" must be one plain file
/// name directly in the data folder, the same on every desktop system. A title that breaks it makes
/// its entry ignored by every step: never queued, downloaded, listed for play or deleted.
/// </summary>
public static class PromoFiles
{
    /// <summary>Longest title taken, in characters.</summary>
    public const int MaxTitleLength = 120;

    /// <summary>Longest file name most file systems hold, in UTF-8 bytes.</summary>
    private const int MaxNameBytes = 255;

    // Characters that no file name may hold on one of the desktop systems.
    private const string Forbidden = "<>:\"|?*";

    private static readonly string[] Devices = { "CON", "PRN", "AUX", "NUL" };

    /// <summary>Why <paramref name="title"/> cannot name a file, or null when it can.</summary>
    public static string? Problem(string? title)
    {
        if (string.IsNullOrWhiteSpace(title)) return "it has no title";
        if (title.Contains('/') || title.Contains('\\')) return "its title holds a slash";
        if (title.Contains("..", StringComparison.Ordinal)) return "its title holds '..'";
        foreach (char c in title)
        {
            if (char.IsControl(c)) return "its title holds a control character";
            if (Forbidden.Contains(c)) return $"its title holds '{c}', which a file name cannot";
        }
        if (title.Length > MaxTitleLength || Encoding.UTF8.GetByteCount(title + VideoData.Extension) > MaxNameBytes)
            return $"its title is longer than {MaxTitleLength} characters";
        if (IsDeviceName(title)) return "its title is a reserved device name";
        if (Path.IsPathRooted(title)) return "its title is a path";
        return null;
    }

    /// <summary>The full path of the entry's video in <paramref name="folder"/>, or null (with
    /// <paramref name="problem"/>) when the title cannot name a file there.</summary>
    public static string? VideoPath(string folder, string? title, out string? problem)
    {
        problem = Problem(title);
        if (problem != null) return null;
        string path = Path.Combine(folder, title + VideoData.Extension);
        // Whatever the rule above missed, the name must land directly in the folder.
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            problem = "its title leads out of the data folder";
            return null;
        }
        return path;
    }

    /// <summary>CON, PRN, AUX, NUL, COM0–9 and LPT0–9 (also with superscript digits), with or without an extension.</summary>
    private static bool IsDeviceName(string title)
    {
        string stem = title.Split('.')[0].TrimEnd(' ');
        foreach (var d in Devices) if (stem.Equals(d, StringComparison.OrdinalIgnoreCase)) return true;
        if (stem.Length == 4 && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase)))
            return char.IsAsciiDigit(stem[3]) || stem[3] is '¹' or '²' or '³';
        return false;
    }

    /// <summary>A title as it can be written to the log: control characters spelled out, cut short.</summary>
    public static string ForLog(string? title)
    {
        if (title == null) return "(none)";
        var sb = new StringBuilder(Math.Min(title.Length, 60) + 8);
        foreach (char c in title)
        {
            if (sb.Length >= 60) { sb.Append('…'); break; }
            if (char.IsControl(c)) sb.Append($"\\u{(int)c:X4}"); else sb.Append(c);
        }
        return sb.ToString();
    }
}
