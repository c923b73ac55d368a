using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Collects vertices and triangles for a mesh made in code. Front faces wind so that
/// Cross(b - a, c - a) points out of the surface, which is what the renderer culls by.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions, normals;
    private readonly List<Vector2> uvs;
    private readonly List<int> indices;

    public MeshBuilder(int vertices, int indexCount)
    {
        positions = new(vertices); normals = new(vertices); uvs = new(vertices); indices = new(indexCount);
    }

    public int Count => positions.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle wound to face along its vertices' normals. One collapsed at a pole
    /// keeps its order: it draws nothing, but its vertices still take part in recalculated normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A square face of side 1 with its centre at normal × offset, mapped to the whole texture.</summary>
    public void Face(Vector3 normal, Vector3 up, float offset = 0.5f)
    {
        // Seen from outside (looking along -normal) in a left-handed world, right = up × forward.
        var right = Vector3.Cross(up, -normal);
        var centre = normal * offset;
        int tl = Vertex(centre - right * 0.5f + up * 0.5f, normal, new Vector2(0, 0));
        int tr = Vertex(centre + right * 0.5f + up * 0.5f, normal, new Vector2(1, 0));
        int br = Vertex(centre + right * 0.5f - up * 0.5f, normal, new Vector2(1, 1));
        int bl = Vertex(centre - right * 0.5f - up * 0.5f, normal, new Vector2(0, 1));
        Quad(tl, tr, br, bl);
    }

    public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
}
