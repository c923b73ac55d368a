using System.Numerics;

namespace PlankRacers.Content.Scenes;

/// <summary>One island of a course: its centre line x, where it starts along z, its length and width
/// (world units, whole tiles).</summary>
internal readonly record struct Island(float X, float StartZ, int LengthTiles, int WidthTiles)
{
    public float EndZ => StartZ + LengthTiles * CourseLayout.Tile;
}

/// <summary>A pick-up group laid out as two columns of pieces along the course, starting at
/// (X, Z) and running <paramref name="Rows"/> pieces forward: a racer running down its middle takes all.</summary>
internal readonly record struct PickUpLine(float X, float Z, int Rows);

/// <summary>A block standing on the course (centre of its base, full size).</summary>
internal readonly record struct Wall(Vector3 Base, Vector3 Size);

/// <summary>A whole course: islands, pick-up groups, walls, the finish line and the path through it.</summary>
internal sealed record Course(Island[] Islands, PickUpLine[] PickUps, Wall[] Walls, Vector3 Finish, Vector3[] WayPoints);

/// <summary>
/// The courses of the level scenes: islands of ground tiles over the water, separated by gaps that
/// planks must bridge, with pick-up groups on the way and a finish at the far end. The first course
/// is laid out by hand; the others put a pick-up line down the middle of every island but the last.
/// </summary>
internal static class CourseLayout
{
    /// <summary>Side of one square ground tile in world units.</summary>
    public const float Tile = 2f;

    /// <summary>Spacing of pick-up pieces along and across a line, world units.</summary>
    public const float PieceGap = 0.9f;

    public static Course For(int scene) => scene == 1 ? First() : Generated(Islands(scene));

    // Start area, three gaps of 7, 8 and 10 units (longer than an empty-handed jump reaches), a wall
    // beside the path on the third island (its lit side towards the path) and a wide end platform.
    private static Course First()
    {
        var islands = new Island[] { new(0, -6, 14, 4), new(0, 29, 8, 4), new(3, 53, 10, 4), new(0, 83, 7, 5) };
        var pickUps = new PickUpLine[] { new(0, 3, 12), new(0, 33, 9), new(3, 57, 10) };
        var walls = new Wall[] { new(new Vector3(-0.4f, LevelScene.GroundTop, 66f), new Vector3(1.2f, 2.2f, 8f)) };
        var finish = new Vector3(0, 0, 93);
        var path = new Vector3[]
        {
            new(0, 0, 2), new(0, 0, 20), new(0, 0, 30), new(0, 0, 46.5f), new(3, 0, 54), new(3, 0, 72), new(0, 0, 84), finish,
        };
        return new Course(islands, pickUps, walls, finish, path);
    }

    private static Island[] Islands(int scene) => scene switch
    {
        2 => new Island[] { new(0, -6, 10, 4), new(-6, 20, 10, 3), new(2, 48, 6, 3), new(8, 66, 8, 4), new(0, 90, 6, 5) },
        3 => new Island[] { new(0, -6, 14, 5), new(6, 28, 6, 3), new(-4, 46, 12, 3), new(0, 78, 6, 5) },
        4 => new Island[] { new(0, -6, 10, 4), new(-2, 18, 6, 4), new(4, 36, 6, 3), new(-4, 54, 8, 3), new(0, 76, 6, 5) },
        _ => new Island[] { new(0, -6, 12, 4), new(-8, 24, 12, 3), new(6, 56, 10, 3), new(0, 84, 6, 5) },
    };

    private static Course Generated(Island[] islands)
    {
        var pickUps = new List<PickUpLine>();
        for (int i = 0; i < islands.Length - 1; i++)
        {
            var isle = islands[i];
            int rows = Math.Max(4, (int)((isle.LengthTiles * Tile - 6f) / PieceGap));
            pickUps.Add(new PickUpLine(isle.X, isle.StartZ + 3f, rows));
        }
        return new Course(islands, pickUps.ToArray(), Array.Empty<Wall>(), Finish(islands), WayPoints(islands));
    }

    /// <summary>Waypoints along the middle of the islands, in racing order.</summary>
    public static Vector3[] WayPoints(Island[] islands)
    {
        var points = new List<Vector3>();
        foreach (var i in islands)
        {
            points.Add(new Vector3(i.X, 0f, i.StartZ + Tile));
            points.Add(new Vector3(i.X, 0f, i.EndZ - Tile));
        }
        return points.ToArray();
    }

    /// <summary>The middle of the finish line: near the far end of the last island.</summary>
    public static Vector3 Finish(Island[] islands)
    {
        var last = islands[^1];
        return new Vector3(last.X, 0f, last.EndZ - Tile * 2f);
    }
}
