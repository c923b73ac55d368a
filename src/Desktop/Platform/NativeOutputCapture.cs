using System.Runtime.InteropServices;
using PlankRacers.Engine;

namespace PlankRacers.Desktop;

/// <summary>
/// Catches what native libraries print straight to the process's standard output and error while a
/// call runs, and hands it to the log file instead of the player's terminal. Opening the sound device
/// is the reason: with no sound card the system's sound library prints dozens of probing lines of its
/// own, outside Raylib's logging. The descriptors are pointed at a temporary file for the call only
/// and restored afterwards. On Windows, or if the descriptors cannot be moved, the call simply runs.
/// </summary>
internal static class NativeOutputCapture
{
    private const int StdOut = 1, StdErr = 2;

    /// <summary>Runs <paramref name="call"/> with native stdout and stderr caught; every non-empty line
    /// caught goes to <paramref name="log"/>'s file as "<paramref name="source"/>: line".</summary>
    public static void Run(Log log, string source, Action call)
    {
        if (OperatingSystem.IsWindows()) { call(); return; }
        string file = Path.Combine(Path.GetTempPath(), $"plankracers-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int savedOut = -1, savedErr = -1, target;
        Console.Out.Flush();
        Console.Error.Flush();
        try { target = open(file, O_WRONLY | O_CREAT | O_TRUNC, 0x180); } // read and write for the user only
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { target = -1; }
        if (target >= 0)
        {
            savedOut = dup(StdOut);
            savedErr = savedOut >= 0 ? dup(StdErr) : -1;
        }
        if (savedErr < 0 || dup2(target, StdOut) < 0 || dup2(target, StdErr) < 0)
        {
            Restore(savedOut, savedErr);
            if (target >= 0) close(target);
            log.Info("Native output could not be redirected; the sound library may print to the terminal");
            call();
            return;
        }
        try { call(); }
        finally
        {
            fflush(IntPtr.Zero); // C streams buffer their text: write it into the file, not after the restore
            Restore(savedOut, savedErr);
            close(target);
        }
        Forward(log, source, file);
    }

    private static void Restore(int savedOut, int savedErr)
    {
        if (savedOut >= 0) { dup2(savedOut, StdOut); close(savedOut); }
        if (savedErr >= 0) { dup2(savedErr, StdErr); close(savedErr); }
    }

    private static void Forward(Log log, string source, string file)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
                if (!string.IsNullOrWhiteSpace(line)) log.Trace($"{source}: {line.TrimEnd()}");
        }
        catch (IOException e) { log.Info($"Native output of {source} could not be read back: {e.Message}"); }
        finally
        {
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Linux and macOS share these values for the flags we use except O_CREAT and O_TRUNC.
    private static readonly int O_WRONLY = 1;
    private static readonly int O_CREAT = OperatingSystem.IsMacOS() ? 0x200 : 0x40;
    private static readonly int O_TRUNC = OperatingSystem.IsMacOS() ? 0x400 : 0x200;

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc")] private static extern int fflush(IntPtr stream);
}
