namespace PlankRacers.Engine;

/// <summary>
/// Width of a run of text in the same units as <paramref name="fontSize"/> (canvas units for UI).
/// The desktop painter installs one backed by the real font; headless runs use <see cref="TextMetrics.Approximate"/>.
/// </summary>
public delegate float TextWidthMeasure(ReadOnlySpan<char> text, float fontSize, bool bold);

/// <summary>Font-free text metrics used when no real font is installed.</summary>
public static class TextMetrics
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>An estimate of a proportional sans-serif face: narrow, normal and wide letters.</summary>
    public static float Approximate(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0f;
        foreach (char c in text)
        {
            float a = c switch
            {
                ' ' => 0.32f,
                'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' or 'I' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                _ when char.IsUpper(c) || char.IsDigit(c) => 0.66f,
                _ => 0.56f,
            };
            w += a;
        }
        return w * fontSize * (bold ? 1.08f : 1f);
    }
}

/// <summary>One laid-out line: a range of <see cref="Text.Content"/> and its width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A label: <see cref="Value"/> drawn in <see cref="FontSize"/> canvas units, aligned inside its rect,
/// optionally wrapped at the rect width and shrunk to fit (<see cref="AutoSize"/>). Lines are laid out
/// when read and cached until the text, size, flags, rect or measure change. Not a pointer target by default.
/// A label can also show a whole number (<see cref="SetNumber"/>) without a string being made for it.
/// </summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    private string value = "";

    /// <summary>The text shown. After <see cref="SetNumber"/> it reads as the number's digits (a string made
    /// only when read).</summary>
    public string Value
    {
        get => showsNumber ? numberText ??= new string(digits, 0, digitCount) : value;
        set
        {
            value ??= "";
            if (!showsNumber && ReferenceEquals(value, this.value)) return;
            this.value = value;
            showsNumber = false;
            numberText = null;
            contentVersion++;
        }
    }

    /// <summary>What the label shows, without making a string.</summary>
    public ReadOnlySpan<char> Content => showsNumber ? digits.AsSpan(0, digitCount) : value.AsSpan();

    // A number shown in the label's own buffer: counters change every few frames, and each new number
    // as a string would be garbage. A copy of the label starts from its text, not the number.
    [NotCopied] private readonly char[] digits = new char[20];
    [NotCopied] private int digitCount;
    [NotCopied] private bool showsNumber;
    [NotCopied] private string? numberText;
    [NotCopied] private int contentVersion;

    /// <summary>Shows <paramref name="number"/> in invariant digits ("-" for a negative one).</summary>
    public void SetNumber(long number)
    {
        Span<char> now = stackalloc char[20];
        number.TryFormat(now, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        ShowDigits(now[..n]);
    }

    /// <summary>Shows what <paramref name="other"/> shows (a number as a number, without making a string).</summary>
    public void ShowSameAs(Text other)
    {
        if (other.showsNumber) ShowDigits(other.digits.AsSpan(0, other.digitCount));
        else Value = other.value;
    }

    private void ShowDigits(ReadOnlySpan<char> shown)
    {
        if (showsNumber && shown.SequenceEqual(digits.AsSpan(0, digitCount))) return;
        shown.CopyTo(digits);
        digitCount = shown.Length;
        showsNumber = true;
        numberText = null;
        contentVersion++;
    }

    public float FontSize = 36f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Bold;
    /// <summary>Break lines at word boundaries to fit the rect width.</summary>
    public bool Wrap;
    /// <summary>Shrink the font (down to <see cref="MinSize"/>) until the text fits the rect; <see cref="FontSize"/> is the largest.</summary>
    public bool AutoSize;
    public float MinSize = 10f;
    /// <summary>Line advance as a multiple of the used font size.</summary>
    public float LineSpacing = 1f;

    [NotCopied] private readonly List<TextLine> lines = new(4);
    [NotCopied] private int seenVersion = -1;
    [NotCopied] private float seenSize, seenMin, seenSpacing, seenWidth, seenHeight, seenScale;
    [NotCopied] private bool seenBold, seenWrap, seenAuto, laidOut;
    [NotCopied] private TextWidthMeasure? seenMeasure;
    [NotCopied] private int layoutVersion;

    /// <summary>The font size used after auto-sizing, in canvas units.</summary>
    [NotCopied] private float usedSize;

    /// <summary>Bumped each time the lines are laid out again (painters cache per version).</summary>
    public int LayoutVersion { get { EnsureLines(); return layoutVersion; } }

    public float UsedFontSize { get { EnsureLines(); return usedSize; } }

    public IReadOnlyList<TextLine> Lines { get { EnsureLines(); return lines; } }

    /// <summary>Distance between baselines in canvas units.</summary>
    public float LineAdvance => UsedFontSize * TextMetrics.LineHeight * LineSpacing;

    /// <summary>Size of the laid-out block in canvas units.</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            EnsureLines();
            float w = 0f;
            for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].Width);
            return new System.Numerics.Vector2(w, lines.Count * usedSize * TextMetrics.LineHeight * LineSpacing);
        }
    }

    private void EnsureLines()
    {
        var ui = IsAttached ? UiSystem.For(Runtime) : null;
        var measure = ui?.MeasureText ?? TextMetrics.Approximate;
        float scale = ui?.TextScale ?? 1f;
        var r = Rect?.LocalRect ?? default;
        var content = Content;
        if (laidOut && seenVersion == contentVersion && seenSize == FontSize && seenMin == MinSize && seenSpacing == LineSpacing
            && seenBold == Bold && seenWrap == Wrap && seenAuto == AutoSize && seenMeasure == measure
            && seenWidth == r.Width && seenHeight == r.Height && seenScale == scale) return;
        seenVersion = contentVersion; seenSize = FontSize; seenMin = MinSize; seenSpacing = LineSpacing;
        seenBold = Bold; seenWrap = Wrap; seenAuto = AutoSize; seenMeasure = measure;
        seenWidth = r.Width; seenHeight = r.Height; seenScale = scale; laidOut = true;
        layoutVersion++;

        // The player's text scale grows the label, as far as an auto-sized label's rect allows.
        float size = MathF.Max(1f, FontSize * scale);
        Break(content, size, measure, r.Width);
        if (AutoSize)
        {
            float min = MathF.Max(1f, MathF.Min(MinSize * scale, size));
            while (size > min && !Fits(size, r))
            {
                size = MathF.Max(min, size - MathF.Max(1f, size * 0.05f));
                Break(content, size, measure, r.Width);
            }
        }
        usedSize = size;
    }

    private bool Fits(float size, RectF r)
    {
        if (lines.Count * size * TextMetrics.LineHeight * LineSpacing > r.Height + 0.01f) return false;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Width > r.Width + 0.01f) return false;
        return true;
    }

    private void Break(ReadOnlySpan<char> value, float size, TextWidthMeasure measure, float maxWidth)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int nl = value[start..].IndexOf('\n');
            if (nl >= 0) nl += start;
            int end = nl < 0 ? value.Length : nl;
            BreakParagraph(value, start, end, size, measure, maxWidth);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void BreakParagraph(ReadOnlySpan<char> span, int start, int end, float size, TextWidthMeasure measure, float maxWidth)
    {
        if (!Wrap || maxWidth <= 0f)
        {
            lines.Add(new TextLine(start, end - start, measure(span[start..end], size, Bold)));
            return;
        }
        int lineStart = start;
        while (true)
        {
            int lineEnd = end;
            float width = measure(span[lineStart..lineEnd], size, Bold);
            if (width <= maxWidth)
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart, width));
                return;
            }
            // Longest prefix that fits, preferring a break at a space; a single long word breaks anywhere.
            int fit = lineStart + 1;
            int lastSpace = -1;
            for (int i = lineStart + 1; i <= end; i++)
            {
                if (measure(span[lineStart..i], size, Bold) > maxWidth) break;
                fit = i;
                if (i < end && span[i] == ' ') lastSpace = i;
            }
            int cut = lastSpace > lineStart ? lastSpace : fit;
            lines.Add(new TextLine(lineStart, cut - lineStart, measure(span[lineStart..cut], size, Bold)));
            lineStart = cut;
            while (lineStart < end && span[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }
}
