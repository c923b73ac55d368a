/*
 * Gives callers Raylib handles for engine meshes and textures from two dictionaries that work
 * alike. A lookup finds or creates the entry, stamps it with the frame counter and uploads only
 * when the stored Version differs from the object's. BeginFrame advances that counter and sweeps
 * out entries by their stamp. The cache owns the handles, so callers must neither unload them nor
 * keep them across frames.
 */
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = PlankRacers.Engine.Mesh;
using ETexture = PlankRacers.Engine.Texture;
using RMesh = Raylib_cs.Mesh;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// The GPU copies of meshes and textures, made on first use, remade when the object's Version
/// changes, dropped after a while unused (a scene change leaves many behind) and all freed on Dispose.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>
    /// Checked only on every 120th frame, so an entry really goes 601 to 720 frames after its last
    /// use: one last used at frame 120 survives the check at 720 and goes at 840.
    /// </summary>
    private const int UnusedFramesBeforeUnload = 600;

    private sealed class GpuMesh { public RMesh Mesh; public int Version; public long LastUsed; }
    private sealed class GpuTexture { public Texture2D Texture; public int Version; public long LastUsed; public bool Smooth, Repeat; }

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate copies. The key
    /// also keeps the engine object alive until its entry is dropped.
    /// </summary>
    private readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch lists for BeginFrame: keys are gathered first and removed after the loop, so a
    /// dictionary is not changed while it is enumerated. Both are empty between calls.
    /// </summary>
    private readonly List<EMesh> dropMeshes = new();
    private readonly List<ETexture> dropTextures = new();
    private readonly Log log;
    private long frame;

    public GpuCache(Log log) { this.log = log; }

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    /// <summary>Call once per frame before drawing: unloads what has not been drawn for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (m, g) in meshes) if (frame - g.LastUsed > UnusedFramesBeforeUnload) dropMeshes.Add(m);
        foreach (var m in dropMeshes) { UnloadMesh(meshes[m].Mesh); meshes.Remove(m); }
        dropMeshes.Clear();
        foreach (var (t, g) in textures) if (frame - g.LastUsed > UnusedFramesBeforeUnload) dropTextures.Add(t);
        foreach (var t in dropTextures) { UnloadTexture(textures[t].Texture); textures.Remove(t); }
        dropTextures.Clear();
    }

    /// <summary>The GPU mesh of <paramref name="mesh"/>, uploaded or refreshed as needed; false if it has no triangles.</summary>
    public bool TryGet(EMesh mesh, out RMesh gpu)
    {
        if (!meshes.TryGetValue(mesh, out var entry))
        {
            // A starting Version that ordinary meshes do not carry makes the comparison below
            // fail, so a new entry is uploaded at once.
            entry = new GpuMesh { Version = int.MinValue };
            meshes[mesh] = entry;
        }
        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            if (entry.Mesh.VaoId != 0) UnloadMesh(entry.Mesh);
            entry.Mesh = MeshUpload.Upload(mesh);
            // Stored even when the upload failed, so a bad mesh is reported once per Version
            // instead of being retried each frame. A mesh without indices is not reported.
            entry.Version = mesh.Version;
            if (entry.Mesh.VaoId == 0 && mesh.Indices.Length > 0) log.Error($">>> ERROR : mesh '{mesh.Name}' could not be uploaded");
        }
        gpu = entry.Mesh;
        return gpu.VaoId != 0 && gpu.VertexCount > 0;
    }

    public Texture2D Get(ETexture texture)
    {
        if (!textures.TryGetValue(texture, out var entry))
        {
            entry = new GpuTexture { Version = int.MinValue };
            textures[texture] = entry;
        }
        entry.LastUsed = frame;
        if (entry.Version != texture.Version)
        {
            // The handle goes in by ref so that the upload can replace it in the entry.
            if (!TextureUpload.Upload(texture, ref entry.Texture)) log.Error($">>> ERROR : texture '{texture.Name}' could not be uploaded");
            entry.Version = texture.Version;
            entry.Smooth = texture.Smooth; entry.Repeat = texture.Repeat;
        }
        else if (entry.Smooth != texture.Smooth || entry.Repeat != texture.Repeat)
        {
            // Only the smoothing or repeat flag changed, so the sampling is set again without
            // sending the pixels.
            TextureUpload.Configure(texture, entry.Texture);
            entry.Smooth = texture.Smooth; entry.Repeat = texture.Repeat;
        }
        return entry.Texture;
    }

    public void Dispose()
    {
        // Entries whose upload gave no GPU object have id 0 and are skipped. Unloading needs the
        // graphics context, so dispose before the window closes.
        foreach (var g in meshes.Values) if (g.Mesh.VaoId != 0) UnloadMesh(g.Mesh);
        foreach (var g in textures.Values) if (g.Texture.Id != 0) UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
