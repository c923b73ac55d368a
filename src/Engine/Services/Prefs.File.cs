/*
 * Loads the preference store from its JSON file and saves it back through a temporary file. The
 * constructor calls Load, which first settles a leftover temporary file, then has ReadFile and
 * Parse turn the main file into a FileContent and copies its entries into the store's
 * dictionaries. Flush calls Save, which serializes those dictionaries, writes the temporary file,
 * renames it into place and has FolderSync sync the folder. Parse touches no store state, so it
 * also works on bytes alone. I/O and access failures end as log lines or as SaveProblem, not as
 * exceptions.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace PlankRacers.Engine;

// Reading and writing prefs.json.
public sealed partial class Prefs
{
    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };
    /// <summary>
    /// Set at the first failed folder sync, so a system where every sync fails gets one log line
    /// instead of one per save.
    /// </summary>
    private bool folderSyncReported;

    /// <summary>What a prefs file holds: the entries that read and, for each that did not, "field: problem".</summary>
    public sealed class FileContent
    {
        public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
        public SortedDictionary<string, JsonElement> OtherSections { get; } = new(StringComparer.Ordinal);

        /// <summary>Entries or sections that were dropped, each as "field: problem".</summary>
        public List<string> Dropped { get; } = new();

        /// <summary>Why nothing at all could be read (not JSON, not an object), or null.</summary>
        public string? Unreadable { get; internal set; }

        /// <summary>
        /// Looks through all three types because a key may hold only one value in the store,
        /// whatever its type; the setters keep the same rule through RemoveEverywhere.
        /// </summary>
        internal bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
    }

    /// <summary>Reads the bytes of a prefs file without touching any file: what a store opened on it
    /// would hold, and what it would drop. A UTF-8 byte-order mark is accepted.</summary>
    public static FileContent Parse(ReadOnlySpan<byte> bytes)
    {
        var content = new FileContent();
        // JsonDocument.Parse on bytes rejects a byte-order mark, so it is cut off first.
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        JsonDocument doc;
        // The document keeps referring to the memory it parses, which a span cannot provide, hence
        // the array copy.
        try { doc = JsonDocument.Parse(bytes.ToArray()); }
        catch (JsonException e)
        {
            content.Unreadable = $"not valid JSON ({LogText.Clean(e.Message)})";
            return content;
        }
        using (doc)
        {
            var root = doc.RootElement;
            // Valid JSON can still have the wrong shape: a file holding [] ends here with
            // "expected an object, found a list".
            if (root.ValueKind != JsonValueKind.Object)
            {
                content.Unreadable = $"expected an object, found {Kind(root)}";
                return content;
            }
            foreach (var section in root.EnumerateObject())
            {
                if (!TryName(section, out string name)) { content.Dropped.Add("(section): a section name is not valid UTF-8"); continue; }
                // Names match exactly, so "Int" lands among the other sections. A known section
                // that occurs twice is read twice into the same content.
                switch (name)
                {
                    case "int": ReadSection(content, name, section.Value, ReadInt); break;
                    case "float": ReadSection(content, name, section.Value, ReadFloat); break;
                    case "string": ReadSection(content, name, section.Value, ReadString); break;
                    // Clone detaches the value from the document, which is disposed when the using
                    // block ends; without it the store would hold elements that throw when
                    // Serialize writes them. If such a section occurs twice, the last one wins.
                    default:
                        // A section of a later version: kept as it is, unless it is not text at all.
                        if (System.Text.Unicode.Utf8.IsValid(JsonMarshal.GetRawUtf8Value(section.Value))) content.OtherSections[name] = section.Value.Clone();
                        else content.Dropped.Add($"{LogText.Clean(name)}: holds text that is not valid UTF-8");
                        break;
                }
            }
        }
        return content;
    }

    /// <summary>
    /// Stores the value under the key and returns null, or stores nothing and returns the problem;
    /// ReadSection puts the field name in front.
    /// </summary>
    private delegate string? EntryReader(FileContent content, string key, JsonElement value);

    /// <summary>
    /// Walks one typed section and lets the reader judge each value, so a bad entry costs only
    /// itself. A section that is not an object is dropped whole, with one line.
    /// </summary>
    private static void ReadSection(FileContent content, string section, JsonElement value, EntryReader read)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            content.Dropped.Add($"{section}: expected an object, found {Kind(value)}");
            return;
        }
        foreach (var entry in value.EnumerateObject())
        {
            if (!TryName(entry, out string key)) { content.Dropped.Add($"{section}.(entry): a key is not valid UTF-8"); continue; }
            // The cleaned key is for messages only; the dictionaries get the key as it was read.
            string field = section + "." + LogText.Clean(key);
            // Duplicates count across types: with {"int":{"a":1},"float":{"a":2}} the integer 1
            // stays and "float.a" is dropped. A key whose first value was refused is not held yet,
            // so a later value for it can still be stored.
            if (content.HasKey(key)) { content.Dropped.Add($"{field}: stored twice; the first value is kept"); continue; }
            if (read(content, key, entry.Value) is string problem) content.Dropped.Add($"{field}: {problem}");
        }
    }

    private static string? ReadInt(FileContent content, string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return $"expected a 32-bit integer, found {Kind(value)} {Raw(value)}";
        // Fails for fractions and for values out of range, such as 2147483648, one more than the
        // largest 32-bit integer.
        if (!value.TryGetInt32(out int i)) return $"{Raw(value)} is not a 32-bit integer";
        content.Ints[key] = i;
        return null;
    }

    private static string? ReadFloat(FileContent content, string key, JsonElement value)
    {
        // The kind is checked first because TryGetSingle throws on a value that is not a number. A
        // number such as 1e39, beyond the float maximum of about 3.4e38, is then refused below.
        if (value.ValueKind != JsonValueKind.Number) return $"expected a number, found {Kind(value)} {Raw(value)}";
        // The reader turns a number beyond the 32-bit range into infinity: refuse it instead.
        if (!value.TryGetSingle(out float f) || !float.IsFinite(f)) return $"{Raw(value)} does not fit a 32-bit float";
        content.Floats[key] = f;
        return null;
    }

    private static string? ReadString(FileContent content, string key, JsonElement value)
    {
        // A JSON null is refused here too, so GetString below cannot return null.
        if (value.ValueKind != JsonValueKind.String) return $"expected a string, found {Kind(value)} {Raw(value)}";
        try { content.Strings[key] = value.GetString()!; }
        catch (InvalidOperationException) { return "the text is not valid UTF-8"; }
        return null;
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        // Name decodes the text when it is read and throws on bad UTF-8; catching that here lets
        // the callers drop one property and carry on with the rest.
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    /// <summary>The value as the file spells it, made safe for a log line.</summary>
    private static string Raw(JsonElement e) => LogText.Clean(JsonMarshal.GetRawUtf8Value(e), 40);

    private void Load()
    {
        // Not null here: the constructor calls Load only after it has set FilePath.
        string path = FilePath!;
        if (Directory.Exists(path))
        {
            // This sets SaveProblem, which also makes the constructor skip ProbeWritable.
            ReportSaveProblem($"'{path}' is a folder, not a file");
            return;
        }
        // A finished temporary file is newer than the main one: the replace did not happen.
        if (File.Exists(TempPath))
        {
            // Only a temporary file that reads without a single dropped entry may replace the main
            // one. A save cut off halfway leaves incomplete JSON, which fails to parse, so the
            // main file stays in charge.
            var temp = ReadFile(TempPath);
            if (temp.Unreadable == null && temp.Dropped.Count == 0)
            {
                try
                {
                    // If this move fails, loading goes on with the main file as it stands.
                    File.Move(TempPath, path, overwrite: true);
                    log.Info($"{FileName}: recovered from an interrupted save ({TempPath})");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($">>> ERROR : {FileName}: (file): could not finish an interrupted save: {e.Message}");
                }
            }
            else TryDelete(TempPath, "an unfinished save");
        }
        // No file is the normal first start: the store stays empty and nothing is reported.
        if (!File.Exists(path)) return;

        var content = ReadFile(path);
        if (content.Unreadable != null)
        {
            string aside = AsidePath(path);
            try
            {
                File.Move(path, aside);
                log.Error($">>> ERROR : {FileName}: (file): unreadable, {content.Unreadable}; moved aside to '{aside}' and starting empty");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($">>> ERROR : {FileName}: (file): unreadable, {content.Unreadable}, and could not be moved aside ({e.Message}); starting empty");
            }
            return;
        }
        // Fills the dictionaries directly instead of through the setters, which would mark the
        // store dirty and save after each entry.
        foreach (var kv in content.Ints) ints[kv.Key] = kv.Value;
        foreach (var kv in content.Floats) floats[kv.Key] = kv.Value;
        foreach (var kv in content.Strings) strings[kv.Key] = kv.Value;
        foreach (var kv in content.OtherSections) otherSections[kv.Key] = kv.Value;
        if (content.Dropped.Count == 0) return;

        foreach (var d in content.Dropped) log.Error($">>> ERROR : {FileName}: {d}; dropped");
        // The copy has to exist before the Flush below replaces the file, since that save writes
        // only the entries that were kept.
        string copy = AsidePath(path);
        try
        {
            File.Copy(path, copy);
            log.Error($">>> ERROR : {FileName}: (file): {content.Dropped.Count} entries dropped, the rest kept; the original is kept as '{copy}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the dropped entries would be gone for good: leave the file as it is.
            log.Error($">>> ERROR : {FileName}: (file): {content.Dropped.Count} entries dropped, and the original could not be copied aside ({e.Message}); it is left unchanged");
            return;
        }
        // Flush does nothing unless dirty is set. Rewriting the file now keeps the next start from
        // reporting the same entries again.
        dirty = true;
        Flush();
    }

    /// <summary>
    /// Turns a failed read into an Unreadable content, so Load handles it the same way as broken
    /// JSON.
    /// </summary>
    private static FileContent ReadFile(string path)
    {
        try { return Parse(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileContent { Unreadable = $"cannot be read ({e.Message})" };
        }
    }

    /// <summary>A free name beside <paramref name="path"/> for a file kept aside.</summary>
    private static string AsidePath(string path)
    {
        string stem = $"{path}.bad-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        string aside = stem;
        // The time stamp goes down to milliseconds; if the name is still taken, "-2", "-3" and so
        // on are tried. Folders count as taken too.
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
        return aside;
    }

    /// <summary>Finds out at start-up, not at the first level's end, whether saves can work.</summary>
    private void ProbeWritable()
    {
        // Tries the temporary path, where a save begins, and DeleteOnClose removes the probe
        // again. It must run after Load, because FileMode.Create would empty a finished temporary
        // file before it could be recovered.
        try
        {
            using (new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveProblem($"the data folder '{Path.GetDirectoryName(FilePath)}' cannot be written ({e.Message})");
        }
    }

    private void Save()
    {
        // A store kept in memory only has no path, so there is nothing to write.
        if (FilePath == null) return;
        try
        {
            // Serialized before any file is opened, so a failure here leaves the disk untouched.
            byte[] bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // The data must reach the disk before the rename; otherwise a power loss could
                // leave the new name on an incomplete file. The using block also closes the file,
                // which is opened unshared, before it is moved.
                fs.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveProblem(Directory.Exists(FilePath) ? $"'{FilePath}' is a folder, not a file" : $"'{FilePath}' cannot be written ({e.Message})");
            return;
        }
        // The rename is durable only once the folder itself is on disk.
        if (FolderSync.Sync(Path.GetDirectoryName(FilePath)!) is string problem && !folderSyncReported)
        {
            folderSyncReported = true;
            log.Error($">>> ERROR : {FileName}: (file): saved, but the folder could not be synced: {problem}");
        }
        // Reached even when the folder sync failed, because the new file is already in place by
        // then.
        ClearSaveProblem();
        Saved?.Invoke();
    }

    /// <summary>
    /// Keys are sorted ordinally because a dictionary promises no order; equal contents therefore
    /// give equal bytes. Floats are finite here, since SetFloat and ReadFloat refuse the others,
    /// which the writer would reject.
    /// </summary>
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
            foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var kv in strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            // These names cannot clash with the three sections above, because Parse never files
            // "int", "float" or "string" under the other sections.
            foreach (var kv in otherSections)
            {
                w.WritePropertyName(kv.Key);
                kv.Value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        // The writer buffers its output, so the bytes are complete only after its using block has
        // ended.
        return ms.ToArray();
    }

    private void TryDelete(string path, string what)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : {FileName}: (file): could not delete {what} '{path}': {e.Message}");
        }
    }
}

/// <summary>Flushes a folder's entries (a rename in it) to disk, where the system allows it.</summary>
internal static class FolderSync
{
    /// <summary>Null when done or not needed (Windows commits a rename with the file); otherwise why not.</summary>
    public static string? Sync(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return $"open failed (errno {Marshal.GetLastPInvokeError()})";
            int rc = fsync(fd);
            // Read straight after fsync so that it belongs to that call; it means something only
            // when rc is not 0.
            int errno = Marshal.GetLastPInvokeError();
            // Closed whether or not fsync worked, or each save would leak a descriptor.
            close(fd);
            return rc == 0 ? null : $"fsync failed (errno {errno})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a libc, or without one of these functions in it, the sync is reported as a
            // problem instead of failing the save.
            return e.Message;
        }
    }

    /// <summary>
    /// SetLastError makes the runtime keep errno for GetLastPInvokeError, and the path is passed as
    /// UTF-8 so that names outside ASCII work.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
