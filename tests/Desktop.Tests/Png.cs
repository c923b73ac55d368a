using Raylib_cs;

namespace PlankRacers.Desktop.Tests;

/// <summary>A decoded picture: RGBA bytes, rows from the top.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Where the game says things are on the picture (its FILE.json), when it wrote one.</summary>
    public ShotLayout? Layout { get; set; }

    /// <summary>The sidecar's layout; fails the test when the game wrote none.</summary>
    public ShotLayout Shot => Layout ?? throw new InvalidOperationException("no sidecar was written beside the picture");

    /// <summary>Pixels inside <paramref name="box"/> that pass <paramref name="match"/>.</summary>
    public int Count(Box box, Func<byte, byte, byte, bool> match) => Count(box.X, box.Right, box.Y, box.Bottom, match);

    /// <summary>Share of the pixels inside <paramref name="box"/> that pass <paramref name="match"/>.</summary>
    public double Share(Box box, Func<byte, byte, byte, bool> match)
    {
        int x0 = Math.Max(0, box.X), x1 = Math.Min(Width, box.Right), y0 = Math.Max(0, box.Y), y1 = Math.Min(Height, box.Bottom);
        int area = Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0);
        return area == 0 ? 0 : Count(box, match) / (double)area;
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Decodes a PNG with Raylib's image loader (no window needed).</summary>
    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable picture");
            return Of(image);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The pixels of a Raylib image (the caller unloads the image).</summary>
    public static unsafe Picture Of(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImageColors(colors);
        return new Picture(image.Width, image.Height, bytes);
    }

    /// <summary>Centre of the pixels that pass <paramref name="match"/>, and how many there are.</summary>
    public (float X, float Y, int Count) Centroid(Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = At(x, y);
                if (!match(r, g, b)) continue;
                sx += x; sy += y; n++;
            }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }

    /// <summary>Pixels in [x0, x1) x [y0, y1) (rows from the top, clipped to the picture) that pass <paramref name="match"/>.</summary>
    public int Count(int x0, int x1, int y0, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = At(x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }

    /// <summary>Colours in use, at 4 bits a channel.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) seen.Add((Rgba[i] >> 4) << 8 | (Rgba[i + 1] >> 4) << 4 | Rgba[i + 2] >> 4);
        return seen.Count;
    }
}
