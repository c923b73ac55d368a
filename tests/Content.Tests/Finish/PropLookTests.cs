using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Content.Finish;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Finish;

[Collection("Game")]
public sealed class PropLookTests
{
    [Theory]
    [InlineData(2f, 3f, 1f)]
    [InlineData(6f, 3.2f, 1.4f)]
    public void AWallIsABevelledBlockWhoseStoneKeepsItsSizeOnWallsOfAnySize(float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var mesh = WallLook.For(size);
        Assert.Equal(size, mesh.BoundsMax - mesh.BoundsMin);
        // The front face is mapped by position: one texture a tile of wall, from its foot up.
        var front = Enumerable.Range(0, mesh.Positions.Length).Where(i => mesh.Normals[i].Z > 0.999f).ToArray();
        Assert.NotEmpty(front);
        Assert.All(front, i => Assert.Equal(MathF.Abs(mesh.Positions[i].X), MathF.Abs(mesh.Uvs[i].X) * WallLook.Tile, 3));
        Assert.All(front, i => Assert.Equal(mesh.Positions[i].Y + y / 2f, -mesh.Uvs[i].Y * WallLook.Tile, 3));
        // The edges are rounded: normals turn between the faces.
        Assert.Contains(mesh.Normals, n => n.Z > 0.3f && n.Z < 0.95f && MathF.Abs(n.X) > 0.3f);
    }

    [Fact]
    public void ThePodiumHasGoldSilverAndBronzeStepsWithTheirNumbersFrontAndBack()
    {
        using var w = new BuildWorld().IntoLevel();
        var line = w.Runtime.Find<FinishLine>()!;
        for (int place = 1; place <= 3; place++)
        {
            var step = line.Node.Find("Step " + place)!;
            var spot = line.PlacementPoints[place - 1];
            // The step stands under its spot, its top where the finisher stands.
            var box = step.Owner.Get<MeshRenderer>()!.Mesh!;
            Assert.Equal(spot.Position.Y, step.Position.Y + box.BoundsMax.Y, 3);
            Assert.Equal(spot.Position.X, step.Position.X, 3);
            var numbers = Enumerable.Range(0, step.ChildCount).Select(i => step.GetChild(i)).Where(n => n.Owner.Name == "Number").ToArray();
            Assert.Equal(2, numbers.Length);
            Assert.All(numbers, n => Assert.Contains($"Step face {place} ", n.Owner.Get<MeshRenderer>()!.Material!.MainTexture!.Name));
            // One faces each way along the lane.
            Assert.True(Vector3.Dot(numbers[0].Forward, numbers[1].Forward) < -0.99f);
        }
    }
}
