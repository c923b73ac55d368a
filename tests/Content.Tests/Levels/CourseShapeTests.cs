using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Levels;

[Collection("Game")]
public sealed class CourseShapeTests
{
    // Every course bends around open water: from several waypoints the race core's own shortcut test
    // finds a bridge to a waypoint further on that is clearly shorter than running the path there.
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void EveryCourseOffersShortcutsAcrossTheWater(int level)
    {
        using var w = new BuildWorld(storedLevel: level).IntoLevel();
        var core = GameManager.Instance!;
        var points = core.WayPoints;
        int cuts = 0;
        for (int i = 0; i < points.Length; i++)
            for (int j = i + 2; j <= Math.Min(i + 4, points.Length - 1); j++)
            {
                float along = 0f;
                for (int k = i; k < j; k++) along += Vector3.Distance(points[k], points[k + 1]);
                if (core.CanMakeShortcut(points[i], j, out int planks) && Vector3.Distance(points[i], points[j]) < along - 3f && planks < 60)
                {
                    cuts++;
                    break;
                }
            }
        Assert.True(cuts >= 3, $"level {level}: only {cuts} waypoints have a shortcut worth taking");
        Assert.DoesNotContain(w.Log.Captured, l => l.Level == LogLevel.Error);
    }

    // A raised environment (levels 5 to 9) stands the islands on their bases above the lowered water;
    // elsewhere the bases stay hidden and the water is at the ground's foot.
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void IslandBasesShowOnlyInRaisedEnvironments(int level, bool raised)
    {
        using var w = new BuildWorld(storedLevel: level).IntoLevel();
        w.Host.Step();
        Assert.Equal(raised, GameManager.Instance!.HasBase);
        var tiles = w.Runtime.FindAll<GroundTile>();
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.Equal(raised, t.Base!.ActiveSelf));
        // Every island has based tiles along its whole rim, none in its middle.
        foreach (var island in w.Runtime.FindAll<BoxCollider>().Where(c => c.Owner.Name.StartsWith("Island ")))
        {
            var size = island.Size;
            int rim = 0;
            foreach (var child in island.Node.Children)
            {
                if (child.Owner.Name != "GroundTile") continue;
                var p = child.LocalPosition;
                bool edge = MathF.Abs(p.X) > size.X / 2f - 2f || MathF.Abs(p.Z) > size.Z / 2f - 2f;
                Assert.Equal(edge, child.Owner.Get<GroundTile>() != null);
                if (edge) rim++;
            }
            Assert.True(rim > 0);
        }
        float water = w.Runtime.FindObject("Water")!.Node.Position.Y;
        Assert.Equal(raised ? -1.6f : 0f, water, 3);
    }
}
