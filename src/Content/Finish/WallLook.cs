using System.Collections.Concurrent;
using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;

namespace PlankRacers.Content.Finish;

/// <summary>
/// How a climbing wall looks: a block with bevelled edges built of sandstone courses, the texture laid
/// on in world units (one texture a <see cref="Tile"/> of wall) so blocks keep their size on walls of any
/// size, and the bevels catch the light along every edge.
/// </summary>
public static class WallLook
{
    /// <summary>World units one texture covers, across and up.</summary>
    public const float Tile = 1.6f;
    /// <summary>Radius of the bevel round every edge, world units.</summary>
    public const float Bevel = 0.12f;

    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>The sandstone the walls are built of.</summary>
    public static readonly Material Stone = new("Wall sandstone", Color.White, StoneTexture());

    /// <summary>A wall of <paramref name="size"/> with bevelled edges, shared by walls of one size.</summary>
    public static Mesh For(Vector3 size) =>
        Meshes.GetOrAdd($"wall {size.X:0.###} {size.Y:0.###} {size.Z:0.###}", name => Build(name, size));

    // A subdivided cube pushed onto a box with rounded edges (as the characters' rounded boxes are),
    // each face mapped by its own world position so the courses line up round the corners.
    private static Mesh Build(string name, Vector3 size)
    {
        const int n = 6;
        var half = size * 0.5f;
        float r = Math.Clamp(Bevel, 0.001f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        var b = new MeshBuilder(6 * (n + 1) * (n + 1), 6 * n * n * 6);
        // Each face's normal and its up as seen from outside; its right follows (a left-handed world).
        (Vector3 N, Vector3 V)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        };
        foreach (var (fn, fv) in faces)
        {
            var fu = Vector3.Cross(fv, -fn);
            int start = b.Count;
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    // Lattice points crowd towards the edges, where the bevel bends.
                    float a = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n), c = 0.5f - 0.5f * MathF.Cos(MathF.PI * j / n);
                    var p = (fn + fu * (a * 2f - 1f) + fv * (c * 2f - 1f)) * half;
                    var q = Vector3.Clamp(p, -inner, inner);
                    var d = p - q;
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : fn;
                    var at = q + normal * r;
                    // v runs down the texture while the wall runs up.
                    b.Vertex(at, normal, new Vector2(Vector3.Dot(at, fu), -Vector3.Dot(at + half, fv)) / Tile);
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

    // Sandstone courses: four rows of blocks, every other row offset by half a block, each block a shade
    // of its own, lighter along its top edge and darker along its bottom, with pale mortar between.
    private static Texture StoneTexture() => new Texture("Wall sandstone", 128, 128).Fill((u, v) =>
    {
        const int rows = 4, perRow = 2;
        float y = v * rows;
        int row = (int)MathF.Floor(y);
        float fy = y - row;
        float x = u * perRow + (row % 2) * 0.5f;
        int col = (int)MathF.Floor(x);
        float fx = x - col;
        var baseColour = Color.FromHex("#D9BF94");
        float shade = 0.9f + 0.16f * Paint.Hash(((col % perRow) + perRow) % perRow, row, 11) + 0.05f * (Paint.Fbm(u, v, 8, 3) - 0.5f);
        var c = baseColour * shade;
        // Relief: light catches each block's upper edge, its lower edge lies in shadow.
        if (fy < 0.12f) c = Color.Lerp(c, Color.FromHex("#F2E2C2"), 0.5f * (1f - fy / 0.12f));
        if (fy > 0.82f) c = Color.Lerp(c, Color.FromHex("#A88E66"), 0.6f * ((fy - 0.82f) / 0.18f));
        float mortar = MathF.Min(MathF.Min(fx, 1f - fx) * perRow * 2f, MathF.Min(fy, 1f - fy));
        var joint = Color.FromHex("#BBA27A");
        return Color.Lerp(joint, c, Paint.Inside(mortar - 0.035f, 0.02f)).WithAlpha(1f);
    });
}
