using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Triangle mesh data made in code: positions, normals, texture coordinates, optional vertex colours
/// and triangle indices (three per triangle). <see cref="Version"/> tells the host to re-upload.
/// Front faces wind clockwise seen from outside (the world is left-handed): for a triangle (a, b, c),
/// Cross(b - a, c - a) points out of the surface. Texture v = 0 is the top row of the texture.
/// </summary>
public sealed partial class Mesh : ISharedAsset
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException($"Mesh '{name}': every vertex needs a position, a normal and a texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': indices must come in threes.");
        foreach (var i in indices)
            if ((uint)i >= positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
        Name = name; Positions = positions; Normals = normals; Uvs = uvs; Indices = indices; Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int Version { get; private set; } = 1;

    /// <summary>A simpler stand-in for the same shape (within the same bounds), drawn in its place where the mesh
    /// would cover only a few dozen pixels of the screen; null draws this mesh at every size.</summary>
    public Mesh? Lod { get; set; }

    public void Apply() { RecalculateBounds(); Version++; }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = Positions[0], max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
    }
}
