using PlankRacers.Engine;
using Raylib_cs;

namespace PlankRacers.Desktop.UiDraw;

/// <summary>GPU copies of engine textures used by the UI, uploaded on first use and again when their
/// <see cref="Engine.Texture.Version"/> changes; unloaded on dispose.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry { public Texture2D Gpu; public int Version; }

    private readonly Dictionary<Engine.Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Log log;

    public TextureCache(Log log) { this.log = log; }

    public int Count => entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/>, or null when it cannot be uploaded.</summary>
    public Texture2D? Get(Engine.Texture texture)
    {
        if (entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
                Configure(e.Gpu, texture);
            }
            return e.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        if (gpu.Id == 0)
        {
            log.Error($"UI: could not upload the texture '{texture.Name}' ({texture.Width}x{texture.Height}).");
            entries[texture] = new Entry { Gpu = gpu, Version = texture.Version };
            return null;
        }
        Configure(gpu, texture);
        entries[texture] = new Entry { Gpu = gpu, Version = texture.Version };
        return gpu;
    }

    private static void Configure(Texture2D gpu, Engine.Texture texture)
    {
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
