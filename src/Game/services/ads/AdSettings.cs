using System.Text.Json;
using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

/// <summary>
/// The identifiers the ad engines are set up with. Content holds the built-in values; a file
/// <see cref="FileName"/> in the data folder, when there is one, overrides any of them:
/// <code>{"primaryRewardedAdId": "...", "secondaryGameId": "...", "secondaryRewardedAdId": "...",
///  "testMode": true, "testDeviceIds": ["0123...", ...]}</code>
/// Loading never throws: a missing file, unreadable text, a field of the wrong type or a malformed
/// device identifier is written to the log, and the built-in value stands.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>Ad unit of the first network's rewarded video.</summary>
    public string PrimaryRewardedAdId { get; init; } = "";

    /// <summary>The game's identifier at the second network.</summary>
    public string SecondaryGameId { get; init; } = "";

    /// <summary>Placement of the second network's rewarded video.</summary>
    public string SecondaryRewardedAdId { get; init; } = "";

    /// <summary>Start the second network in test mode.</summary>
    public bool TestMode { get; init; }

    /// <summary>Devices that get test videos from the first network: 32 hexadecimal digits each.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();

    /// <summary>True for 32 hexadecimal digits, in either case.</summary>
    public static bool IsDeviceId(string? id)
    {
        if (id == null || id.Length != 32) return false;
        foreach (char c in id) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>The settings for a run: <paramref name="builtIn"/> overridden by the data folder's
    /// file, then checked. Every problem is one log line.</summary>
    public static AdSettings Load(string? dataFolder, AdSettings builtIn, Log log)
    {
        var settings = builtIn;
        if (dataFolder == null)
            log.Info($"Ad settings: no data folder, using the built-in values");
        else
        {
            string path = Path.Combine(dataFolder, FileName);
            if (!File.Exists(path))
                log.Info($"Ad settings: no {FileName} in {dataFolder}, using the built-in values");
            else
                settings = Override(builtIn, path, log);
        }
        return settings.Checked(log);
    }

    private static AdSettings Override(AdSettings s, string path, Log log)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($">>> ERROR : ad settings '{path}' cannot be read ({e.Message}); using the built-in values");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($">>> ERROR : ad settings '{path}' is not a JSON object; using the built-in values");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "primaryRewardedAdId": s = s with { PrimaryRewardedAdId = Text(p, s.PrimaryRewardedAdId, path, log) }; break;
                    case "secondaryGameId": s = s with { SecondaryGameId = Text(p, s.SecondaryGameId, path, log) }; break;
                    case "secondaryRewardedAdId": s = s with { SecondaryRewardedAdId = Text(p, s.SecondaryRewardedAdId, path, log) }; break;
                    case "testMode":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) s = s with { TestMode = p.Value.GetBoolean() };
                        else WrongType(p, "true or false", path, log);
                        break;
                    case "testDeviceIds":
                        if (p.Value.ValueKind != JsonValueKind.Array) { WrongType(p, "a list of texts", path, log); break; }
                        var ids = new List<string>();
                        int i = 0;
                        foreach (var e in p.Value.EnumerateArray())
                        {
                            if (e.ValueKind == JsonValueKind.String) ids.Add(e.GetString()!);
                            else log.Error($">>> ERROR : ad settings '{path}': testDeviceIds[{i}] is {e.ValueKind}, not a text; left out");
                            i++;
                        }
                        s = s with { TestDeviceIds = ids };
                        break;
                    default:
                        log.Error($">>> ERROR : ad settings '{path}': unknown field '{p.Name}' ignored");
                        break;
                }
            }
        }
        log.Info($"Ad settings read from {path}");
        return s;
    }

    private static string Text(JsonProperty p, string fallback, string path, Log log)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString()!;
        WrongType(p, "a text", path, log);
        return fallback;
    }

    private static void WrongType(JsonProperty p, string expected, string path, Log log) =>
        log.Error($">>> ERROR : ad settings '{path}': '{p.Name}' is {p.Value.ValueKind}, not {expected}; keeping the built-in value");

    /// <summary>Logs empty identifiers and drops malformed device identifiers.</summary>
    public AdSettings Checked(Log log)
    {
        if (string.IsNullOrWhiteSpace(PrimaryRewardedAdId)) log.Error(">>> ERROR : ad settings: primaryRewardedAdId is empty; the first network will not fill");
        if (string.IsNullOrWhiteSpace(SecondaryGameId)) log.Error(">>> ERROR : ad settings: secondaryGameId is empty; the second network will not start");
        if (string.IsNullOrWhiteSpace(SecondaryRewardedAdId)) log.Error(">>> ERROR : ad settings: secondaryRewardedAdId is empty; the second network will never be ready");
        var ids = TestDeviceIds ?? Array.Empty<string>();
        var good = new List<string>(ids.Count);
        foreach (var id in ids)
        {
            if (IsDeviceId(id)) good.Add(id);
            else log.Error($">>> ERROR : ad settings: test device id '{id}' is not 32 hexadecimal digits; left out");
        }
        return good.Count == ids.Count && TestDeviceIds != null ? this : this with { TestDeviceIds = good };
    }
}
