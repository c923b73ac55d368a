using System.Text.Json;
using PlankRacers.Engine;

namespace PlankRacers.Game.Promo;

/// <summary>One promoted video of the promo catalogue, keys as the service sends them.</summary>
public sealed class Data
{
    public int id;
    /// <summary>The promoted game's name: shown under the video, the local file name, and the entry's
    /// identity when two catalogues are compared.</summary>
    public string? title;
    /// <summary>Where the video is downloaded from; a relative address is taken relative to the catalogue's.</summary>
    public string? video_url;
    public string? video_filename;
    /// <summary>Exact size of the complete video file, bytes.</summary>
    public int video_filesize;
    public string? video_mime_type;
    public int video_width;
    public int video_height;
    /// <summary>The link opened when the player clicks the video.</summary>
    public string? app_url;
    /// <summary>The promoted game's application identifier; an entry for this game itself is skipped.</summary>
    public string? identifier;
    /// <summary>Requested when the player clicks the video.</summary>
    public string? analytics_url;
    /// <summary>Version stamp, compared as an exact string.</summary>
    public string? modified_date;
}

/// <summary>
/// The promo catalogue document: the service's success flag and its entries, in the service's order.
/// Read with System.Text.Json: keys match by exact name, other keys are ignored, a missing key keeps
/// its default (a document without <c>data</c> has no entries), and a value of the wrong type makes
/// the whole document unreadable.
/// </summary>
public sealed class DataInJson
{
    /// <summary>Largest catalogue file read, bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    public bool done;
    public List<Data?>? data;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>The entries that are there (null entries of the array left out).</summary>
    public IEnumerable<Data> Entries
    {
        get
        {
            if (data == null) yield break;
            foreach (var d in data) if (d != null) yield return d;
        }
    }

    /// <summary>Parses a catalogue; throws <see cref="JsonException"/> when it is not one.</summary>
    public static DataInJson Parse(string json) =>
        JsonSerializer.Deserialize<DataInJson>(json, Options) ?? throw new JsonException("the catalogue is null");

    /// <summary>The catalogue stored at <paramref name="path"/>, or null when it cannot be read or is not a
    /// catalogue; the refusal is logged as "file: field: problem".</summary>
    public static DataInJson? Read(string path, Log log)
    {
        string file = LogText.Clean(Path.GetFileName(path));
        try
        {
            return ReadFile(path);
        }
        catch (JsonException e)
        {
            log.Error($">>> ERROR : {file}: {DataFile.Problem(e)}");
        }
        // Also invalid UTF-8 inside a text, and a file larger than a catalogue.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            log.Error($">>> ERROR : {file}: (file): cannot be read: {LogText.Clean(e.Message, 200)}");
        }
        return null;
    }

    /// <summary>The log line of an entry left out because its title cannot name a local file.</summary>
    public static string TitleRefusal(string file, string? title, string problem) =>
        $">>> ERROR : {LogText.Clean(file)}: data.title: '{PromoFiles.ForLog(title)}': {problem}; the entry is ignored";

    /// <summary>Reads and parses a stored catalogue file; throws when it cannot be read or is not a catalogue.</summary>
    public static DataInJson ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxFileBytes)
            throw new InvalidDataException($"'{path}' holds {info.Length} bytes, more than a catalogue's {MaxFileBytes}");
        return Parse(File.ReadAllText(path));
    }
}
