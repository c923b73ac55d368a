using System.Buffers;
using System.Runtime.CompilerServices;

namespace PlankRacers.Engine;

/// <summary>
/// An interpolated log message built in a pooled buffer: <c>Log.Info($"...")</c> formats its values
/// straight into it (current culture, as string interpolation does), and formats nothing at all when the
/// log has nowhere to put the line. No string is made unless a reader of whole lines wants one.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogMessage
{
    private char[]? buffer;
    private int length;

    public LogMessage(int literalLength, int formattedCount, Log log, out bool enabled)
    {
        enabled = log.HasSink;
        buffer = enabled ? ArrayPool<char>.Shared.Rent(Math.Max(128, literalLength + formattedCount * 16)) : null;
        length = 0;
    }

    internal readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    public void AppendLiteral(string value) => AppendSpan(value);

    public void AppendFormatted(string? value) => AppendSpan(value);

    public void AppendFormatted(ReadOnlySpan<char> value) => AppendSpan(value);

    // Numbers go through a method constrained to their type, which formats them without boxing even
    // before the JIT optimises the caller (log lines are rare, so their code seldom is).
    public void AppendFormatted(int value, int alignment = 0, string? format = null) => AppendNumber(value, alignment, format);
    public void AppendFormatted(long value, int alignment = 0, string? format = null) => AppendNumber(value, alignment, format);
    public void AppendFormatted(float value, int alignment = 0, string? format = null) => AppendNumber(value, alignment, format);
    public void AppendFormatted(double value, int alignment = 0, string? format = null) => AppendNumber(value, alignment, format);

    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null)
    {
        int start = length;
        if (value is IFormattable) AppendSpan(((IFormattable)value).ToString(format, null));
        else AppendSpan(value?.ToString());
        Align(start, alignment);
    }

    private void AppendNumber<T>(T value, int alignment, string? format) where T : ISpanFormattable
    {
        int start = length, written;
        while (!value.TryFormat(buffer.AsSpan(length), out written, format, null)) Grow(0);
        length += written;
        Align(start, alignment);
    }

    /// <summary>Pads what was appended since <paramref name="start"/> to the alignment's width (right-aligned
    /// when positive, left-aligned when negative), as string interpolation does.</summary>
    private void Align(int start, int alignment)
    {
        int width = length - start, pad = Math.Abs(alignment) - width;
        if (pad <= 0) return;
        if (length + pad > buffer!.Length) Grow(pad);
        if (alignment > 0)
        {
            buffer.AsSpan(start, width).CopyTo(buffer.AsSpan(start + pad));
            buffer.AsSpan(start, pad).Fill(' ');
        }
        else buffer.AsSpan(length, pad).Fill(' ');
        length += pad;
    }

    private void AppendSpan(ReadOnlySpan<char> value)
    {
        if (length + value.Length > buffer!.Length) Grow(value.Length);
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    private void Grow(int more)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(buffer!.Length * 2, length + more));
        buffer.AsSpan(0, length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(buffer);
        buffer = bigger;
    }

    /// <summary>Hands the buffer back to the pool.</summary>
    internal void Release()
    {
        if (buffer != null) ArrayPool<char>.Shared.Return(buffer);
        buffer = null;
        length = 0;
    }
}
