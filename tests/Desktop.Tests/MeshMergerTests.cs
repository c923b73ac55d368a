using System.Numerics;
using PlankRacers.Desktop.Rendering;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>Merging placed meshes into one: world-space vertices, and the faces between touching solids left out.</summary>
public class MeshMergerTests
{
    private static readonly Mesh Box = Mesh.Box();

    private static Matrix4x4 Place(Vector3 at, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);

    public static TheoryData<string, Vector3, Vector3, int> Pairs => new()
    {
        // A second unit box placed at / sized as, and the triangles left out.
        { "side by side, touching", new Vector3(1, 0, 0), Vector3.One, 4 },
        { "side by side, 1 cm apart", new Vector3(1.01f, 0, 0), Vector3.One, 0 },
        { "overlapping", new Vector3(0.5f, 0, 0), Vector3.One, 0 },
        // A narrower base under a tile: the base's top is covered, the tile's bottom is not (its rim shows).
        { "narrower base below", new Vector3(0, -1, 0), new Vector3(0.98f, 1f, 0.98f), 2 },
        { "wider slab below", new Vector3(0, -1, 0), new Vector3(3f, 1f, 3f), 2 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void FacesBetweenTouchingSolidsAreLeftOut(string pair, Vector3 at, Vector3 size, int hidden)
    {
        var m = new MeshMerger();
        m.Add(Box, Matrix4x4.Identity, Color.White);
        m.Add(Box, Place(at, size), Color.White);
        m.Finish();
        Assert.True(hidden == m.HiddenTriangles, $"{pair}: {m.HiddenTriangles} triangles left out, expected {hidden}");
        Assert.Equal((24 - hidden) * 3, m.Indices.Length);
        // Only the vertices the kept triangles use remain, and every index points at one.
        Assert.Equal(48 - hidden / 2 * 4, m.Positions.Length);
        foreach (var i in m.Indices) Assert.InRange(i, 0, m.Positions.Length - 1);
    }

    [Fact]
    public void ARowOfTilesKeepsItsTopAndItsOutlineOnly()
    {
        var m = new MeshMerger();
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 3; z++)
                m.Add(Box, Place(new Vector3(x * 2, 0, z * 2), new Vector3(2, 1, 2)), Color.White);
        m.Finish();
        // 12 tiles: 17 shared side faces, two triangles each, on both tiles.
        Assert.Equal(17 * 2 * 2, m.HiddenTriangles);
        var up = 0;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var n = Vector3.Cross(m.Positions[idx[t + 1]] - m.Positions[idx[t]], m.Positions[idx[t + 2]] - m.Positions[idx[t]]);
            if (n.Y > 0.5f * n.Length()) up++;
        }
        Assert.Equal(12 * 2, up);
    }

    [Fact]
    public void BackToBackSheetsKeepBothSides()
    {
        // Two open quads in one plane facing opposite ways: a sign painted on both sides, not two solids.
        var m = new MeshMerger();
        m.Add(Mesh.Quad(), Matrix4x4.Identity, Color.White);
        m.Add(Mesh.Quad(), Matrix4x4.CreateRotationY(MathF.PI), Color.White);
        m.Finish();
        Assert.Equal(0, m.HiddenTriangles);
        Assert.Equal(12, m.Indices.Length);
    }

    [Fact]
    public void VerticesArePlacedTurnedAndTinted()
    {
        var m = new MeshMerger();
        var world = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        m.Add(Box, world, new Color(0.5f, 1f, 1f));
        m.Finish();
        for (int i = 0; i < m.Positions.Length; i++)
        {
            Assert.Equal(Vector3.Transform(Box.Positions[i], world), m.Positions[i]);
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            Assert.Equal(Box.Uvs[i], m.Uvs[i]);
            Assert.Equal(128, m.Colors[i * 4]);
            Assert.Equal(255, m.Colors[i * 4 + 1]);
        }
        // The +x face, turned a quarter about y, faces -z (and stays flat despite the stretch along x).
        int face = Array.FindIndex(Box.Normals, n => n == Vector3.UnitX);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, m.Normals[face]) < 1e-5f, $"normal {m.Normals[face]}");
    }

    [Fact]
    public void TheMergerStartsAfreshAfterClear()
    {
        var m = new MeshMerger();
        m.Add(Box, Matrix4x4.Identity, Color.White);
        m.Add(Box, Place(new Vector3(1, 0, 0), Vector3.One), Color.White);
        m.Finish();
        m.Clear();
        m.Add(Box, Place(new Vector3(5, 0, 0), Vector3.One), Color.White);
        m.Finish();
        Assert.Equal(0, m.HiddenTriangles);
        Assert.Equal(24, m.Positions.Length);
        Assert.Equal(36, m.Indices.Length);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), m.Positions.ToArray().Aggregate(Vector3.Max));
    }
}
