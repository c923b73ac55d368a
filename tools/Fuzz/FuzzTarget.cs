namespace PlankRacers.Fuzz;

/// <summary>What one reader did with one input: whether it took it, and the error lines it logged.</summary>
public readonly record struct ReadResult(bool Accepted, IReadOnlyList<string> ErrorLines);

/// <summary>
/// A reader of outside or stored data, as the fuzzer sees it: the file name its refusals start with,
/// good files to mutate, and a call that feeds it one input through its public entry point. The call
/// throws when the reader broke a promise beyond refusing (it must never throw by itself).
/// <see cref="EscapesText"/> false lets refusal lines that echo file text whole (line breaks, any
/// length) pass as counted findings instead of failures, for a reader that does not clean it yet.
/// <see cref="Shape"/> says why a refusal line is not of the reader's form (null when it is); by default
/// the form is "file: field: problem" with <see cref="FileName"/> as the file.
/// </summary>
public sealed record FuzzTarget(string Name, string FileName, IReadOnlyList<byte[]> Seeds, Func<byte[], ReadResult> Read, bool EscapesText = true,
                                Func<string, string?>? Shape = null);
