using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Art;

/// <summary>
/// Signs in chunky white block letters (5 × 7 cells a letter, bold at any distance) with a dark ring, on
/// a bright rounded plate: the multiplier stands' faces and the podium's step numbers. A stand's sign
/// runs across the lane with its value ("X5") painted twice, left and right, so a column carried down
/// the middle never hides both; it lies on the stand's top, where the racer runs over it and the camera
/// reads it from above.
/// </summary>
public static class BlockSigns
{
    /// <summary>Texture size of a stand's sign: <see cref="Aspect"/> times as wide as it is deep.</summary>
    public const int Width = 512, Height = 112;
    public const float Aspect = Width / (float)Height;

    // 5 × 7 letters, top row first; '#' is a filled cell.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { "..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.." },
    };

    /// <summary>The sign colours along the row: cool at the first stand, hot at the last.</summary>
    public static Color ColourAt(int index, int count)
    {
        var stops = new[] { Color.FromHex("#29B6F6"), Color.FromHex("#66BB6A"), Color.FromHex("#FFCA28"), Color.FromHex("#FF7043"), Color.FromHex("#EC407A") };
        float t = count <= 1 ? 1f : index / (float)(count - 1) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Color.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>A stand's sign for <paramref name="text"/> on <paramref name="colour"/>, painted once per pair.</summary>
    public static Texture For(string text, Color colour) =>
        Once("Stand sign", text, colour, Width, Height, new[] { 0.27f, 0.73f }, 0.32f);

    /// <summary>A podium step's face: its place ("1") large on the step's colour, painted once per pair.</summary>
    public static Texture StepFace(int place, Color colour) =>
        Once("Step face", place.ToString(System.Globalization.CultureInfo.InvariantCulture), colour, 128, 128, new[] { 0.5f }, 0.5f);

    private static Texture Once(string kind, string text, Color colour, int width, int height, float[] centres, float share)
    {
        var (r, g, b, _) = colour.ToBytes();
        string key = $"{kind} {text} #{r:X2}{g:X2}{b:X2}";
        return Paint.Once(key, () => new Sprite(key, Painted(key, text, colour, width, height, centres, share))).Texture;
    }

    // The text once at each of `centres` (fractions of the width), each copy at most `share` of the width wide.
    private static Texture Painted(string name, string text, Color colour, int width, int height, float[] centres, float share)
    {
        // Filled cells of the text, in texture pixels.
        var cells = new List<Vector2>();
        int columns = text.Length * 6 - 1;
        float cell = MathF.Min(width * share / columns, height * 0.62f / 7f);
        foreach (float centre in centres)
        {
            var origin = new Vector2(centre * width - columns * cell / 2f, (height - 7f * cell) / 2f);
            for (int k = 0; k < text.Length; k++)
            {
                if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[k]), out var rows)) continue;
                for (int y = 0; y < 7; y++)
                    for (int x = 0; x < 5; x++)
                        if (rows[y][x] == '#') cells.Add(origin + new Vector2((k * 6 + x) * cell, y * cell));
            }
        }
        var light = Color.Lerp(colour, Color.White, 0.2f);
        var rim = Color.Lerp(colour, Color.Black, 0.45f);
        var ink = Color.FromHex("#1D2B53");
        float corner = MathF.Min(width, height) * 0.21f;
        return new Texture(name, width, height) { Repeat = false }.Fill((u, v) =>
        {
            var p = new Vector2(u * width, v * height);
            // The plate: rounded, lighter at the top, with a darker rim and a white inner line.
            float plate = RoundedBox(p, new Vector2(width / 2f, height / 2f), new Vector2(width / 2f - 2f, height / 2f - 2f), corner);
            var c = Color.Lerp(rim, Color.Lerp(light, colour, v), Paint.Inside(-plate - 9f, 2f));
            c = Paint.Over(c, Color.White.WithAlpha(0.85f), Paint.Inside(1.5f - MathF.Abs(plate + 15f), 1f));
            // The letters: white, with a dark ring round them.
            float d = float.MaxValue;
            // Cells overlap a little, so a stroke reads as one solid bar with softly rounded ends.
            foreach (var at in cells) d = MathF.Min(d, RoundedBox(p, at + new Vector2(cell / 2f), new Vector2(cell * 0.5f + 2.5f), cell * 0.14f));
            c = Paint.Over(c, ink, Paint.Inside(cell * 0.32f - d, 2f));
            c = Paint.Over(c, Color.White, Paint.Inside(-d, 2f));
            // Square corners in the rim's colour: the sign is the face of an opaque block.
            return Color.Lerp(rim, c, Paint.Inside(-plate, 2f)).WithAlpha(1f);
        });
    }

    // Signed distance to a rounded box (negative inside), in pixels.
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
