namespace PlankRacers.Desktop;

/// <summary>
/// One game per data folder: an operating-system lock on <c>game.lock</c> in the folder, held for the
/// whole run. The system drops it when the process ends, however it ends, so a lock file left by a
/// crashed or killed game never blocks the next start.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock. Null with <paramref name="inUse"/> set when another running game
    /// holds it; null with <paramref name="problem"/> set when no lock can be made here at all.</summary>
    public static DataFolderLock? Take(string folder, out bool inUse, out string? problem)
    {
        inUse = false;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For whoever looks: which process holds the folder.
                stream.SetLength(0);
                using var w = new StreamWriter(stream, leaveOpen: true);
                w.WriteLine(Environment.ProcessId);
            }
            catch (IOException) { /* the lock is what matters; the note inside is a courtesy */ }
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' cannot be made ({e.Message})";
            return null;
        }
    }

    // The lock is refused with EWOULDBLOCK on Linux (11) and macOS (35), and with a sharing or lock
    // violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => stream.Dispose();
}
