using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace PlankRacers.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text, DateTime UtcTime);

/// <summary>
/// The engine log: information and error lines to the console and to log.txt in the data folder.
/// Tests can read <see cref="Captured"/>. Writing never throws: a log that cannot be written says so
/// once on the console and goes on without its file.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogLine> captured = new();
    private StreamWriter? file;
    private bool fileFailed;

    /// <summary>Whether lines go to standard output / standard error.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Keep every line in memory (tests).</summary>
    public bool Capture { get; set; }

    /// <summary>Called for every line, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Captured { get { lock (gate) return captured.ToArray(); } }

    public string? FilePath { get; private set; }

    /// <summary>Starts writing to <c>log.txt</c> in <paramref name="dataFolder"/> (replacing the previous run's log).</summary>
    public void OpenFile(string dataFolder)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            fileFailed = false;
            try
            {
                Directory.CreateDirectory(dataFolder);
                FilePath = Path.Combine(dataFolder, "log.txt");
                file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                fileFailed = true;
                Console.Error.WriteLine($"[error] log file in '{dataFolder}' cannot be written: {e.Message}");
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An information line for the log file (and captured lines) only, never the console:
    /// diagnostics a player need not see, such as what a native library printed while it started.</summary>
    public void Trace(string text)
    {
        if (!HasSink) return;
        Write(LogLevel.Info, text.AsSpan(), Capture || LineWritten != null ? text : null, toConsole: false);
    }

    /// <summary>Writes an interpolated line, formatted in a pooled buffer (nothing is formatted when the
    /// line would go nowhere).</summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogMessage message) => Write(LogLevel.Info, ref message);
    public void Error([InterpolatedStringHandlerArgument("")] ref LogMessage message) => Write(LogLevel.Error, ref message);

    /// <summary>Whether a line goes anywhere: the console, the file, the captured lines or a listener.</summary>
    internal bool HasSink => ToConsole || file != null || Capture || LineWritten != null;

    /// <summary>Writes an exception with its stack as an error line.</summary>
    public void Exception(Exception e, string context) => Error($"Exception in {context}: {e}");

    public bool Contains(string fragment)
    {
        lock (gate) foreach (var l in captured) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Write(LogLevel level, string text)
    {
        if (!HasSink) return;
        Write(level, text.AsSpan(), text, ToConsole);
    }

    private void Write(LogLevel level, ref LogMessage message)
    {
        try
        {
            if (!HasSink) return;
            // Whole lines are kept only for the captured list and listeners; the console and file take the characters.
            bool keep = Capture || LineWritten != null;
            Write(level, message.Text, keep ? message.Text.ToString() : null, ToConsole);
        }
        finally { message.Release(); }
    }

    /// <summary>Writes one line: <paramref name="kept"/> is its text as a string when a reader of whole lines wants it.</summary>
    private void Write(LogLevel level, ReadOnlySpan<char> text, string? kept, bool toConsole)
    {
        var now = DateTime.UtcNow;
        lock (gate)
        {
            if (kept != null && Capture) captured.Add(new LogLine(level, kept, now));
            if (toConsole || (file != null && !fileFailed))
            {
                // "HH:mm:ss.fff [info] text", made in a pooled buffer.
                var label = level == LogLevel.Error ? " [error] " : " [info] ";
                var line = ArrayPool<char>.Shared.Rent(12 + label.Length + text.Length);
                try
                {
                    now.TryFormat(line, out int n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
                    label.CopyTo(line.AsSpan(n));
                    n += label.Length;
                    text.CopyTo(line.AsSpan(n));
                    var formatted = line.AsSpan(0, n + text.Length);
                    if (toConsole)
                    {
                        if (level == LogLevel.Error) Console.Error.WriteLine(formatted);
                        else Console.Out.WriteLine(formatted);
                    }
                    if (file != null && !fileFailed)
                    {
                        try { file.WriteLine(formatted); }
                        catch (Exception e)
                        {
                            fileFailed = true;
                            Console.Error.WriteLine($"[error] log file write failed, continuing without it: {e.Message}");
                        }
                    }
                }
                finally { ArrayPool<char>.Shared.Return(line); }
            }
        }
        if (kept != null) LineWritten?.Invoke(new LogLine(level, kept, now));
    }

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}
