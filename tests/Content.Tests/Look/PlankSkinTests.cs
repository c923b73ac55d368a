/*
 * Checks the plank skins at three stages: the list the assets build, the geometry and icon pixels
 * of each skin, and a plank created in a running level. The first three tests share a helper that
 * builds the assets anew on each call, while the last takes its skins from the game manager of a
 * loaded level.
 */
using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Look;

[Collection("Game")]
public sealed class PlankSkinTests
{
    /// <summary>
    /// The host is disposed when this returns, so the tests read meshes, materials and icon pixels
    /// after their runtime has gone; that data must not depend on a live host.
    /// </summary>
    private static List<PlatformData> Skins(out ContentAssets assets)
    {
        using var host = new HeadlessHost();
        assets = new ContentAssets(host.Runtime);
        return assets.PlankSkins;
    }

    [Fact]
    public void EverySkinHasAMeshAMaterialAndItsOwnIconAndTheFirstIsThePlainWood()
    {
        var skins = Skins(out var assets);
        Assert.True(skins.Count >= 8, $"only {skins.Count} skins");
        // Compared by reference: the first skin must use the assets' own box and wood material,
        // not equal copies.
        Assert.Same(assets.Box, skins[0].PlatformMesh);
        Assert.Same(assets.WoodMat, skins[0].PlatformMat);
        Assert.All(skins, s =>
        {
            Assert.NotNull(s.PlatformMesh);
            Assert.NotNull(s.PlatformMat?.MainTexture);
            Assert.NotNull(s.Icon);
        });
        Assert.Equal(skins.Count, skins.Select(s => s.Icon!.Name).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(s => s.PlatformMat!.Name).Distinct().Count());
    }

    [Fact]
    public void SkinMeshesFillThePlankBoxAndFaceOutwards()
    {
        foreach (var skin in Skins(out _))
        {
            var m = skin.PlatformMesh!;
            // The mesh node is scaled to the plank size, so a skin fills the unit box like the plain board:
            // laid planks then meet edge to edge whatever their skin.
            Assert.All(m.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.501f && MathF.Abs(p.Y) <= 0.501f && MathF.Abs(p.Z) <= 0.501f, $"{m.Name} sticks out at {p}"));
            // Only the X and Z extents have a lower bound; a skin may be thinner than the box in
            // Y.
            Assert.True(m.BoundsMax.X - m.BoundsMin.X > 0.95f && m.BoundsMax.Z - m.BoundsMin.Z > 0.9f, $"{m.Name} is too small");
            // Triangles wind so the renderer's culling keeps their outer side.
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
                // The cross product of two edges points to the side from which the corners run
                // anticlockwise, and its length is twice the triangle's area.
                var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
                // A triangle with next to no area has no usable direction, and its dot product
                // would be near zero whatever its winding.
                if (face.LengthSquared() < 1e-12f) continue;
                // Only the sign matters, so neither the face vector nor the sum of the corner
                // normals is normalised.
                Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"{m.Name} triangle {t / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void IconsShowTheBoardOnATileWithClearCorners()
    {
        foreach (var skin in Skins(out _))
        {
            var tex = skin.Icon!.Texture;
            Assert.Equal(0, tex.GetPixel(1, 1).A, 2);
            // The board crosses the middle of the picture, opaque and not the backdrop colour.
            var centre = tex.GetPixel(tex.Width / 2, tex.Height / 2);
            // Sampled in the same column as the centre but 14 pixels from the end of the picture,
            // where the tile shows without the board.
            var backdrop = tex.GetPixel(tex.Width / 2, tex.Height - 14);
            Assert.Equal(1f, centre.A, 2);
            float diff = MathF.Abs(centre.R - backdrop.R) + MathF.Abs(centre.G - backdrop.G) + MathF.Abs(centre.B - backdrop.B);
            Assert.True(diff > 0.1f, $"{skin.Icon.Name}: no board in the middle");
        }
    }

    [Fact]
    public void APlankTakenWithASkinWearsItsMeshAndMaterial()
    {
        using var w = new BuildWorld(storedLevel: 1).IntoLevel();
        var skins = GameManager.Instance!.Platforms;
        var player = PlayerController.Instance!;
        var skin = skins[^1];
        // The last skin is used, so a Create that ignored its argument and kept the first skin's
        // look would fail.
        var plank = player.PlatformTemplate!.Create(player.StackPoint!, skin)!;
        Assert.Same(skin.PlatformMesh, plank.PlatformMesh!.Mesh);
        Assert.Same(skin.PlatformMat, plank.PlatformMesh.Material);
    }
}
