using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace PlankRacers.Engine;

/// <summary>One line of the analytics file: when, which service, which event, its named parameters.</summary>
public sealed record AnalyticsRecord(DateTimeOffset Time, string Source, string Event, IReadOnlyDictionary<string, string> Parameters);

/// <summary>
/// The analytics log of the game: one JSON object per line in <see cref="FileName"/> in the data folder,
/// <c>{"time":"…Z","source":"events","event":"Rating","params":{"value":"…"}}</c>. It is kept on this
/// machine and never sent anywhere. Bounded: when a line would take the file past
/// <see cref="MaxBytes"/>, the file becomes <c>analytics.jsonl.1</c> (dropping the older part that was
/// there) and a new file starts, so the two together never hold much more than twice the cap.
/// Each line is appended with one write; a kill during it leaves a torn last line, which the next
/// start cuts off. A file with a line that is not a JSON object is moved aside, logged, and the log
/// starts empty. Safe to call from any thread.
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 256 * 1024;

    private static readonly ConditionalWeakTable<Runtime, AnalyticsFile> Files = new();

    // Texts stay readable in the file (it is never embedded in a web page).
    private static readonly JsonWriterOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object gate = new();
    private readonly Log log;
    private long length;
    private bool tailSuspect;

    /// <summary>Opens the log in <paramref name="folder"/>; null keeps nothing and writes each record to the engine log.</summary>
    public AnalyticsFile(string? folder, Log log)
    {
        this.log = log;
        if (folder == null) return;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : analytics file '{FilePath}' cannot be opened ({e.Message}); events go to the log only");
            FilePath = null;
        }
    }

    /// <summary>The analytics file of <paramref name="runtime"/>'s data folder, opened on first use.</summary>
    public static AnalyticsFile Of(Runtime runtime) =>
        Files.GetValue(runtime, static r => new AnalyticsFile(r.App.DataFolder, r.Log));

    /// <summary>The current file; null without a data folder.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The older part, kept after the last rotation.</summary>
    public string? OlderPath => FilePath == null ? null : FilePath + ".1";

    /// <summary>Size in bytes at which the file is rotated.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>The clock that stamps each record.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Appends one record. Never throws: a failed write is one error line.</summary>
    public void Append(string source, string name, ReadOnlySpan<KeyValuePair<string, string>> parameters)
    {
        byte[] line = Encode(Clock.GetUtcNow(), source, name, parameters);
        if (FilePath == null)
        {
            log.Info($"Analytics ({source}): {Encoding.UTF8.GetString(line).TrimEnd()}");
            return;
        }
        lock (gate)
        {
            try
            {
                if (tailSuspect) CutTornTail();
                if (length > 0 && length + line.Length > MaxBytes) Rotate();
                using (var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                {
                    fs.Write(line);
                    fs.Flush(flushToDisk: false);
                }
                length += line.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Whatever part of the line reached the file is cut off before the next one.
                tailSuspect = true;
                log.Error($">>> ERROR : analytics event '{name}' could not be written to '{FilePath}': {e.Message}");
            }
        }
    }

    /// <summary>Every record kept, oldest first (the older part, then the current file). Lines that do
    /// not read as records are skipped.</summary>
    public List<AnalyticsRecord> ReadAll()
    {
        var records = new List<AnalyticsRecord>();
        lock (gate)
        {
            if (OlderPath != null) ReadInto(OlderPath, records);
            if (FilePath != null) ReadInto(FilePath, records);
        }
        return records;
    }

    private void Open()
    {
        string path = FilePath!;
        if (!File.Exists(path)) return;
        byte[] bytes = File.ReadAllBytes(path);
        int end = bytes.AsSpan().LastIndexOf((byte)'\n') + 1;
        string? problem = FirstBadLine(bytes.AsSpan(0, end));
        // A write cut short leaves the start of a record; anything else after the last line is damage.
        if (problem == null && end < bytes.Length && bytes[end] != (byte)'{') problem = "the end of the file is not a record";
        if (problem != null)
        {
            DataFile.MoveAside(path, "(file): " + problem, log);
            return;
        }
        if (end < bytes.Length)
        {
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) fs.SetLength(end);
            log.Info($"Analytics: a record torn by an interrupted write was cut off the end of {FileName}");
        }
        length = end;
    }

    // The file's whole lines, each of which must be a JSON object; null when they all are.
    private static string? FirstBadLine(ReadOnlySpan<byte> text)
    {
        int number = 0;
        while (!text.IsEmpty)
        {
            number++;
            int cut = text.IndexOf((byte)'\n');
            var line = text[..cut];
            text = text[(cut + 1)..];
            if (line.IsEmpty) continue;
            try
            {
                var reader = new Utf8JsonReader(line);
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return $"line {number} is not a JSON object";
                reader.Skip();
                if (reader.Read()) return $"line {number} has text after its object";
            }
            catch (JsonException e) { return $"line {number}: {e.Message}"; }
        }
        return null;
    }

    private void CutTornTail()
    {
        if (File.Exists(FilePath!))
            using (var fs = new FileStream(FilePath!, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) fs.SetLength(length);
        else length = 0;
        tailSuspect = false;
    }

    private void Rotate()
    {
        if (File.Exists(FilePath!)) File.Move(FilePath!, OlderPath!, overwrite: true);
        length = 0;
    }

    private static byte[] Encode(DateTimeOffset time, string source, string name, ReadOnlySpan<KeyValuePair<string, string>> parameters)
    {
        using var ms = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(ms, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("source", source);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters) w.WriteString(p.Key, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private static void ReadInto(string path, List<AnalyticsRecord> records)
    {
        string[] lines;
        try
        {
            if (!File.Exists(path)) return;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
                if (root.TryGetProperty("params", out var ps) && ps.ValueKind == JsonValueKind.Object)
                    foreach (var p in ps.EnumerateObject()) parameters[p.Name] = p.Value.ToString();
                records.Add(new AnalyticsRecord(
                    root.GetProperty("time").GetDateTimeOffset(),
                    root.GetProperty("source").GetString() ?? "",
                    root.GetProperty("event").GetString() ?? "",
                    parameters));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { }
        }
    }
}
