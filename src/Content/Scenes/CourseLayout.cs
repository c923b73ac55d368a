using System.Numerics;

namespace PlankRacers.Content.Scenes;

/// <summary>One island of a course: its centre line x, where it starts along z, its length and width
/// (world units, whole tiles).</summary>
internal readonly record struct Island(float X, float StartZ, int LengthTiles, int WidthTiles);

/// <summary>
/// The courses of the level scenes: islands of ground tiles over the water, separated by gaps that
/// planks must bridge, with a finish at the far end. Each level scene has its own course.
/// </summary>
internal static class CourseLayout
{
    /// <summary>Side of one square ground tile in world units.</summary>
    public const float Tile = 2f;

    public static Island[] For(int scene) => scene switch
    {
        1 => new Island[] { new(0, -6, 12, 4), new(0, 22, 8, 3), new(4, 44, 10, 4), new(0, 72, 6, 5) },
        2 => new Island[] { new(0, -6, 10, 4), new(-6, 20, 10, 3), new(2, 48, 6, 3), new(8, 66, 8, 4), new(0, 90, 6, 5) },
        3 => new Island[] { new(0, -6, 14, 5), new(6, 28, 6, 3), new(-4, 46, 12, 3), new(0, 78, 6, 5) },
        4 => new Island[] { new(0, -6, 10, 4), new(-2, 18, 6, 4), new(4, 36, 6, 3), new(-4, 54, 8, 3), new(0, 76, 6, 5) },
        _ => new Island[] { new(0, -6, 12, 4), new(-8, 24, 12, 3), new(6, 56, 10, 3), new(0, 84, 6, 5) },
    };

    /// <summary>Waypoints along the middle of the islands, in racing order.</summary>
    public static Vector3[] WayPoints(Island[] islands)
    {
        var points = new List<Vector3>();
        foreach (var i in islands)
        {
            points.Add(new Vector3(i.X, 0f, i.StartZ + Tile));
            points.Add(new Vector3(i.X, 0f, i.StartZ + i.LengthTiles * Tile - Tile));
        }
        return points.ToArray();
    }

    /// <summary>The middle of the finish line: near the far end of the last island.</summary>
    public static Vector3 Finish(Island[] islands)
    {
        var last = islands[^1];
        return new Vector3(last.X, 0f, last.StartZ + last.LengthTiles * Tile - Tile * 2f);
    }
}
