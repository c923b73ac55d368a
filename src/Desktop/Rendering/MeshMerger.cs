using System.Numerics;
using PlankRacers.Engine;
using EMesh = PlankRacers.Engine.Mesh;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// Bakes many placed meshes into one set of world-space vertex arrays, to be drawn in one call, and leaves
/// out the faces no one can see: where two solid pieces touch face to face (tiles side by side, a base
/// under its tile), the touching faces lie inside the whole. Only closed meshes take part in that, so a
/// two-sided sheet made of back-to-back quads keeps both sides. The buffers are kept and reused, so merging
/// during play makes no garbage once they have grown.
/// </summary>
internal sealed class MeshMerger
{
    // Room for a patch of a bridge's planks from the start, so a race's rebuilds rarely need more.
    private const int StartVertices = 16384, StartTriangles = 16384;

    private Vector3[] positions = new Vector3[StartVertices];
    private Vector3[] normals = new Vector3[StartVertices];
    private Vector2[] uvs = new Vector2[StartVertices];
    private byte[] colors = new byte[StartVertices * 4];
    private int[] triangles = new int[StartTriangles * 3];     // merged vertex indices, three a triangle
    private bool[] solid = new bool[StartTriangles];           // per triangle: it belongs to a closed mesh
    private ushort[] indices = new ushort[StartTriangles * 3]; // the triangles kept, over the vertices kept
    private int[] remap = new int[StartVertices];
    private int vertexCount, triangleCount, keptIndexCount, keptVertexCount;

    private readonly Dictionary<(int, int, int, long), int> planes = new(StartTriangles);
    private int[] nextInPlane = new int[StartTriangles];
    private readonly Dictionary<EMesh, (int Version, bool Closed)> closedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(long, long, long, long, long, long), int> edgeCounts = new();

    /// <summary>Vertices gathered so far (the limit for one 16-bit indexed mesh is <see cref="MeshUpload.MaxIndexedVertices"/>).</summary>
    public int VertexCount => vertexCount;

