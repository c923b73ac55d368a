using System.Diagnostics;
using CsCheck;

namespace PlankRacers.Fuzz;

/// <summary>What a run of one target came to.</summary>
public sealed record FuzzReport(string Target, int Inputs, int Accepted, int Refused, double SlowestMs, int RawTextLines, string? Failure)
{
    public override string ToString() =>
        $"{Target}: {Inputs} inputs, {Accepted} accepted, {Refused} refused, slowest {SlowestMs:0.#} ms, " +
        (Failure != null ? "FAILED\n" + Failure
            : "0 crashes, 0 hangs, every refusal logged as file: field: problem" +
              (RawTextLines > 0 ? $" ({RawTextLines} inputs had a refusal that echoes file text uncut or unescaped)" : ""));
}

/// <summary>
/// Feeds a target its regression fixtures, then <c>inputs</c> generated ones. Each input must be read
/// without an exception, within <see cref="HangLimit"/>, and every refusal must be logged as one line
/// "file: field: problem". CsCheck shrinks a failing input and names the seed that repeats the run.
/// </summary>
public static class Harness
{
    /// <summary>Longest a reader may take over one input before it counts as hung.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);

    /// <summary>Longest a refusal line may be: text from the file must be cut, not echoed whole.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>Where the regression fixtures are: regressions/&lt;target&gt;/ beside the harness.</summary>
    public static string FixtureFolder(FuzzTarget t) => Path.Combine(AppContext.BaseDirectory, "regressions", t.Name);

    public static FuzzReport Run(FuzzTarget target, int inputs, string? seed = null, int threads = -1)
    {
        int accepted = 0, refused = 0, rawText = 0;
        long slowestTicks = 0;
        void Check(byte[] input)
        {
            var clock = Stopwatch.StartNew();
            var result = target.Read(input);
            long ticks = clock.ElapsedTicks;
            long seen;
            while (ticks > (seen = Interlocked.Read(ref slowestTicks)) && Interlocked.CompareExchange(ref slowestTicks, ticks, seen) != seen) { }
            if (clock.Elapsed > HangLimit) throw new TimeoutException($"took {clock.Elapsed.TotalSeconds:0.0} s (a hang: the limit is {HangLimit.TotalSeconds} s)");
            if (result.Accepted) Interlocked.Increment(ref accepted);
            else
            {
                Interlocked.Increment(ref refused);
                if (result.ErrorLines.Count == 0) throw new InvalidOperationException("refused without a log line");
            }
            bool raw = false;
            foreach (var line in result.ErrorLines)
            {
                if ((target.Shape != null ? target.Shape(line) : Malformed(line, target.FileName)) is string why) throw new FormatException($"{why}: {Show(line)}");
                if (Unclean(line) is string dirty)
                {
                    if (target.EscapesText) throw new FormatException($"{dirty}: {Show(line)}");
                    raw = true;
                }
            }
            if (raw) Interlocked.Increment(ref rawText);
        }

        string? failure = null;
        int fixtures = 0;
        if (Directory.Exists(FixtureFolder(target)))
            foreach (var file in Directory.GetFiles(FixtureFolder(target)).Order(StringComparer.Ordinal))
            {
                fixtures++;
                try { Check(File.ReadAllBytes(file)); }
                catch (Exception e) { failure ??= $"regression fixture {Path.GetFileName(file)}: {e.GetType().Name}: {e.Message}"; }
            }
        if (failure == null)
        {
            try
            {
                Inputs.For(target).Sample(Check, iter: inputs, seed: seed, threads: threads, print: Show);
            }
            catch (Exception e)
            {
                failure = e.InnerException is { } cause ? $"{cause.GetType().Name}: {cause.Message}\n{e.Message}" : e.Message;
            }
        }
        return new FuzzReport(target.Name, fixtures + inputs, accepted, refused, slowestTicks * 1000.0 / Stopwatch.Frequency, rawText, failure);
    }

    /// <summary>Why a logged refusal is not "file: field: problem", or null when it is.</summary>
    public static string? Malformed(string line, string file)
    {
        const string prefix = ">>> ERROR : ";
        string text = line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : line;
        if (!text.StartsWith(file + ": ", StringComparison.Ordinal)) return $"does not start with '{file}: '";
        int sep = text.IndexOf(": ", file.Length + 2, StringComparison.Ordinal);
        if (sep <= file.Length + 2 || sep + 2 >= text.Length) return "no 'field: problem' after the file name";
        return null;
    }

    /// <summary>Why a line carries file text that could flood or forge the log, or null when it is clean.</summary>
    public static string? Unclean(string line)
    {
        if (line.Length > MaxLineLength) return $"a line of {line.Length} characters";
        foreach (char c in line)
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return "a control character or line break in the line";
        return null;
    }

    private static string Show(string line) => PlankRacers.Engine.LogText.Clean(line, 300);

    /// <summary>An input as the report shows it: its length and its start, made printable.</summary>
    public static string Show(byte[] input) =>
        $"{input.Length} bytes: " + PlankRacers.Engine.LogText.Clean(System.Text.Encoding.UTF8.GetString(input.AsSpan(0, Math.Min(input.Length, 400))), 400);
}
