using System.Runtime.CompilerServices;
using System.Text.Json;
using PlankRacers.Engine;

namespace PlankRacers.Game.Promo;

/// <summary>
/// Where the promo video service is and how much it may send. Empty by default: then nothing is
/// fetched and no video shows. A file <see cref="FileName"/> in the data folder can set them:
/// <code>{"catalogueUrl": "http://127.0.0.1:8765/catalogue.json", "maxDownloadBytes": 33554432}</code>
/// and the command line's <c>--promo-url</c> overrides the address. Loading never throws: a problem is
/// one log line and the default stands.
/// </summary>
public sealed record PromoSettings
{
    public const string FileName = "promo.json";

    /// <summary>Largest file taken from the service by default: 32 MiB.</summary>
    public const long DefaultMaxDownloadBytes = 32L << 20;

    /// <summary>The catalogue's http or https address; empty turns the promo videos off.</summary>
    public string CatalogueUrl { get; init; } = "";

    /// <summary>No download from the service may be bigger than this, bytes.</summary>
    public long MaxDownloadBytes { get; init; } = DefaultMaxDownloadBytes;

    private static readonly ConditionalWeakTable<Runtime, PromoSettings> ByRuntime = new();

    /// <summary>The settings of a run: those a host gave with <see cref="Use"/>, else the data folder's file.</summary>
    public static PromoSettings For(Runtime runtime)
    {
        lock (ByRuntime) return ByRuntime.GetValue(runtime, r => Load(r.App.DataFolder, r.Log));
    }

    /// <summary>Sets the settings of a run (before its scenes are built).</summary>
    public static void Use(Runtime runtime, PromoSettings settings)
    {
        lock (ByRuntime) ByRuntime.AddOrUpdate(runtime, settings);
    }

    /// <summary>The defaults overridden by <see cref="FileName"/> in <paramref name="dataFolder"/>, if there is one.</summary>
    public static PromoSettings Load(string? dataFolder, Log log)
    {
        var s = new PromoSettings();
        if (dataFolder == null) return s;
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return s;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($">>> ERROR : promo settings '{path}' is not a JSON object; promo videos are off");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "catalogueUrl" when p.Value.ValueKind == JsonValueKind.String:
                        s = s with { CatalogueUrl = p.Value.GetString()! };
                        break;
                    case "maxDownloadBytes" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long max) && max > 0:
                        s = s with { MaxDownloadBytes = max };
                        break;
                    case "catalogueUrl" or "maxDownloadBytes":
                        log.Error($">>> ERROR : promo settings '{path}': '{p.Name}' is not a {(p.Name == "catalogueUrl" ? "text" : "positive whole number")}; ignored");
                        break;
                    default:
                        log.Error($">>> ERROR : promo settings '{path}': unknown field '{p.Name}' ignored");
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($">>> ERROR : promo settings '{path}' cannot be read ({e.Message}); promo videos are off");
            return new PromoSettings();
        }
        return s.Checked(log);
    }

    /// <summary>An address that is not http or https is dropped (the promo videos are then off).</summary>
    public PromoSettings Checked(Log log)
    {
        if (CatalogueUrl.Length == 0 || Web.ParseWebAddress(CatalogueUrl) != null) return this;
        log.Error($">>> ERROR : promo catalogue address '{CatalogueUrl}' is not an http or https address; promo videos are off");
        return this with { CatalogueUrl = "" };
    }
}
