namespace PlankRacers.Engine;

/// <summary>
/// Safe writes of the small files the services keep in the data folder. A file is replaced whole:
/// the new content goes to <c>name.tmp</c>, is flushed to disk, then renamed over the old file, so
/// a crash leaves the old file or the new one, never half of one. A file that cannot be read is moved
/// aside as <c>name.bad-&lt;UTC time&gt;</c> so nothing is lost and the service starts empty.
/// </summary>
public static class DataFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically. Throws on I/O failure.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Finishes or drops a replace that a crash interrupted: a temporary file that
    /// <paramref name="isComplete"/> accepts is newer than the main file and takes its place; any other
    /// is a half-written one and is deleted.
    /// </summary>
    public static void FinishInterruptedWrite(string path, Func<byte[], bool> isComplete, Log log)
    {
        string temp = path + ".tmp";
        if (!File.Exists(temp)) return;
        try
        {
            if (isComplete(File.ReadAllBytes(temp)))
            {
                File.Move(temp, path, overwrite: true);
                log.Info($"{Path.GetFileName(path)}: recovered from an interrupted save");
            }
            else
            {
                File.Delete(temp);
                log.Info($"{Path.GetFileName(path)}: a half-written save was dropped; the last complete one is kept");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : could not finish an interrupted save of '{path}': {e.Message}");
        }
    }

    /// <summary>Moves an unreadable file aside and logs why as "file: field: problem" (<paramref name="problem"/>
    /// is "field: problem", the field "(file)" for the whole file); the caller then starts empty.</summary>
    public static void MoveAside(string path, string problem, Log log)
    {
        string aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        string file = Path.GetFileName(path);
        try
        {
            File.Move(path, aside);
            log.Error($">>> ERROR : {file}: {problem}; the file is unreadable, moved aside to '{aside}', starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : {file}: {problem}; the file is unreadable and could not be moved aside ({e.Message}), starting empty");
        }
    }

    /// <summary>A serializer's refusal as "field: problem": the field from its path ($.list[2].name is
    /// list[2].name, the whole file (file)), the problem its message without the position, cleaned.</summary>
    public static string Problem(System.Text.Json.JsonException e)
    {
        string field = e.Path is { Length: > 1 } p ? (p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : p[1..]) : "";
        if (field.Trim().Length == 0) field = "(file)";
        string message = e.Message;
        foreach (var cut in new[] { " Path: ", " LineNumber: ", " | LineNumber" })
        {
            int at = message.IndexOf(cut, StringComparison.Ordinal);
            if (at > 0) message = message[..at];
        }
        return $"{LogText.Clean(field)}: {LogText.Clean(message, 200)}";
    }
}
