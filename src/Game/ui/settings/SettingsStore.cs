/*
 * Turns the player's settings into JSON text and back. Load parses the file and hands its root
 * object to Read, which starts from a default SettingsData and replaces one value per recognised
 * property, so a property that is absent keeps its default. Save goes the other way through Write,
 * into a temporary file first. The property names in Write and in the switch of Read must stay the
 * same, because Read logs and drops a name it does not know. No state is kept between calls, and a
 * null folder means that nothing is read or stored.
 */
using System.Text.Json;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Reads and writes the desktop settings file in the data folder. Writes are atomic: the new text goes
/// to a temporary file that then replaces the old one. A file that is not valid JSON is kept aside as
/// <c>settings.json.bad-&lt;UTC time&gt;</c> and the defaults are used; a value of the wrong kind, out of
/// range or unknown is logged and replaced by its default or its nearest allowed value, the rest of the
/// file still counts.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>
    /// A null folder or a missing file gives the defaults without a log line, as on a first run.
    /// Each failure named in the catch filter also ends in defaults, after an error line.
    /// </summary>
    public static SettingsData Load(string? folder, Log log)
    {
        if (folder == null) return new SettingsData();
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new SettingsData();
        try
        {
            var bytes = File.ReadAllBytes(path).AsMemory();
            // An editor that saves with a byte-order mark makes no broken file of it.
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            // The parser rejects a leading byte-order mark, which takes three bytes in UTF-8,
            // hence the slice above. The document is disposed on leaving the try block, so Read
            // must hand back only values copied out of it.
            using var doc = JsonDocument.Parse(bytes);
            // Well-formed JSON with another root, such as [] or 3, takes the same path as broken
            // text and is moved aside too.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            // Read can still throw: GetString raises InvalidOperationException for text it cannot
            // decode, such as a lone surrogate escape. The filter below therefore lists that type.
            return Read(doc.RootElement, log);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The time goes down to the millisecond so that earlier set-aside files keep their
            // names; File.Move without overwrite throws when the target exists.
            string aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
            try
            {
                File.Move(path, aside);
                log.Error($">>> ERROR : settings file '{path}' is unreadable ({e.Message}); moved aside to '{aside}', using the defaults");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                log.Error($">>> ERROR : settings file '{path}' is unreadable ({e.Message}) and could not be moved aside ({m.Message}); using the defaults");
            }
            return new SettingsData();
        }
    }

    /// <summary>Writes <paramref name="settings"/>; false (with an error line) when the file could not be written.</summary>
    public static bool Save(string? folder, SettingsData settings, Log log)
    {
        // Having nowhere to store counts as success, so a caller that reports a false result stays
        // quiet.
        if (folder == null) return true;
        string path = Path.Combine(folder, FileName);
        // The temporary file sits beside the target so that the final move is a rename within one
        // folder. A leftover from an interrupted save is overwritten by FileMode.Create.
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The writer has to be disposed before the flush below, since disposal pushes its
                // buffered text into the stream.
                using (var w = new Utf8JsonWriter(fs, Indented)) Write(w, settings);
                // Forces the text to the disk before the rename. Otherwise a power cut could leave
                // the final name on a file whose contents never arrived.
                fs.Flush(flushToDisk: true);
            }
            // Runs after the stream is closed, because it was opened without sharing. Until this
            // line succeeds the old settings file is untouched.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : settings could not be saved to '{path}': {e.Message}");
            return false;
        }
    }

    private static void Write(Utf8JsonWriter w, SettingsData s)
    {
        w.WriteStartObject();
        w.WriteNumber("musicVolume", s.MusicVolume);
        w.WriteNumber("effectsVolume", s.EffectsVolume);
        w.WriteNumber("renderScale", s.RenderScale);
        w.WriteBoolean("fullscreen", s.Fullscreen);
        w.WriteNumber("frameRateCap", s.FrameRateCap);
        w.WriteBoolean("vsync", s.Vsync);
        w.WriteBoolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
        w.WriteNumber("uiScale", s.UiScale);
        w.WriteNumber("textScale", s.TextScale);
        // Stored by member name, which Read matches with case; renaming a palette member makes
        // files that hold the old name fall back.
        w.WriteString("palette", s.Palette.ToString());
        w.WriteStartObject("keys");
        foreach (var action in KeyBindings.Actions)
        {
            w.WriteStartArray(action.ToString());
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var key = s.Keys.Get(action, slot);
                // An empty slot is written as null rather than left out, so that a key in a later
                // slot keeps its position: only the second slot bound gives [null, "name"].
                if (key == Key.None) w.WriteNullValue();
                else w.WriteStringValue(KeyBindings.NameOf(key));
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Applies properties in file order, so when a name occurs twice the later usable value wins.
    /// Range limits are not checked until the end.
    /// </summary>
    private static SettingsData Read(JsonElement root, Log log)
    {
        var s = new SettingsData();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // The fallback passed along is the value held so far, so an unusable number
                // changes nothing.
                case "musicVolume": s = s with { MusicVolume = Number(p, log, s.MusicVolume) }; break;
                case "effectsVolume": s = s with { EffectsVolume = Number(p, log, s.EffectsVolume) }; break;
                case "renderScale": s = s with { RenderScale = Number(p, log, s.RenderScale) }; break;
                case "uiScale": s = s with { UiScale = Number(p, log, s.UiScale) }; break;
                case "textScale": s = s with { TextScale = Number(p, log, s.TextScale) }; break;
                case "fullscreen": s = s with { Fullscreen = Flag(p, log, s.Fullscreen) }; break;
                case "vsync": s = s with { Vsync = Flag(p, log, s.Vsync) }; break;
                case "pauseOnFocusLoss": s = s with { PauseOnFocusLoss = Flag(p, log, s.PauseOnFocusLoss) }; break;
                case "frameRateCap":
                    // TryGetInt32 refuses a fraction such as 60.5 and a number beyond the int
                    // range; neither is rounded.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int cap)) s = s with { FrameRateCap = cap };
                    else Ignored(p, log, "a whole number");
                    break;
                case "palette":
                    // Enum.TryParse also accepts numeric text, so "1" could pass as a defined
                    // member. The digit test turns that away, and the index is reached only after
                    // a successful parse, which an empty string does not give.
                    if (v.ValueKind == JsonValueKind.String && Enum.TryParse<ColourPalette>(v.GetString(), false, out var palette)
                        && Enum.IsDefined(palette) && !char.IsDigit(v.GetString()![0])) s = s with { Palette = palette };
                    else Ignored(p, log, "Standard or ColourBlindSafe");
                    break;
                case "keys":
                    if (v.ValueKind == JsonValueKind.Object) s = s with { Keys = ReadKeys(v, log) };
                    else Ignored(p, log, "an object of key lists");
                    break;
                default:
                    log.Error($">>> ERROR : unknown setting '{p.Name}' in {FileName}; ignored");
                    break;
            }
        }
        // Limits are applied once to the finished record, so one info line covers however many
        // values were moved.
        var checkedSettings = s.Checked();
        if (checkedSettings != s) log.Info($"Settings: values out of range in {FileName} were brought into range");
        return checkedSettings;
    }

    /// <summary>
    /// Collects the usable lists by action and lets KeyBindings.From build the result. An action
    /// missing from the file is missing from the dictionary too, and an action listed twice keeps
    /// its later list.
    /// </summary>
    private static KeyBindings ReadKeys(JsonElement keys, Log log)
    {
        var stored = new Dictionary<GameAction, Key[]>();
        foreach (var p in keys.EnumerateObject())
        {
            if (!Enum.TryParse<GameAction>(p.Name, false, out var action) || !Enum.IsDefined(action) || char.IsDigit(p.Name[0]))
            {
                log.Error($">>> ERROR : unknown action '{p.Name}' in the keys of {FileName}; ignored");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Array) { Ignored(p, log, "a list of key names"); continue; }
            var list = new List<Key>();
            foreach (var item in p.Value.EnumerateArray())
            {
                // Entries beyond the slot count are dropped without a log line.
                if (list.Count == KeyBindings.Slots) break;
                if (item.ValueKind == JsonValueKind.Null) { list.Add(Key.None); continue; }
                // A reserved key is refused just like an unknown name. Key.None then fills the
                // slot, so that the entry after it does not slide forward.
                if (item.ValueKind == JsonValueKind.String && KeyBindings.TryParse(item.GetString(), out var key) && !KeyBindings.IsReserved(key))
                    list.Add(key);
                else
                {
                    log.Error($">>> ERROR : key {item.GetRawText()} of '{p.Name}' in {FileName} is not a key that can be bound; left empty");
                    list.Add(Key.None);
                }
            }
            stored[action] = list.ToArray();
        }
        return KeyBindings.From(stored);
    }

    private static float Number(JsonProperty p, Log log, float fallback)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. A value
        // too large for a float, such as 1e39, can come back as infinity, hence the finite test.
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        Ignored(p, log, "a number");
        return fallback;
    }

    private static bool Flag(JsonProperty p, Log log, bool fallback)
    {
        // Only the JSON literals count; the string "true" is refused, and GetBoolean would throw
        // on it.
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        Ignored(p, log, "true or false");
        return fallback;
    }

    /// <summary>
    /// Only logs. The caller has to keep or return the fallback itself.
    /// </summary>
    private static void Ignored(JsonProperty p, Log log, string expected) =>
        log.Error($">>> ERROR : setting '{p.Name}' in {FileName} is not {expected}; the default is used");
}
