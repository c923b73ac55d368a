using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>The renderer culls by winding, so every primitive must wind its triangles the way its normals point.</summary>
public class MeshPrimitiveTests
{
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "box", new Vector3(1, 1, 1) },
        { "plane", new Vector3(3, 0, 2) },
        { "quad", new Vector3(1, 1, 0) },
        { "cylinder", new Vector3(1, 1, 1) },
        { "sphere", new Vector3(1, 1, 1) },
        { "capsule", new Vector3(1, 2, 1) },
    };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(),
        "plane" => Mesh.Plane(3, 2, 4),
        "quad" => Mesh.Quad(),
        "cylinder" => Mesh.Cylinder(12), // a multiple of 4 puts vertices on the x and z axes
        "sphere" => Mesh.Sphere(12, 8),
        _ => Mesh.Capsule(2f, 12, 4),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesAreUnitSizedCentredAndWoundOutwards(string kind, Vector3 size)
    {
        var m = Make(kind);
        AssertClose(size, m.BoundsMax - m.BoundsMin);
        AssertClose(Vector3.Zero, (m.BoundsMax + m.BoundsMin) * 0.5f);

        int faces = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // collapsed at a pole
            faces++;
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{kind}: triangle {t / 3} winds against its normals");
            // Closed shapes: the face also points away from the centre.
            if (kind is not ("plane" or "quad"))
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{kind}: triangle {t / 3} faces inwards");
        }
        Assert.True(faces > 0);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (var uv in m.Uvs) { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); }
    }

    [Fact]
    public void BoxFacesShowTheTextureUprightSeenFromOutside()
    {
        var m = Mesh.Box();
        // On each side face, v = 0 (the texture's top row) is at the top.
        for (int v = 0; v < m.Positions.Length; v++)
        {
            if (MathF.Abs(m.Normals[v].Y) > 0.5f) continue;
            Assert.Equal(m.Positions[v].Y > 0 ? 0f : 1f, m.Uvs[v].Y);
        }
        // Seen from the front (-z), u grows towards +x; seen from the right (+x), towards +z.
        for (int v = 0; v < m.Positions.Length; v++)
        {
            if (m.Normals[v] == -Vector3.UnitZ) Assert.Equal(m.Positions[v].X > 0 ? 1f : 0f, m.Uvs[v].X);
            if (m.Normals[v] == Vector3.UnitX) Assert.Equal(m.Positions[v].Z > 0 ? 1f : 0f, m.Uvs[v].X);
        }
    }

    [Fact]
    public void RecalculatedNormalsFollowTheWinding()
    {
        var m = Mesh.Sphere(12, 8);
        var before = m.Version;
        Array.Fill(m.Normals, Vector3.Zero);
        m.RecalculateNormals();
        Assert.True(m.Version > before);
        for (int i = 0; i < m.Positions.Length; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i]) > 0.4f, $"vertex {i} normal points inwards");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
