using System.Numerics;
using System.Text;
using PlankRacers.Engine;
using Raylib_cs;

namespace PlankRacers.Desktop.UiDraw;

/// <summary>
/// The UI's two faces (regular and bold) loaded large, or raylib's own font when no TrueType face is
/// found. They are loaded on first use with the printable ASCII letters only, which is all the screens
/// themselves show; the first text with any other letter (a player's name) loads them again with the
/// whole set of codepoints. Also measures text for the engine's layout, in the caller's units.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyph size in the atlas; drawn smaller, so text stays sharp up to about this size.</summary>
    public const int AtlasSize = 64;

    /// <summary>The last codepoint of the small set loaded first (printable ASCII, from the space on).</summary>
    private const char LastAscii = '~';

    private readonly Log log;
    private readonly byte[] scratch = new byte[1024];
    private bool ownsRegular, ownsBold;
    private bool loaded, full;
    private Font regular, bold;

    public FontSet(Log log)
    {
        this.log = log;
        Measure = MeasureWidth;
    }

    /// <summary>The faces, loaded on first use (with every codepoint when <see cref="Need"/> asked for more than ASCII).</summary>
    public Font Regular { get { EnsureLoaded(); return regular; } }
    public Font Bold { get { EnsureLoaded(); return bold; } }

    /// <summary>True when a TrueType face loaded (false = raylib's built-in bitmap font).</summary>
    public bool HasTrueType { get { EnsureLoaded(); return ownsRegular; } }

    /// <summary>True once the whole set of codepoints is loaded.</summary>
    public bool HasAllCodepoints => full;

    /// <summary>A cached delegate for <see cref="UiSystem.MeasureText"/>.</summary>
    public TextWidthMeasure Measure { get; }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Makes sure the faces can show every letter of <paramref name="text"/>: loads the whole set the first
    /// time a text has a letter beyond ASCII.</summary>
    public void Need(ReadOnlySpan<char> text)
    {
        if (full) return;
        foreach (char c in text)
            if (c > LastAscii)
            {
                LoadFaces(FontFinder.Codepoints());
                return;
            }
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        var ascii = new int[LastAscii - ' ' + 1];
        for (int i = 0; i < ascii.Length; i++) ascii[i] = ' ' + i;
        LoadFaces(ascii);
    }

    private void LoadFaces(int[] codepoints)
    {
        Dispose();
        loaded = true;
        full = codepoints.Length > LastAscii - ' ' + 1;
        string? regularPath = FontFinder.Regular();
        string? boldPath = FontFinder.Bold();
        regular = Load(regularPath, codepoints, log, out ownsRegular);
        if (boldPath != null && boldPath != regularPath) bold = Load(boldPath, codepoints, log, out ownsBold);
        else bold = regular;
        if (!ownsRegular)
        {
            log.Info("UI: no TrueType font found (looked in the standard font folders and fontconfig); using raylib's built-in font.");
            if (ownsBold) { regular = bold; ownsRegular = true; ownsBold = false; }
        }
        else log.Info($"UI: fonts {Path.GetFileName(regularPath)} / {(ownsBold ? Path.GetFileName(boldPath) : "(regular)")}, {codepoints.Length} codepoints at {AtlasSize} px.");
    }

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
        // The glyphs' own pictures stay in the font only for drawing text into images on the CPU, which the UI
        // never does: the atlas texture holds every glyph, so they go.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        // Mip-maps keep text drawn well below the atlas's size smooth.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned = true;
        return font;
    }

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/> (any unit: widths scale with size).</summary>
    private float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty) return 0f;
        Need(text);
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
    public float Spacing(float size) => HasTrueType ? 0f : size / 10f;

    public void Dispose()
    {
        if (ownsBold) Raylib.UnloadFont(bold);
        if (ownsRegular) Raylib.UnloadFont(regular);
        ownsBold = ownsRegular = false;
        loaded = full = false;
    }
}
