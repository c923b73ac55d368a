using System.Text;
using System.Text.Json;

namespace PlankRacers.Engine;

/// <summary>
/// The key-value preference store: 32-bit integers, floats and strings in one JSON file,
/// <c>{"int":{...},"float":{...},"string":{...}}</c>. Every change is written through at once: the
/// new content goes to a temporary file that then replaces the old one, so a crash leaves either the
/// old or the new file, never half of one. A file that cannot be read is moved aside as
/// <c>prefs.json.bad-&lt;UTC timestamp&gt;</c>, logged, and the store starts empty.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log log;

    /// <summary>Opens the store in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public Prefs(string? folder, Log log)
    {
        this.log = log;
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, FileName);
            Load();
        }
    }

    public string? FilePath { get; }
    private string TempPath => FilePath + ".tmp";

    /// <summary>Raised after any change (key, or null when everything was deleted).</summary>
    public event Action<string?>? Changed;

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

    public void SetFloat(string key, float value)
    {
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

    private void RemoveEverywhere(string key)
    {
        ints.Remove(key); floats.Remove(key); strings.Remove(key);
    }

    private void Commit(string? key)
    {
        Save();
        Changed?.Invoke(key);
    }

    private void Save()
    {
        if (FilePath == null) return;
        try
        {
            byte[] bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            log.Error($">>> ERROR : preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                // JSON has no NaN or infinity; keep them readable as strings.
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
                else w.WriteString(kv.Key, kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var kv in strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        string path = FilePath!;
        // A finished temporary file is newer than the main one: the replace did not happen.
        if (File.Exists(TempPath))
        {
            if (TryRead(TempPath, out _))
            {
                try
                {
                    File.Move(TempPath, path, overwrite: true);
                    log.Info($"Preferences recovered from an interrupted save ({TempPath})");
                }
                catch (Exception e) { log.Error($">>> ERROR : could not finish an interrupted preferences save: {e.Message}"); }
            }
            else
            {
                TryDelete(TempPath);
            }
        }
        ints.Clear(); floats.Clear(); strings.Clear();
        if (!File.Exists(path)) return;
        if (TryRead(path, out string? problem)) return;

        ints.Clear(); floats.Clear(); strings.Clear();
        string aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(path, aside);
            log.Error($">>> ERROR : preferences file '{path}' is unreadable ({problem}); moved aside to '{aside}' and starting empty");
        }
        catch (Exception e)
        {
            log.Error($">>> ERROR : preferences file '{path}' is unreadable ({problem}) and could not be moved aside ({e.Message}); starting empty");
        }
    }

    /// <summary>Reads a prefs file into the dictionaries; false (with the reason) if it is not a valid store.</summary>
    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        var newInts = new Dictionary<string, int>(StringComparer.Ordinal);
        var newFloats = new Dictionary<string, float>(StringComparer.Ordinal);
        var newStrings = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) { problem = $"section '{section.Name}' is not an object"; return false; }
                foreach (var p in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "int":
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) newInts[p.Name] = i;
                            else log.Error($">>> ERROR : preference '{p.Name}' is not a 32-bit integer; ignored");
                            break;
                        case "float":
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f)) newFloats[p.Name] = f;
                            else if (p.Value.ValueKind == JsonValueKind.String && float.TryParse(p.Value.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float g)) newFloats[p.Name] = g;
                            else log.Error($">>> ERROR : preference '{p.Name}' is not a float; ignored");
                            break;
                        case "string":
                            if (p.Value.ValueKind == JsonValueKind.String) newStrings[p.Name] = p.Value.GetString()!;
                            else log.Error($">>> ERROR : preference '{p.Name}' is not a string; ignored");
                            break;
                        default:
                            log.Error($">>> ERROR : unknown preferences section '{section.Name}'; ignored");
                            break;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
        foreach (var kv in newInts) ints[kv.Key] = kv.Value;
        foreach (var kv in newFloats) floats[kv.Key] = kv.Value;
        foreach (var kv in newStrings) strings[kv.Key] = kv.Value;
        return true;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