    /// <summary>Triangles left out as hidden by the last <see cref="Finish"/> (diagnostics and tests).</summary>
    public int HiddenTriangles { get; private set; }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, keptVertexCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, keptVertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, keptVertexCount);
    public ReadOnlySpan<byte> Colors => colors.AsSpan(0, keptVertexCount * 4);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, keptIndexCount);

    public void Clear()
    {
        vertexCount = triangleCount = keptIndexCount = keptVertexCount = 0;
        HiddenTriangles = 0;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="world"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public void Add(EMesh mesh, in Matrix4x4 world, Color tint)
    {
        int v0 = vertexCount, n = mesh.Positions.Length;
        Grow(ref positions, v0 + n); Grow(ref normals, v0 + n); Grow(ref uvs, v0 + n); Grow(ref colors, (v0 + n) * 4);
        // Normals by the cofactor matrix, as the instanced shader turns them.
        var r0 = new Vector3(world.M11, world.M12, world.M13);
        var r1 = new Vector3(world.M21, world.M22, world.M23);
        var r2 = new Vector3(world.M31, world.M32, world.M33);
        Vector3 c0 = Vector3.Cross(r1, r2), c1 = Vector3.Cross(r2, r0), c2 = Vector3.Cross(r0, r1);
        for (int i = 0; i < n; i++)
        {
            positions[v0 + i] = Vector3.Transform(mesh.Positions[i], world);
            var no = mesh.Normals[i];
            var t = c0 * no.X + c1 * no.Y + c2 * no.Z;
            float len = t.Length();
            normals[v0 + i] = len > 1e-12f ? t / len : Vector3.UnitY;
            uvs[v0 + i] = mesh.Uvs[i];
            var (r, g, b, a) = ((mesh.Colors?[i] ?? Color.White) * tint).ToBytes();
            int c = (v0 + i) * 4;
            colors[c] = r; colors[c + 1] = g; colors[c + 2] = b; colors[c + 3] = a;
        }
        vertexCount += n;

        int t0 = triangleCount, tn = mesh.Indices.Length / 3;
        Grow(ref triangles, (t0 + tn) * 3); Grow(ref solid, t0 + tn);
        bool closed = IsClosed(mesh);
        for (int i = 0; i < mesh.Indices.Length; i++) triangles[t0 * 3 + i] = v0 + mesh.Indices[i];
        for (int i = 0; i < tn; i++) solid[t0 + i] = closed;
        triangleCount += tn;
    }

    /// <summary>Leaves out the hidden faces and packs what is left into the output spans.</summary>
    public void Finish()
    {
        Grow(ref nextInPlane, triangleCount);
        planes.Clear();
        // Solid triangles by plane: a quantised normal (thousandths) and distance from the origin (millimetres).
        for (int t = 0; t < triangleCount; t++)
        {
            nextInPlane[t] = -1;
            if (!solid[t] || !Plane(t, out var key)) continue;
            if (planes.TryGetValue(key, out int head)) nextInPlane[t] = head;
            planes[key] = t;
        }

        Grow(ref remap, vertexCount);
        Array.Fill(remap, -1, 0, vertexCount);
        Grow(ref indices, triangleCount * 3);
        keptIndexCount = keptVertexCount = 0;
        int hidden = 0;
        for (int t = 0; t < triangleCount; t++)
        {
            if (solid[t] && Plane(t, out var key) && planes.TryGetValue((-key.Item1, -key.Item2, -key.Item3, -key.Item4), out int facing)
                && Covered(t, facing))
            {
                hidden++;
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t * 3 + k];
                if (remap[v] < 0) remap[v] = keptVertexCount++;
                indices[keptIndexCount++] = (ushort)remap[v];
            }
        }
        HiddenTriangles = hidden;
        // Move the kept vertices down to their new places (a vertex only ever moves to a lower index).
        for (int v = 0; v < vertexCount; v++)
        {
            int to = remap[v];
            if (to < 0 || to == v) continue;
            positions[to] = positions[v]; normals[to] = normals[v]; uvs[to] = uvs[v];
            colors.AsSpan(v * 4, 4).CopyTo(colors.AsSpan(to * 4, 4));
        }
    }

    private bool Plane(int t, out (int, int, int, long) key)
    {
        var a = positions[triangles[t * 3]];
        var n = Vector3.Cross(positions[triangles[t * 3 + 1]] - a, positions[triangles[t * 3 + 2]] - a);
        float len = n.Length();
        if (len < 1e-10f) { key = default; return false; }
        n /= len;
        key = ((int)MathF.Round(n.X * 1000f), (int)MathF.Round(n.Y * 1000f), (int)MathF.Round(n.Z * 1000f),
               (long)MathF.Round(Vector3.Dot(n, a) * 1000f));
        return true;
    }

    /// <summary>Whether triangle <paramref name="t"/> lies within the triangles of the opposite plane list starting
    /// at <paramref name="head"/>, judged at its corners (pulled in a little), edge middles and centre.</summary>
    private bool Covered(int t, int head)
    {
        var a = positions[triangles[t * 3]];
        var b = positions[triangles[t * 3 + 1]];
        var c = positions[triangles[t * 3 + 2]];
        var centre = (a + b + c) / 3f;
        Span<Vector3> samples = stackalloc Vector3[]
        {
            centre, Vector3.Lerp(a, centre, 0.02f), Vector3.Lerp(b, centre, 0.02f), Vector3.Lerp(c, centre, 0.02f),
            Vector3.Lerp((a + b) * 0.5f, centre, 0.02f), Vector3.Lerp((b + c) * 0.5f, centre, 0.02f), Vector3.Lerp((c + a) * 0.5f, centre, 0.02f),
        };
        foreach (var p in samples)
        {
            bool inside = false;
            for (int o = head; o >= 0 && !inside; o = nextInPlane[o]) inside = Inside(p, o);
            if (!inside) return false;
        }
        return true;
    }

    // Barycentric test in the triangle's plane, with a margin of about a tenth of a millimetre.
    private bool Inside(Vector3 p, int t)
    {
        var a = positions[triangles[t * 3]];
        Vector3 e0 = positions[triangles[t * 3 + 1]] - a, e1 = positions[triangles[t * 3 + 2]] - a, q = p - a;
        float d00 = Vector3.Dot(e0, e0), d01 = Vector3.Dot(e0, e1), d11 = Vector3.Dot(e1, e1);
        float d20 = Vector3.Dot(q, e0), d21 = Vector3.Dot(q, e1);
        float det = d00 * d11 - d01 * d01;
        if (det <= 0f) return false;
        float v = (d11 * d20 - d01 * d21) / det, w = (d00 * d21 - d01 * d20) / det;
        float eps = 1e-4f / MathF.Sqrt(MathF.Max(d00, d11));
        return v >= -eps && w >= -eps && v + w <= 1f + eps;
    }

    /// <summary>Whether every edge of the mesh (vertices matched by position) is shared by exactly two triangles.</summary>
    private bool IsClosed(EMesh mesh)
    {
        if (closedMeshes.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return known.Closed;
        edgeCounts.Clear();
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var p = Key(mesh.Positions[idx[i + k]]);
                var q = Key(mesh.Positions[idx[i + (k + 1) % 3]]);
                var edge = Compare(p, q) < 0 ? (p.Item1, p.Item2, p.Item3, q.Item1, q.Item2, q.Item3) : (q.Item1, q.Item2, q.Item3, p.Item1, p.Item2, p.Item3);
                edgeCounts[edge] = edgeCounts.GetValueOrDefault(edge) + 1;
            }
        bool closed = idx.Length > 0;
        foreach (var count in edgeCounts.Values) if (count != 2) { closed = false; break; }
        edgeCounts.Clear();
        closedMeshes[mesh] = (mesh.Version, closed);
        return closed;
    }

    private static (long, long, long) Key(Vector3 p) =>
        ((long)MathF.Round(p.X * 1e5f), (long)MathF.Round(p.Y * 1e5f), (long)MathF.Round(p.Z * 1e5f));

    private static int Compare((long, long, long) a, (long, long, long) b) =>
        a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2 != b.Item2 ? a.Item2.CompareTo(b.Item2) : a.Item3.CompareTo(b.Item3);

    /// <summary>Forgets what it learnt about meshes (a scene change leaves them behind).</summary>
    public void ForgetMeshes() => closedMeshes.Clear();

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}
