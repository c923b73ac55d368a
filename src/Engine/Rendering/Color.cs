/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and a vector. Hex text
 * goes through FromBytes, which divides by 255, and ToBytes reverses that with clamping and
 * rounding; neither applies a gamma curve. The constructor and both products leave components
 * unclamped, so values above 1 survive until ToBytes.
 */
using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>A linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>
    /// RGB is black here, so blending towards White passes through grey: halfway is (0.5, 0.5, 0.5,
    /// 0.5).
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0–255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Parsed in place: painters call this once per pixel, so it must not allocate.
        var s = hex.AsSpan().TrimStart('#');
        // A null string gives an empty span, so it fails here with FormatException too.
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"'{hex}' is not #RRGGBB or #RRGGBBAA.");
        // AllowHexSpecifier alone admits no spaces or sign, so a pair like " F" is rejected.
        if (!byte.TryParse(s[..2], System.Globalization.NumberStyles.AllowHexSpecifier, null, out byte r)
            || !byte.TryParse(s.Slice(2, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out byte g)
            || !byte.TryParse(s.Slice(4, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out byte b))
            throw new FormatException($"'{hex}' is not #RRGGBB or #RRGGBBAA.");
        // Six digits keep this opaque alpha: "#FF8000" gives (1, 0.502, 0, 1).
        byte a = 255;
        if (s.Length == 8 && !byte.TryParse(s.Slice(6, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out a))
            throw new FormatException($"'{hex}' is not #RRGGBB or #RRGGBBAA.");
        return FromBytes(r, g, b, a);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha along with RGB; follow with WithAlpha to change brightness alone.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Clamping comes first because a byte cast can't hold results outside 0–255; 0.5 becomes 127.5
    /// and rounds to 128.
    /// </summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)MathF.Round(MathX.Clamp01(R) * 255f), (byte)MathF.Round(MathX.Clamp01(G) * 255f),
         (byte)MathF.Round(MathX.Clamp01(B) * 255f), (byte)MathF.Round(MathX.Clamp01(A) * 255f));
}
