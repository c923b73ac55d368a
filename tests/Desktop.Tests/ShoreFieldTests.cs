using System.Numerics;
using PlankRacers.Desktop.Rendering;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>The distance to the shore the water's foam is drawn from.</summary>
public class ShoreFieldTests
{
    // Two islands: 10 × 4 m round (0, 0), and 2 × 2 m round (9, 0), a 3 m channel between them.
    private static readonly Vector4[] Islands = { new(0, 0, 5, 2), new(9, 0, 1, 1) };

    [Theory]
    [InlineData(0f, 0f, -2f)]     // the middle of the big island: 2 m from its long sides
    [InlineData(0f, 2f, 0f)]      // on its edge
    [InlineData(0f, 3.5f, 1.5f)]  // off its long side
    [InlineData(8f, 5f, 4f)]      // off the big island's corner (3, 4 away): round, not square
    [InlineData(6.5f, 0f, 1.5f)]  // in the channel, nearer the big island
    [InlineData(7.5f, 0f, 0.5f)]  // in the channel, nearer the small one
    [InlineData(9f, 0f, -1f)]     // inside the small island
    public void DistanceIsSignedAndToTheNearestIsland(float x, float z, float expected)
    {
        Assert.Equal(expected, ShoreField.Distance(new Vector2(x, z), Islands), 4);
        Assert.True(ShoreField.Distance(new Vector2(x, z), ReadOnlySpan<Vector4>.Empty) > 1000f);
    }

    [Fact]
    public void TrianglesNearAShoreComeLastAndOpenWaterFirst()
    {
        var water = Mesh.Plane(60f, 60f, 30); // 2 m cells
        var world = Matrix4x4.CreateTranslation(1f, -0.5f, 0f);
        var order = new ushort[water.Indices.Length];
        ShoreField.Split(water, world, Islands, Shaders.FoamReach, order, out int shore);

        int triangles = water.Indices.Length / 3;
        Assert.InRange(shore, 1, triangles / 4);
        // The same triangles, each once.
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t < triangles; t++) seen.Add((water.Indices[t * 3], water.Indices[t * 3 + 1], water.Indices[t * 3 + 2]));
        for (int t = 0; t < triangles; t++) Assert.True(seen.Remove((order[t * 3], order[t * 3 + 1], order[t * 3 + 2])));
        Assert.Empty(seen);

        // No point of an open triangle comes within the foam's reach; judged at its corners, edge middles and centre.
        for (int t = 0; t < triangles; t++)
        {
            var p = new Vector3[3];
            for (int k = 0; k < 3; k++) p[k] = Vector3.Transform(water.Positions[order[t * 3 + k]], world);
            var samples = new[] { p[0], p[1], p[2], (p[0] + p[1]) / 2, (p[1] + p[2]) / 2, (p[2] + p[0]) / 2, (p[0] + p[1] + p[2]) / 3 };
            float nearest = samples.Min(s => ShoreField.Distance(new Vector2(s.X, s.Z), Islands));
            if (t < triangles - shore) Assert.True(nearest >= Shaders.FoamReach, $"open triangle {t} comes within {nearest} m of a shore");
            else Assert.True(nearest < Shaders.FoamReach + 0.8f, $"shore triangle {t} lies {nearest} m from every shore");
        }
    }

    [Fact]
    public void TheDistancePictureHoldsTheNearestIslandsDistanceWithinTheReach()
    {
        float reach = Shaders.FoamReach;
        var at = ShoreField.Extent(Islands, reach);
        var texels = new byte[at.Width * at.Height];
        ShoreField.Bake(Islands, reach, at, texels);

        float Read(float x, float z)
        {
            int tx = (int)((x - at.Origin.X) / at.Texel), tz = (int)((z - at.Origin.Y) / at.Texel);
            return ShoreField.Nearest + texels[tz * at.Width + tx] / 255f * (reach - ShoreField.Nearest);
        }
        float tolerance = at.Texel; // a texel's centre may lie that far from the point read
        foreach (var (x, z) in new[] { (0f, 3f), (6.5f, 0.2f), (7.4f, -0.3f), (-5.9f, 2.7f), (9f, 1.6f) })
            Assert.Equal(ShoreField.Distance(new Vector2(x, z), Islands), Read(x, z), tolerance);
        Assert.Equal(ShoreField.Nearest, Read(0f, 0f), 3);  // over land: the nearest distance held
        Assert.Equal(reach, Read(0f, 5f), 3);               // out of reach: as far as it holds
        Assert.Equal(0, ShoreField.Extent(ReadOnlySpan<Vector4>.Empty, reach).Width);
    }
}
