using System.Numerics;
using System.Text;
using PlankRacers.Engine;
using Raylib_cs;

namespace PlankRacers.Desktop.UiDraw;

/// <summary>
/// The UI's two faces (regular and bold) loaded large with many codepoints, or raylib's own font when
/// no TrueType face is found. Also measures text for the engine's layout, in the caller's units.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyph size in the atlas; drawn smaller, so text stays sharp up to about this size.</summary>
    public const int AtlasSize = 64;

    private readonly byte[] scratch = new byte[1024];
    private bool ownsRegular, ownsBold;

    public FontSet(Log log)
    {
        var codepoints = FontFinder.Codepoints();
        string? regularPath = FontFinder.Regular();
        string? boldPath = FontFinder.Bold();
        Regular = Load(regularPath, codepoints, log, out ownsRegular);
        if (boldPath != null && boldPath != regularPath) Bold = Load(boldPath, codepoints, log, out ownsBold);
        else Bold = Regular;
        if (!ownsRegular)
        {
            log.Info("UI: no TrueType font found (looked in the standard font folders and fontconfig); using raylib's built-in font.");
            if (ownsBold) { Regular = Bold; ownsRegular = true; ownsBold = false; }
        }
        else log.Info($"UI: fonts {Path.GetFileName(regularPath)} / {(ownsBold ? Path.GetFileName(boldPath) : "(regular)")}, {codepoints.Length} codepoints at {AtlasSize} px.");
        Measure = MeasureWidth;
    }

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }

    /// <summary>True when a TrueType face loaded (false = raylib's built-in bitmap font).</summary>
    public bool HasTrueType => ownsRegular;

    /// <summary>A cached delegate for <see cref="UiSystem.MeasureText"/>.</summary>
    public TextWidthMeasure Measure { get; }

    public Font For(bool bold) => bold ? Bold : Regular;

    private static Font Load(string? path, int[] codepoints, Log log, out bool owned)
    {
        owned = false;
        if (path == null) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        // raylib falls back to its 10-pixel default font when the file does not load.
        if (font.BaseSize == 10 || font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            log.Error($"UI: could not load the font '{path}'; using raylib's built-in font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        owned = true;
        return font;
    }

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/> (any unit: widths scale with size).</summary>
    private float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty) return 0f;
        var font = For(bold);
        int max = scratch.Length - 1;
        if (Encoding.UTF8.GetMaxByteCount(text.Length) > max)
        {
            // Long runs: measure in pieces (line breaks are handled by the caller).
            float total = 0f;
            int step = max / 4;
            for (int i = 0; i < text.Length; i += step)
                total += MeasureWidth(text.Slice(i, Math.Min(step, text.Length - i)), size, bold);
            return total;
        }
        int n = Encoding.UTF8.GetBytes(text, scratch);
        scratch[n] = 0;
        fixed (byte* p = scratch) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    /// <summary>Extra space between glyphs for a font size: none for TrueType, raylib's usual for its bitmap font.</summary>
    public float Spacing(float size) => ownsRegular ? 0f : size / 10f;

    public void Dispose()
    {
        if (ownsBold) Raylib.UnloadFont(Bold);
        if (ownsRegular) Raylib.UnloadFont(Regular);
        ownsBold = ownsRegular = false;
    }
}
