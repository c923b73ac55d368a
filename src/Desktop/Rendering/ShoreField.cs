using System.Numerics;
using EMesh = PlankRacers.Engine.Mesh;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// How far the water lies from the nearest island's edge, for the foam: which triangles of a water surface come
/// close enough to an island to carry foam, and a picture of the distance over the islands' surroundings that
/// those triangles read per pixel (narrow channels between islands are finer than the water's triangles).
/// Islands are rectangles on the water: centre x, centre z, half width, half length.
/// </summary>
internal static class ShoreField
{
    /// <summary>Metres a texel of the distance picture covers.</summary>
    public const float Texel = 0.25f;

    /// <summary>Distances the picture holds, metres: from <see cref="Nearest"/> (over land) to the foam's reach.</summary>
    public const float Nearest = -0.5f;

    /// <summary>The widest distance picture, texels a side.</summary>
    public const int MaxSide = 4096;

    /// <summary>Signed distance from <paramref name="p"/> (world x, z) to the nearest island's edge; far away when there are none.</summary>
    public static float Distance(Vector2 p, ReadOnlySpan<Vector4> islands)
    {
        float d = 1e4f;
        foreach (var r in islands) d = MathF.Min(d, Distance(p, r));
        return d;
    }

    private static float Distance(Vector2 p, Vector4 r)
    {
        var q = Vector2.Abs(p - new Vector2(r.X, r.Y)) - new Vector2(r.Z, r.W);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>
    /// Fills <paramref name="order"/> with the triangles (three vertex indices each) of <paramref name="mesh"/> placed by
    /// <paramref name="world"/>: first those of open water, then the <paramref name="shoreTriangles"/> that may come
    /// within <paramref name="reach"/> of a shore anywhere inside them.
    /// </summary>
    public static void Split(EMesh mesh, in Matrix4x4 world, ReadOnlySpan<Vector4> islands, float reach,
        Span<ushort> order, out int shoreTriangles)
    {
        var positions = mesh.Positions;
        var world3 = System.Buffers.ArrayPool<Vector3>.Shared.Rent(positions.Length);
        var distance = System.Buffers.ArrayPool<float>.Shared.Rent(positions.Length);
        try
        {
            for (int v = 0; v < positions.Length; v++)
            {
                world3[v] = Vector3.Transform(positions[v], world);
                distance[v] = Distance(new Vector2(world3[v].X, world3[v].Z), islands);
            }
            var idx = mesh.Indices;
            int triangles = idx.Length / 3, open = 0, shore = 0;
            for (int t = 0; t < triangles; t++)
            {
                int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
                Vector3 pa = world3[a], pb = world3[b], pc = world3[c];
                float edge = MathF.Max(Vector3.Distance(pa, pb), MathF.Max(Vector3.Distance(pb, pc), Vector3.Distance(pc, pa)));
                // The distance changes by at most a metre a metre, and no point of a triangle lies further than
                // its longest edge from a corner: far triangles are told apart by their corners alone, the rest
                // are measured exactly against each island close enough.
                float nearest = MathF.Min(distance[a], MathF.Min(distance[b], distance[c]));
                bool near = nearest < reach
                    || (nearest < reach + edge && Near(new Vector2(pa.X, pa.Z), new Vector2(pb.X, pb.Z), new Vector2(pc.X, pc.Z), islands, reach));
                int at = near ? (triangles - 1 - shore++) * 3 : open++ * 3;
                order[at] = (ushort)a; order[at + 1] = (ushort)b; order[at + 2] = (ushort)c;
            }
            shoreTriangles = shore;
        }
        finally
        {
            System.Buffers.ArrayPool<Vector3>.Shared.Return(world3);
            System.Buffers.ArrayPool<float>.Shared.Return(distance);
        }
    }

    /// <summary>Whether any point of the triangle (a, b, c) lies within <paramref name="reach"/> of an island.</summary>
    private static bool Near(Vector2 a, Vector2 b, Vector2 c, ReadOnlySpan<Vector4> islands, float reach)
    {
        Span<Vector2> tri = stackalloc Vector2[] { a, b, c };
        Span<Vector2> box = stackalloc Vector2[4];
        foreach (var r in islands)
        {
            box[0] = new Vector2(r.X - r.Z, r.Y - r.W); box[1] = new Vector2(r.X + r.Z, r.Y - r.W);
            box[2] = new Vector2(r.X + r.Z, r.Y + r.W); box[3] = new Vector2(r.X - r.Z, r.Y + r.W);
            // Two convex shapes overlap when a corner of one lies in the other or their edges cross; apart, they are
            // as far as their nearest pair of edges.
            if (Distance(a, r) <= 0f || Inside(box[0], a, b, c)) return true;
            for (int i = 0; i < 3; i++)
                for (int k = 0; k < 4; k++)
                    if (SegmentDistance(tri[i], tri[(i + 1) % 3], box[k], box[(k + 1) % 4]) < reach) return true;
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return (d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f);
    }

    private static float SegmentDistance(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        // Crossing segments touch.
        float d1 = Cross(q - p, r - p), d2 = Cross(q - p, s - p), d3 = Cross(s - r, p - r), d4 = Cross(s - r, q - r);
        if (((d1 > 0f) != (d2 > 0f)) && ((d3 > 0f) != (d4 > 0f))) return 0f;
        return MathF.Min(MathF.Min(PointSegment(p, r, s), PointSegment(q, r, s)), MathF.Min(PointSegment(r, p, q), PointSegment(s, p, q)));
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Where the distance picture of <paramref name="islands"/> lies (x, z of its corner, metres a texel)
    /// and its size in texels; zero size without islands.</summary>
    public static (Vector2 Origin, float Texel, int Width, int Height) Extent(ReadOnlySpan<Vector4> islands, float reach)
    {
        if (islands.IsEmpty) return (Vector2.Zero, Texel, 0, 0);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in islands)
        {
            min = Vector2.Min(min, new Vector2(r.X - r.Z, r.Y - r.W));
            max = Vector2.Max(max, new Vector2(r.X + r.Z, r.Y + r.W));
        }
        min -= new Vector2(reach + 1f);
        max += new Vector2(reach + 1f);
        var size = max - min;
        float texel = MathF.Max(Texel, MathF.Max(size.X, size.Y) / MaxSide);
        return (min, texel, (int)MathF.Ceiling(size.X / texel), (int)MathF.Ceiling(size.Y / texel));
    }

    /// <summary>
    /// Paints the distance to the nearest island into <paramref name="texels"/> (rows along z), each texel's distance
    /// from <see cref="Nearest"/> to <paramref name="reach"/> as 0 to 255; texels further than the reach from every
    /// island read 255. Each island only paints the texels within its reach.
    /// </summary>
    public static void Bake(ReadOnlySpan<Vector4> islands, float reach, (Vector2 Origin, float Texel, int Width, int Height) at, Span<byte> texels)
    {
        texels.Fill(255);
        float range = reach - Nearest;
        foreach (var r in islands)
        {
            int x0 = Math.Max(0, (int)((r.X - r.Z - reach - at.Origin.X) / at.Texel));
            int x1 = Math.Min(at.Width - 1, (int)((r.X + r.Z + reach - at.Origin.X) / at.Texel) + 1);
            int z0 = Math.Max(0, (int)((r.Y - r.W - reach - at.Origin.Y) / at.Texel));
            int z1 = Math.Min(at.Height - 1, (int)((r.Y + r.W + reach - at.Origin.Y) / at.Texel) + 1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = at.Origin + new Vector2(x + 0.5f, z + 0.5f) * at.Texel;
                    float d = Math.Clamp((Distance(p, r) - Nearest) / range, 0f, 1f);
                    byte v = (byte)MathF.Round(d * 255f);
                    ref byte texel = ref texels[z * at.Width + x];
                    if (v < texel) texel = v;
                }
        }
    }
}
