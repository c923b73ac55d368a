namespace PlankRacers.Engine;

/// <summary>
/// An RGBA8 image made in code. The host uploads it to the GPU on first use and again whenever
/// <see cref="Version"/> changes (call <see cref="Apply"/> after editing pixels).
/// </summary>
public sealed class Texture : ISharedAsset
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name; Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes (R, G, B, A) per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Repeat (true) or clamp (false) at the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Smooth (true) or nearest-pixel (false) sampling.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; } = 1;

    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Pictures with at least this many pixels are painted on several threads.</summary>
    private const int ParallelPixels = 64 * 64;

    /// <summary>Fills every pixel from a function of (u, v) in [0, 1], v from the top. Large pictures are
    /// painted a row per task on the thread pool, so <paramref name="paint"/> must depend on (u, v) alone.</summary>
    public Texture Fill(Func<float, float, Color> paint)
    {
        if (Width * Height >= ParallelPixels && Environment.ProcessorCount > 1)
            Parallel.For(0, Height, y => FillRow(y, paint));
        else
            for (int y = 0; y < Height; y++) FillRow(y, paint);
        Apply();
        return this;
    }

    private void FillRow(int y, Func<float, float, Color> paint)
    {
        float v = (y + 0.5f) / Height;
        for (int x = 0; x < Width; x++) SetPixel(x, y, paint((x + 0.5f) / Width, v));
    }

    public static Texture Solid(string name, Color c, int size = 4) => new Texture(name, size, size).Fill((_, _) => c);
}

/// <summary>A rectangle of a texture drawn as a picture (UI images, icons, sprite renderers).</summary>
public sealed class Sprite : ISharedAsset
{
    public Sprite(string name, Texture texture) : this(name, texture, 0, 0, texture.Width, texture.Height) { }

    public Sprite(string name, Texture texture, int x, int y, int width, int height)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, from the top left.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Stretchable border in pixels for nine-slice drawing (left, bottom, right, top); zero draws plainly.</summary>
    public System.Numerics.Vector4 Border { get; init; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
