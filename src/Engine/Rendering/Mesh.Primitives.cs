using System.Numerics;

namespace PlankRacers.Engine;

// Primitive meshes, all unit-sized and centred on the origin (the plane lies at y = 0).
// Winding: the world is left-handed, so a front face winds clockwise seen from outside and
// Cross(b - a, c - a) of a triangle (a, b, c) points out of the surface, along its normals.
// Texture coordinates: u to the right and v from the top of the texture (v = 0 is the top row),
// so a texture shows upright on each side face seen from outside.
public sealed partial class Mesh
{
    /// <summary>A 1×1×1 cube: 24 vertices (flat normals per face), each face mapped to the whole texture.</summary>
    public static Mesh Box(string name = "Box")
    {
        var b = new MeshBuilder(24, 36);
        // Normal, then the face's up direction as seen from outside.
        b.Face(Vector3.UnitX, Vector3.UnitY);
        b.Face(-Vector3.UnitX, Vector3.UnitY);
        b.Face(Vector3.UnitZ, Vector3.UnitY);
        b.Face(-Vector3.UnitZ, Vector3.UnitY);
        b.Face(Vector3.UnitY, Vector3.UnitZ);
        b.Face(-Vector3.UnitY, -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>
    /// A flat rectangle in the xz plane facing +y, <paramref name="width"/> along x and
    /// <paramref name="depth"/> along z, split into <paramref name="subdivisions"/> cells a side
    /// (water waves need some). u runs along +x, v from the far (+z) edge to the near one.
    /// </summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1, string name = "Plane")
    {
        int n = Math.Clamp(subdivisions, 1, 255);
        var b = new MeshBuilder((n + 1) * (n + 1), n * n * 6);
        for (int j = 0; j <= n; j++)
        {
            float v = (float)j / n;
            for (int i = 0; i <= n; i++)
            {
                float u = (float)i / n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i;
                b.Quad(a, a + 1, a + n + 2, a + n + 1);
            }
        return b.Build(name);
    }

    /// <summary>A quad of 1×1 in the xy plane facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new MeshBuilder(4, 6);
        b.Face(-Vector3.UnitZ, Vector3.UnitY, offset: 0f);
        return b.Build(name);
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, with flat caps. The side wraps the texture once around.</summary>
    public static Mesh Cylinder(int segments = 24, string name = "Cylinder")
    {
        int s = Math.Clamp(segments, 3, 1024);
        var b = new MeshBuilder((s + 1) * 2 + (s + 1) * 2, s * 12);
        for (int k = 0; k <= 1; k++)
            for (int i = 0; i <= s; i++)
            {
                var (dir, u) = Around(i, s);
                b.Vertex(dir * 0.5f + new Vector3(0, k == 0 ? 0.5f : -0.5f, 0), dir, new Vector2(u, k));
            }
        for (int i = 0; i < s; i++) b.Quad(s + 1 + i, s + 2 + i, i + 1, i);
        Cap(b, s, 0.5f, Vector3.UnitY);
        Cap(b, s, -0.5f, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A sphere of diameter 1 made of <paramref name="segments"/> slices and <paramref name="rings"/> stacks;
    /// one of more than 12 slices gets a stand-in of half as many (<see cref="Lod"/>).</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16, string name = "Sphere")
    {
        var sphere = MakeSphere(segments, rings, name);
        if (segments > 12) sphere.Lod = MakeSphere(segments / 2, Math.Max(4, rings / 2), name + " far");
        return sphere;
    }

    private static Mesh MakeSphere(int segments, int rings, string name)
    {
        int s = Math.Clamp(segments, 3, 1024), r = Math.Clamp(rings, 2, 1024);
        var b = new MeshBuilder((s + 1) * (r + 1), s * r * 6);
        for (int j = 0; j <= r; j++)
        {
            float phi = MathF.PI * j / r; // 0 at the top
            for (int i = 0; i <= s; i++)
            {
                var (dir, u) = Around(i, s);
                var n = new Vector3(dir.X * MathF.Sin(phi), MathF.Cos(phi), dir.Z * MathF.Sin(phi));
                b.Vertex(n * 0.5f, n, new Vector2(u, (float)j / r));
            }
        }
        Grid(b, 0, s, r);
        return b.Build(name);
    }

    /// <summary>
    /// A capsule along y: diameter 1 and <paramref name="height"/> from tip to tip (at least 1; the
    /// default 2 gives a cylinder part of height 1). v runs from the top tip to the bottom one.
    /// </summary>
    public static Mesh Capsule(float height = 2f, int segments = 24, int rings = 8, string name = "Capsule")
    {
        int s = Math.Clamp(segments, 3, 1024), r = Math.Clamp(rings, 1, 512);
        float half = MathF.Max(height, 1f) * 0.5f - 0.5f; // centre height of each hemisphere
        float total = half * 2f + MathF.PI * 0.5f;          // length along the profile, for v
        var b = new MeshBuilder((s + 1) * (2 * r + 2), s * (2 * r + 1) * 6);
        // Rows: r + 1 for the top hemisphere (tip to equator), then r + 1 for the bottom one.
        for (int row = 0; row <= 2 * r + 1; row++)
        {
            bool top = row <= r;
            int k = top ? row : row - 1;                    // ring 0..2r over both hemispheres
            float phi = MathF.PI * 0.5f * k / r;             // 0 at the top tip, PI at the bottom tip
            float y = MathF.Cos(phi) * 0.5f + (top ? half : -half);
            float profile = top ? phi * 0.5f : phi * 0.5f + half * 2f;
            for (int i = 0; i <= s; i++)
            {
                var (dir, u) = Around(i, s);
                var n = new Vector3(dir.X * MathF.Sin(phi), MathF.Cos(phi), dir.Z * MathF.Sin(phi));
                b.Vertex(new Vector3(n.X * 0.5f, y, n.Z * 0.5f), n, new Vector2(u, profile / total));
            }
        }
        Grid(b, 0, s, 2 * r + 1);
        return b.Build(name);
    }

    /// <summary>Recomputes smooth normals from the triangles (area-weighted), then <see cref="Apply"/>.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            Normals[a] += n; Normals[b] += n; Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
        {
            float len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
        Apply();
    }

    // Direction in the xz plane for column i of s, going clockwise seen from above, and its u.
    private static (Vector3 Dir, float U) Around(int i, int s)
    {
        float a = MathF.Tau * i / s;
        return (new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), (float)i / s);
    }

    private static void Cap(MeshBuilder b, int s, float y, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int i = 0; i <= s; i++)
        {
            var (dir, _) = Around(i, s);
            b.Vertex(dir * 0.5f + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f));
        }
        for (int i = 0; i < s; i++) b.Triangle(centre, first + i, first + i + 1);
    }

    // Quads between consecutive rows of (s + 1) vertices, rows from the top down.
    private static void Grid(MeshBuilder b, int start, int s, int rows)
    {
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < s; i++)
            {
                int a = start + j * (s + 1) + i, below = a + s + 1;
                b.Quad(a, a + 1, below + 1, below);
            }
    }
}
