using System.Numerics;
using PlankRacers.Content.Racers;
using PlankRacers.Engine;

namespace PlankRacers.Content.Art;

/// <summary>
/// Plank meshes made in code. Every mesh fills the unit cube around the origin, like the box it
/// replaces, because a plank's mesh node is scaled to <see cref="RacerTemplates.PlankSize"/>; sizes
/// below are given in metres and divided by that size, so bevels and nails keep their real shape.
/// </summary>
internal static class PlankMeshes
{
    private static Vector3 Size => RacerTemplates.PlankSize;

    /// <summary>One board with chamfered edges.</summary>
    public static Mesh Bevelled(string name, float bevel = 0.025f)
    {
        var b = new PartBuilder();
        b.ChamferBox(Vector3.Zero, Size, bevel, Color.White);
        return b.Build(name);
    }

    /// <summary>Two narrower boards side by side with a gap, nailed down at both ends.</summary>
    public static Mesh Nailed(string name)
    {
        var b = new PartBuilder();
        float depth = Size.Z * 0.5f - 0.01f;
        var nail = new Color(0.32f, 0.32f, 0.36f);
        for (int side = -1; side <= 1; side += 2)
        {
            float z = side * (depth * 0.5f + 0.01f);
            b.ChamferBox(new Vector3(0, 0, z), new Vector3(Size.X, Size.Y, depth), 0.015f, Color.White);
            for (int end = -1; end <= 1; end += 2)
                b.ChamferBox(new Vector3(end * (Size.X * 0.5f - 0.09f), Size.Y * 0.5f + 0.006f, z), new Vector3(0.045f, 0.014f, 0.045f), 0.008f, nail);
        }
        return WithLod(b.Build(name), name, Color.White);
    }

    /// <summary>A slab of bricks in two staggered rows on a mortar bed, each brick a little different in shade.</summary>
    public static Mesh Bricks(string name, int seed)
    {
        var b = new PartBuilder();
        const float gap = 0.02f;
        b.ChamferBox(new Vector3(0, -0.01f, 0), Size - new Vector3(0.04f, 0.02f, 0.04f), 0.01f, new Color(0.85f, 0.82f, 0.76f));
        float rowDepth = (Size.Z - gap) * 0.5f;
        for (int row = 0; row < 2; row++)
        {
            float z = (row == 0 ? -1 : 1) * (rowDepth + gap) * 0.5f;
            // Row one: three whole bricks; row two: half, two whole, half.
            float[] widths = row == 0 ? new[] { 1f, 1f, 1f } : new[] { 0.5f, 1f, 1f, 0.5f };
            float unit = (Size.X - gap * (widths.Length - 1)) / widths.Sum();
            float x = -Size.X * 0.5f;
            for (int i = 0; i < widths.Length; i++)
            {
                float w = widths[i] * unit;
                float shade = 0.86f + 0.14f * Paint.Hash(row, i, seed);
                b.ChamferBox(new Vector3(x + w * 0.5f, 0, z), new Vector3(w, Size.Y, rowDepth), 0.012f, new Color(shade, shade, shade));
                x += w + gap;
            }
        }
        return WithLod(b.Build(name), name, new Color(0.92f, 0.92f, 0.92f));
    }

