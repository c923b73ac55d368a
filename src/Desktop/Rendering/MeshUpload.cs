using System.Buffers;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = PlankRacers.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// Sends vertex arrays to the GPU straight from managed memory: Raylib's mesh points at the pinned arrays
/// only while they are uploaded, so no native copy of the vertices stays behind (the GPU's buffers are the
/// only other copy). Every mesh gets vertex colours, white where it has none, so the vertex colour input is
/// always fed from the mesh's own buffer.
/// </summary>
internal static unsafe class MeshUpload
{
    /// <summary>Raylib indexes with 16 bits.</summary>
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    public static RMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> indices, ReadOnlySpan<Vector2> uvs2 = default)
    {
        var r = new RMesh { VertexCount = positions.Length, TriangleCount = (indices.IsEmpty ? positions.Length : indices.Length) / 3 };
        if (positions.Length == 0) return r;
        fixed (Vector3* p = positions)
        fixed (Vector3* n = normals)
        fixed (Vector2* t = uvs)
        fixed (Vector2* t2 = uvs2)
        fixed (byte* c = colors)
        fixed (ushort* i = indices)
        {
            r.Vertices = (float*)p;
            r.Normals = (float*)n;
            r.TexCoords = (float*)t;
            r.TexCoords2 = uvs2.IsEmpty ? null : (float*)t2;
            r.Colors = c;
            r.Indices = indices.IsEmpty ? null : i;
            UploadMesh(ref r, false);
            r.Vertices = null; r.Normals = null; r.TexCoords = null; r.TexCoords2 = null; r.Colors = null; r.Indices = null;
        }
        return r;
    }

    /// <summary>Uploads an engine mesh; one of more than 65,536 vertices goes up as a plain triangle list.</summary>
    public static RMesh Upload(EMesh m)
    {
        if (m.Indices.Length == 0) return default;
        bool indexed = m.Positions.Length <= MaxIndexedVertices;
        int n = indexed ? m.Positions.Length : m.Indices.Length;
        var colors = ArrayPool<byte>.Shared.Rent(n * 4);
        var indices = indexed ? ArrayPool<ushort>.Shared.Rent(m.Indices.Length) : null;
        Vector3[]? positions = null, normals = null;
        Vector2[]? uvs = null;
        try
        {
            if (indexed)
            {
                Colours(m, colors.AsSpan(0, n * 4), null);
                for (int k = 0; k < m.Indices.Length; k++) indices![k] = (ushort)m.Indices[k];
                return Upload(m.Positions, m.Normals, m.Uvs, colors.AsSpan(0, n * 4), indices.AsSpan(0, m.Indices.Length));
            }
            positions = ArrayPool<Vector3>.Shared.Rent(n);
            normals = ArrayPool<Vector3>.Shared.Rent(n);
            uvs = ArrayPool<Vector2>.Shared.Rent(n);
            for (int k = 0; k < n; k++)
            {
                int v = m.Indices[k];
                positions[k] = m.Positions[v]; normals[k] = m.Normals[v]; uvs[k] = m.Uvs[v];
            }
            Colours(m, colors.AsSpan(0, n * 4), m.Indices);
            return Upload(positions.AsSpan(0, n), normals.AsSpan(0, n), uvs.AsSpan(0, n), colors.AsSpan(0, n * 4), default);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(colors);
            if (indices != null) ArrayPool<ushort>.Shared.Return(indices);
            if (positions != null) ArrayPool<Vector3>.Shared.Return(positions);
            if (normals != null) ArrayPool<Vector3>.Shared.Return(normals);
            if (uvs != null) ArrayPool<Vector2>.Shared.Return(uvs);
        }
    }

    /// <summary>The mesh's vertex colours as bytes (white without any), vertex by vertex or through <paramref name="order"/>.</summary>
    private static void Colours(EMesh m, Span<byte> into, int[]? order)
    {
        if (m.Colors == null) { into.Fill(255); return; }
        int n = into.Length / 4;
        for (int k = 0; k < n; k++)
        {
            var (r, g, b, a) = m.Colors[order != null ? order[k] : k].ToBytes();
            into[k * 4] = r; into[k * 4 + 1] = g; into[k * 4 + 2] = b; into[k * 4 + 3] = a;
        }
    }

    // Raylib keeps a mesh's index buffer in its seventh buffer slot.
    private static bool HasIndices(in RMesh mesh) => mesh.VboId != null && mesh.VboId[6] != 0;

    /// <summary>Draws the mesh's triangles <paramref name="instances"/> times; the vertex array and the instance
    /// attribute must be bound.</summary>
    public static void DrawInstanced(in RMesh mesh, int instances)
    {
        if (HasIndices(mesh))
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instances);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, instances);
    }

    /// <summary>Draws the mesh's triangles once; the vertex array must be bound.</summary>
    public static void Draw(in RMesh mesh)
    {
        if (HasIndices(mesh)) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }
}
