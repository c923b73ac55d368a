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
internal sealed unsafe class GpuCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 600;

    private sealed class GpuMesh { public RMesh Mesh; public int Version; public long LastUsed; }
    private sealed class GpuTexture { public Texture2D Texture; public int Version; public long LastUsed; public bool Smooth, Repeat; }

    private readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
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
            entry = new GpuMesh { Version = int.MinValue };
            meshes[mesh] = entry;
        }
        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            if (entry.Mesh.VaoId != 0) UnloadMesh(entry.Mesh);
            entry.Mesh = Upload(mesh);
            entry.Version = mesh.Version;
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
            Upload(texture, entry);
            entry.Version = texture.Version;
        }
        else if (entry.Smooth != texture.Smooth || entry.Repeat != texture.Repeat) ApplySampling(texture, entry);
        return entry.Texture;
    }

    private void Upload(ETexture t, GpuTexture entry)
    {
        fixed (byte* px = t.Pixels)
        {
            if (entry.Texture.Id != 0 && entry.Texture.Width == t.Width && entry.Texture.Height == t.Height)
            {
                UpdateTexture(entry.Texture, px);
            }
            else
            {
                if (entry.Texture.Id != 0) UnloadTexture(entry.Texture);
                uint id = Rlgl.LoadTexture(px, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                if (id == 0) log.Error($">>> ERROR : texture '{t.Name}' could not be uploaded");
                entry.Texture = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        if (entry.Texture.Id != 0 && t.Smooth) GenTextureMipmaps(ref entry.Texture);
        ApplySampling(t, entry);
    }

    private static void ApplySampling(ETexture t, GpuTexture entry)
    {
        if (entry.Texture.Id == 0) return;
        if (t.Smooth && entry.Texture.Mipmaps <= 1) GenTextureMipmaps(ref entry.Texture);
        SetTextureFilter(entry.Texture, t.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        SetTextureWrap(entry.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entry.Smooth = t.Smooth; entry.Repeat = t.Repeat;
    }

    private RMesh Upload(EMesh m)
    {
        var r = new RMesh();
        if (m.Indices.Length == 0) return r;
        // Raylib indexes with 16 bits: larger meshes go up as plain triangle lists.
        bool indexed = m.Positions.Length <= ushort.MaxValue;
        int n = indexed ? m.Positions.Length : m.Indices.Length;
        r.VertexCount = n;
        r.TriangleCount = m.Indices.Length / 3;
        r.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        r.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        r.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        if (m.Colors != null) r.Colors = (byte*)MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int v = indexed ? i : m.Indices[i];
            var p = m.Positions[v]; var no = m.Normals[v]; var uv = m.Uvs[v];
            r.Vertices[i * 3] = p.X; r.Vertices[i * 3 + 1] = p.Y; r.Vertices[i * 3 + 2] = p.Z;
            r.Normals[i * 3] = no.X; r.Normals[i * 3 + 1] = no.Y; r.Normals[i * 3 + 2] = no.Z;
            r.TexCoords[i * 2] = uv.X; r.TexCoords[i * 2 + 1] = uv.Y;
            if (m.Colors != null)
            {
                var (cr, cg, cb, ca) = m.Colors[v].ToBytes();
                r.Colors[i * 4] = cr; r.Colors[i * 4 + 1] = cg; r.Colors[i * 4 + 2] = cb; r.Colors[i * 4 + 3] = ca;
            }
        }
        if (indexed)
        {
            r.Indices = (ushort*)MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < m.Indices.Length; i++) r.Indices[i] = (ushort)m.Indices[i];
        }
        UploadMesh(ref r, false);
        if (r.VaoId == 0) log.Error($">>> ERROR : mesh '{m.Name}' could not be uploaded");
        return r;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) if (g.Mesh.VaoId != 0 || g.Mesh.Vertices != null) UnloadMesh(g.Mesh);
        foreach (var g in textures.Values) if (g.Texture.Id != 0) UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