    /// <summary>Rounded cobbles in two rows, of slightly different heights and shades.</summary>
    public static Mesh Cobbles(string name, int seed)
    {
        var b = new PartBuilder();
        b.ChamferBox(new Vector3(0, -0.015f, 0), Size - new Vector3(0.06f, 0.03f, 0.06f), 0.01f, new Color(0.55f, 0.55f, 0.55f));
        const int across = 4;
        float w = Size.X / across, d = Size.Z / 2f;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < across; i++)
            {
                float h = Size.Y * (0.8f + 0.2f * Paint.Hash(i, row, seed));
                float shade = 0.8f + 0.2f * Paint.Hash(i, row, seed + 5);
                var at = new Vector3(-Size.X * 0.5f + w * (i + 0.5f), (h - Size.Y) * 0.5f, (row - 0.5f) * d);
                b.ChamferBox(at, new Vector3(w - 0.02f, h, d - 0.02f), 0.035f, new Color(shade, shade, shade * 1.02f));
            }
        return WithLod(b.Build(name), name, new Color(0.9f, 0.9f, 0.92f));
    }

    /// <summary>A thin plate with a rivet at each corner.</summary>
    public static Mesh Riveted(string name)
    {
        var b = new PartBuilder();
        b.ChamferBox(new Vector3(0, -0.004f, 0), Size - new Vector3(0, 0.008f, 0), 0.012f, Color.White);
        var rivet = new Color(0.75f, 0.75f, 0.8f);
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                b.ChamferBox(new Vector3(x * (Size.X * 0.5f - 0.07f), Size.Y * 0.5f - 0.002f, z * (Size.Z * 0.5f - 0.07f)),
                    new Vector3(0.05f, 0.02f, 0.05f), 0.012f, rivet);
        return WithLod(b.Build(name), name, Color.White);
    }

    /// <summary>An ingot: a block whose top is smaller than its base, with chamfered edges.</summary>
    public static Mesh Ingot(string name)
    {
        var b = new PartBuilder();
        b.Frustum(Vector3.Zero, Size, new Vector2(Size.X - 0.14f, Size.Z - 0.1f), Color.White);
        return b.Build(name);
    }

    /// <summary>Gives a plank of many parts a plain board in <paramref name="shade"/> as its stand-in far away, where
    /// its parts would be a pixel or two each.</summary>
    private static Mesh WithLod(Mesh mesh, string name, Color shade)
    {
        var b = new PartBuilder();
        b.ChamferBox(Vector3.Zero, Size, 0.015f, shade);
        mesh.Lod = b.Build(name + " far");
        return mesh;
    }

    /// <summary>Collects parts with vertex colours; triangles wind to face along their normals.</summary>
    private sealed class PartBuilder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> colors = new();
        private readonly List<int> indices = new();

        public Mesh Build(string name)
        {
            // Fit the parts to the unit box (nail heads and rivets stand proud of the board otherwise),
            // so every skin lies exactly where the plain board does.
            var min = positions.Aggregate(Vector3.Min);
            var max = positions.Aggregate(Vector3.Max);
            var centre = (min + max) * 0.5f;
            var inv = Vector3.One / Vector3.Max(max - min, new Vector3(1e-4f));
            var p = positions.Select(v => (v - centre) * inv).ToArray();
            // Scaling the mesh by the plank size later stretches normals by the inverse: pre-scale them.
            var n = normals.Select(v => Vector3.Normalize(v * Size)).ToArray();
            return new Mesh(name, p, n, uvs.ToArray(), indices.ToArray(), colors.ToArray());
        }

        /// <summary>A box of <paramref name="size"/> at <paramref name="centre"/> with its edges cut off by <paramref name="bevel"/> metres.</summary>
        public void ChamferBox(Vector3 centre, Vector3 size, float bevel, Color color)
        {
            var h = size * 0.5f;
            var bv = Vector3.Min(new Vector3(bevel), h * 0.95f);
            var inner = h - bv;
            // Faces.
            for (int axis = 0; axis < 3; axis++)
                for (int s = -1; s <= 1; s += 2)
                {
                    var n = Axis(axis) * s;
                    int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
                    Vector3 Corner(int u, int v) => centre + n * Get(h, axis) + Axis(a1) * (u * Get(inner, a1)) + Axis(a2) * (v * Get(inner, a2));
                    Quad(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), n, color);
                }
            // Edges: one strip for each pair of faces that meet.
            for (int i = 0; i < 3; i++)
                for (int j = i + 1; j < 3; j++)
                {
                    int k = 3 - i - j;
                    for (int si = -1; si <= 1; si += 2)
                        for (int sj = -1; sj <= 1; sj += 2)
                        {
                            var n = Vector3.Normalize(Axis(i) * (si * Get(bv, j)) + Axis(j) * (sj * Get(bv, i)));
                            Vector3 P(bool onI, int sk) => centre
                                + Axis(i) * (si * (onI ? Get(h, i) : Get(inner, i)))
                                + Axis(j) * (sj * (onI ? Get(inner, j) : Get(h, j)))
                                + Axis(k) * (sk * Get(inner, k));
                            Quad(P(true, -1), P(true, 1), P(false, 1), P(false, -1), n, color);
                        }
                }
            // Corners: a small triangle where three strips meet.
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                    {
                        var s = new Vector3(sx, sy, sz);
                        var n = Vector3.Normalize(s * new Vector3(bv.Y * bv.Z, bv.X * bv.Z, bv.X * bv.Y));
                        var a = centre + s * new Vector3(h.X, inner.Y, inner.Z);
                        var b = centre + s * new Vector3(inner.X, h.Y, inner.Z);
                        var c = centre + s * new Vector3(inner.X, inner.Y, h.Z);
                        Triangle(Vertex(a, n, color), Vertex(b, n, color), Vertex(c, n, color));
                    }
        }

        /// <summary>A block of <paramref name="size"/> whose top face is <paramref name="top"/> (x, z) metres.</summary>
        public void Frustum(Vector3 centre, Vector3 size, Vector2 top, Color color)
        {
            var h = size * 0.5f;
            Vector3 B(int x, int z) => centre + new Vector3(x * h.X, -h.Y, z * h.Z);
            Vector3 T(int x, int z) => centre + new Vector3(x * top.X * 0.5f, h.Y, z * top.Y * 0.5f);
            Quad(T(-1, -1), T(1, -1), T(1, 1), T(-1, 1), Vector3.UnitY, color);
            Quad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), -Vector3.UnitY, color);
            void Side(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
            {
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                if (Vector3.Dot(n, outward) < 0) n = -n;
                Quad(a, b, c, d, n, color);
            }
            Side(B(1, -1), B(1, 1), T(1, 1), T(1, -1), Vector3.UnitX);
            Side(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), -Vector3.UnitX);
            Side(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), Vector3.UnitZ);
            Side(B(-1, -1), B(1, -1), T(1, -1), T(-1, -1), -Vector3.UnitZ);
        }

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color)
        {
            int ia = Vertex(a, n, color), ib = Vertex(b, n, color), ic = Vertex(c, n, color), id = Vertex(d, n, color);
            Triangle(ia, ib, ic);
            Triangle(ia, ic, id);
        }

        private int Vertex(Vector3 p, Vector3 n, Color color)
        {
            positions.Add(p); normals.Add(n); colors.Add(color);
            uvs.Add(BoxUv(p, n));
            return positions.Count - 1;
        }

        private void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, normals[a]) < 0f) (b, c) = (c, b);
            indices.Add(a); indices.Add(b); indices.Add(c);
        }

        // Box projection over the whole plank: the top shows the texture across the full board, sides
        // show a strip of it, so grain and paint line up between parts.
        private static Vector2 BoxUv(Vector3 p, Vector3 n)
        {
            var q = new Vector3(p.X / Size.X + 0.5f, p.Y / Size.Y + 0.5f, p.Z / Size.Z + 0.5f);
            var a = Vector3.Abs(n);
            if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(q.X, 1f - q.Z);
            if (a.X >= a.Z) return new Vector2(q.Z, 1f - q.Y * 0.25f);
            return new Vector2(q.X, 1f - q.Y * 0.25f);
        }

        private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
        private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    }
}
