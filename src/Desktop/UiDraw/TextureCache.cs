using PlankRacers.Desktop.Rendering;
using PlankRacers.Engine;
using Raylib_cs;

namespace PlankRacers.Desktop.UiDraw;

/// <summary>GPU copies of engine textures used by the UI, uploaded on first use and again when their
/// <see cref="Engine.Texture.Version"/> changes, with mip-maps like every texture; unloaded on dispose.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry { public Texture2D Gpu; public int Version; }

    private readonly Dictionary<Engine.Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Log log;

    public TextureCache(Log log) { this.log = log; }

    public int Count => entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/>, or null when it cannot be uploaded.</summary>
    public Texture2D? Get(Engine.Texture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = int.MinValue };
            entries[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            e.Version = texture.Version;
            if (!TextureUpload.Upload(texture, ref e.Gpu))
                log.Error($"UI: could not upload the texture '{texture.Name}' ({texture.Width}x{texture.Height}).");
        }
        return e.Gpu.Id != 0 ? e.Gpu : null;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
