using System.Text;

namespace PlankRacers.Engine;

/// <summary>
/// Text from a file or the network made safe for one log line: control characters (a newline would
/// start a forged line) are escaped and long text is cut, so a hostile file cannot flood or fake the log.
/// </summary>
public static class LogText
{
    /// <summary>Most characters of outside text one log line shows.</summary>
    public const int MaxLength = 80;

    /// <summary><paramref name="text"/> with control characters escaped (\n, \t, \u0001) and cut to
    /// <paramref name="max"/> characters, followed by "…" when cut.</summary>
    public static string Clean(ReadOnlySpan<char> text, int max = MaxLength)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>UTF-8 bytes from outside, decoded leniently (invalid sequences become U+FFFD) and cleaned.</summary>
    public static string Clean(ReadOnlySpan<byte> utf8, int max = MaxLength)
    {
        // Decode a little more than is shown: every shown character needs at most four bytes.
        var head = utf8.Length > max * 4 ? utf8[..(max * 4)] : utf8;
        string shown = Clean(Encoding.UTF8.GetString(head), max);
        return head.Length < utf8.Length && !shown.EndsWith('…') ? shown + "…" : shown;
    }
}
