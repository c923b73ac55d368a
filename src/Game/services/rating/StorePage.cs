using System.Runtime.CompilerServices;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The address of the game's store page, opened after a rating. The build holds a default; a file
/// <see cref="FileName"/> in the data folder whose first line is an http or https address replaces it.
/// Read once per run. A file that cannot be read or holds anything else is one error line, and the
/// default stands.
/// </summary>
public static class StorePage
{
    public const string FileName = "store-page.txt";

    /// <summary>Longest address accepted from the file.</summary>
    public const int MaxLength = 2048;

    private static readonly ConditionalWeakTable<Runtime, string> Read = new();

    /// <summary>The address for this run: the data folder's file, else <paramref name="builtIn"/>.</summary>
    public static string Address(Runtime runtime, string builtIn) =>
        Read.GetValue(runtime, r => Load(r.App.DataFolder, builtIn, r.Log));

    public static string Load(string? dataFolder, string builtIn, Log log)
    {
        if (dataFolder == null) return builtIn;
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return builtIn;
        string? line;
        try
        {
            // An address file is a line or two; anything much bigger is not one.
            if (new FileInfo(path).Length > 4 * MaxLength) line = null;
            else
            {
                using var reader = new StreamReader(path);
                do line = reader.ReadLine()?.Trim(); while (line is { Length: 0 });
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : store page setting '{path}' cannot be read ({e.Message}); using {builtIn}");
            return builtIn;
        }
        if (line == null || line.Length > MaxLength || !IsWebAddress(line))
        {
            log.Error($">>> ERROR : store page setting '{path}' does not hold an http or https address; using {builtIn}");
            return builtIn;
        }
        log.Info($"Store page read from {path}: {line}");
        return line;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
