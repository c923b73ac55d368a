using System.Collections.Concurrent;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// The soft shapes characters are made of, with their size and placement baked into the vertices so a
/// bone node can carry its part directly (no extra scaled child node per part). Meshes are pure data and
/// shared by every look and runtime: each distinct shape is made once (sizes rounded to millimetres).
/// </summary>
public static class ShapeMeshes
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>Number of distinct meshes made so far (all looks share them).</summary>
    public static int CachedCount => Cache.Count;

    /// <summary>A box of <paramref name="size"/> (metres) with edges rounded by <paramref name="radius"/>,
    /// centred at <paramref name="centre"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, Vector3 centre = default, int segments = 4)
    {
        string key = $"box {Key(size)} r{Mm(radius)} at {Key(centre)} s{segments}";
        return Cache.GetOrAdd(key, k => WithLod(MakeRoundedBox(k, size, radius, centre, segments),
            segments > LodSegments ? () => RoundedBox(size, radius, centre, LodSegments) : null));
    }

    /// <summary>
    /// A tapered capsule from the origin straight down to y = -<paramref name="length"/>: a sphere of
    /// <paramref name="topRadius"/> round the origin joined to one of <paramref name="bottomRadius"/> round the
    /// lower end. Limbs use it so the rounded ends cover the joints when they bend. <paramref name="depthScale"/>
    /// flattens it front to back.
    /// </summary>
    public static Mesh Limb(float length, float topRadius, float bottomRadius, float depthScale = 1f)
    {
        string key = $"limb {Mm(length)} {Mm(topRadius)} {Mm(bottomRadius)} d{Mm(depthScale)}";
        return Cache.GetOrAdd(key, k => WithLod(MakeLimb(k, length, topRadius, bottomRadius, depthScale, 14, 6),
            () => Cache.GetOrAdd(k + " lod", l => MakeLimb(l, length, topRadius, bottomRadius, depthScale, 8, 3))));
    }

    /// <summary>An ellipsoid with half extents <paramref name="radii"/>, centred at <paramref name="centre"/>.</summary>
    public static Mesh Ellipsoid(Vector3 radii, Vector3 centre = default, int segments = 16)
    {
        string key = $"ellipsoid {Key(radii)} at {Key(centre)} s{segments}";
        return Cache.GetOrAdd(key, k => WithLod(MakeEllipsoid(k, radii, centre, segments),
            segments > LodEllipsoidSegments ? () => Ellipsoid(radii, centre, LodEllipsoidSegments) : null));
    }

    /// <summary>An upright cone (or cut cone) standing on y = 0 with base radius <paramref name="bottomRadius"/>.</summary>
    public static Mesh Cone(float height, float bottomRadius, float topRadius = 0f, int segments = 20)
    {
        string key = $"cone {Mm(height)} {Mm(bottomRadius)} {Mm(topRadius)} s{segments}";
        return Cache.GetOrAdd(key, k => MakeCone(k, height, bottomRadius, topRadius, segments));
    }

    // The stand-ins drawn when a part is small on screen: a quarter of the triangles or fewer.
    private const int LodSegments = 2, LodEllipsoidSegments = 10;

    private static Mesh WithLod(Mesh mesh, Func<Mesh>? lod)
    {
        if (lod != null) mesh.Lod = lod();
        return mesh;
    }

    private static long Mm(float v) => (long)MathF.Round(v * 1000f);
    private static string Key(Vector3 v) => $"{Mm(v.X)},{Mm(v.Y)},{Mm(v.Z)}";

    private static Mesh MakeRoundedBox(string name, Vector3 size, float radius, Vector3 centre, int segments)
    {
        // A subdivided cube whose vertices are pushed onto the rounded surface: the point's nearest point
        // on the inner box plus the radius along the direction to it.
        int n = Math.Clamp(segments, 1, 16) * 2;
        var half = size * 0.5f;
        float r = Math.Clamp(radius, 0.001f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        var b = new MeshBuilder(6 * (n + 1) * (n + 1), 6 * n * n * 6);
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (fn, fu, fv) in faces)
        {
            int start = b.Count;
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    // Points spread so the rounded edge gets as many rows as the flat middle.
                    float a = Spread((float)i / n), c = Spread((float)j / n);
                    var p = (fn + fu * (a * 2f - 1f) + fv * (c * 2f - 1f)) * half;
                    var q = Vector3.Clamp(p, -inner, inner);
                    var d = p - q;
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : fn;
                    b.Vertex(q + normal * r + centre, normal, new Vector2((float)i / n, (float)j / n));
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int v0 = start + j * (n + 1) + i;
                    b.Quad(v0, v0 + 1, v0 + n + 2, v0 + n + 1);
                }
        }
        return b.Build(name);
    }

    // Eases lattice coordinates towards the faces' edges.
    private static float Spread(float t) => 0.5f - 0.5f * MathF.Cos(t * MathF.PI);

    private static Mesh MakeLimb(string name, float length, float r0, float r1, float depth, int around, int rings)
    {
        var b = new MeshBuilder((around + 1) * (2 * rings + 2), around * (2 * rings + 1) * 6);
        // The side is tangent to both spheres; with unequal radii the tangent points shift along the axis.
        float slope = length > 1e-4f ? (r0 - r1) / length : 0f;
        float tilt = MathF.Asin(Math.Clamp(slope, -0.95f, 0.95f));
        for (int row = 0; row <= 2 * rings + 1; row++)
        {
            bool top = row <= rings;
            int k = top ? row : row - 1;
            // Latitude from the top pole (0) to the bottom pole (PI), with the seam at the tangent angle.
            float eq = MathF.PI * 0.5f - tilt;
            float phi = top ? eq * k / rings : eq + (MathF.PI - eq) * (k - rings) / (float)rings;
            float r = top ? r0 : r1;
            float cy = top ? 0f : -length;
            for (int i = 0; i <= around; i++)
            {
                float a = MathF.Tau * i / around;
                var nrm = new Vector3(MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(phi), MathF.Cos(a) * MathF.Sin(phi));
                var pos = new Vector3(nrm.X * r, cy + nrm.Y * r, nrm.Z * r * depth);
                var n = Vector3.Normalize(new Vector3(nrm.X, nrm.Y, depth > 1e-3f ? nrm.Z / depth : nrm.Z));
                b.Vertex(pos, n, new Vector2((float)i / around, (float)row / (2 * rings + 1)));
            }
        }
        for (int j = 0; j <= 2 * rings; j++)
            for (int i = 0; i < around; i++)
            {
                int a = j * (around + 1) + i, below = a + around + 1;
                b.Quad(a, a + 1, below + 1, below);
            }
        return b.Build(name);
    }

    private static Mesh MakeEllipsoid(string name, Vector3 radii, Vector3 centre, int segments)
    {
        int s = Math.Clamp(segments, 6, 64), rings = Math.Max(4, s / 2);
        var b = new MeshBuilder((s + 1) * (rings + 1), s * rings * 6);
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;
            for (int i = 0; i <= s; i++)
            {
                float a = MathF.Tau * i / s;
                var u = new Vector3(MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(phi), MathF.Cos(a) * MathF.Sin(phi));
                var n = Vector3.Normalize(u / Vector3.Max(radii, new Vector3(1e-4f)));
                b.Vertex(u * radii + centre, n, new Vector2((float)i / s, (float)j / rings));
            }
        }
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < s; i++)
            {
                int a = j * (s + 1) + i, below = a + s + 1;
                b.Quad(a, a + 1, below + 1, below);
            }
        return b.Build(name);
    }

    private static Mesh MakeCone(string name, float height, float r0, float r1, int segments)
    {
        int s = Math.Clamp(segments, 3, 64);
        var b = new MeshBuilder((s + 1) * 2 + (s + 2) * 2, s * 12);
        float slant = MathF.Atan2(r0 - r1, height);
        for (int k = 0; k <= 1; k++)
            for (int i = 0; i <= s; i++)
            {
                float a = MathF.Tau * i / s;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var n = Vector3.Normalize(dir * MathF.Cos(slant) + Vector3.UnitY * MathF.Sin(slant));
                float r = k == 0 ? r0 : r1;
                b.Vertex(dir * MathF.Max(r, 0.0005f) + Vector3.UnitY * (k * height), n, new Vector2((float)i / s, 1 - k));
            }
        for (int i = 0; i < s; i++) b.Quad(i, i + 1, s + 2 + i, s + 1 + i);
        Cap(b, s, 0f, r0, -Vector3.UnitY);
        if (r1 > 0.0005f) Cap(b, s, height, r1, Vector3.UnitY);
        return b.Build(name);
    }

    private static void Cap(MeshBuilder b, int s, float y, float r, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int i = 0; i <= s; i++)
        {
            float a = MathF.Tau * i / s;
            b.Vertex(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), normal, new Vector2(0.5f, 0.5f));
        }
        for (int i = 0; i < s; i++) b.Triangle(centre, first + i, first + i + 1);
    }
}
