using System.Text.Json;

namespace PlankRacers.Engine;

/// <summary>
/// The key-value preference store: 32-bit integers, floats and strings in one JSON file,
/// <c>{"int":{...},"float":{...},"string":{...}}</c>. Outside a batch every change is written at once;
/// inside one (the runtime opens one around each frame) the changes of the batch land in one save when
/// it ends, so the values a frame writes together (a level's end: level, coins, piggy-bank turn) are on
/// disk together or not at all. A save writes a temporary file, syncs it, renames it over the old one
/// and syncs the folder: a crash or power loss leaves the old or the new file, never half of one.
/// Reading keeps every entry that reads; what cannot be read is logged as "prefs.json: field: problem"
/// and the original file is kept aside as <c>prefs.json.bad-&lt;UTC time&gt;</c>.
/// </summary>
public sealed partial class Prefs
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    /// <summary>Top-level sections this version does not know, written back as they were read.</summary>
    private readonly SortedDictionary<string, JsonElement> otherSections = new(StringComparer.Ordinal);
    private readonly Log log;
    private int batchDepth;
    private bool dirty;

    /// <summary>Opens the store in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public Prefs(string? folder, Log log)
    {
        this.log = log;
        if (folder == null) return;
        FilePath = Path.Combine(folder, FileName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ReportSaveProblem($"the data folder '{folder}' cannot be made ({e.Message})");
            return;
        }
        Load();
        if (SaveProblem == null) ProbeWritable();
    }

    public string? FilePath { get; }
    private string TempPath => FilePath + ".tmp";

    /// <summary>Why changes are not being kept on disk (the folder cannot be written, prefs.json is a
    /// folder, ...), or null while saves succeed. The menu shows it to the player.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Raised after any change (key, or null when everything was deleted).</summary>
    public event Action<string?>? Changed;

    /// <summary>Raised after each successful save, once the new file is in place.</summary>
    public event Action? Saved;

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>True when the key holds a value of any type.</summary>
    public bool Has(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value && !floats.ContainsKey(key) && !strings.ContainsKey(key)) return;
        RemoveEverywhere(key);
        ints[key] = value;
        Commit(key);
    }

    /// <summary>Stores a float; NaN and infinities have no place in the file and are refused with an error line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Error($">>> ERROR : preference '{key}' refused: {value} is not a finite number");
            return;
        }
        if (floats.TryGetValue(key, out var old) && old.Equals(value) && !ints.ContainsKey(key) && !strings.ContainsKey(key)) return;
        RemoveEverywhere(key);
        floats[key] = value;
        Commit(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key) && !floats.ContainsKey(key)) return;
        RemoveEverywhere(key);
        strings[key] = value;
        Commit(key);
    }

    public void Delete(string key)
    {
        if (!Has(key)) return;
        RemoveEverywhere(key);
        Commit(key);
    }

    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        Commit(null);
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys);

    /// <summary>Holds every change back until the returned scope ends (scopes nest), then saves once.</summary>
    public BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly Prefs prefs;
        internal BatchScope(Prefs p) { prefs = p; }
        public void Dispose()
        {
            if (prefs == null || prefs.batchDepth == 0) return;
            if (--prefs.batchDepth == 0) prefs.Flush();
        }
    }

    /// <summary>Saves now if anything changed since the last save (quit and pause call it too).</summary>
    public void Flush()
    {
        if (!dirty) return;
        dirty = false;
        Save();
    }

    private void RemoveEverywhere(string key)
    {
        ints.Remove(key); floats.Remove(key); strings.Remove(key);
    }

    private void Commit(string? key)
    {
        dirty = true;
        if (batchDepth == 0) Flush();
        Changed?.Invoke(key);
    }

    /// <summary>Says once in the log that progress is not being kept; the menu shows <see cref="SaveProblem"/>.</summary>
    private void ReportSaveProblem(string reason)
    {
        if (SaveProblem != null) return;
        SaveProblem = reason;
        log.Error($">>> ERROR : {FileName}: (file): progress will not be kept: {reason}");
    }

    private void ClearSaveProblem()
    {
        if (SaveProblem == null) return;
        SaveProblem = null;
        log.Info($"{FileName}: preferences are saved again");
    }
}
