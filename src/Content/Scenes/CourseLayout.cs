using System.Numerics;

namespace PlankRacers.Content.Scenes;

/// <summary>One island of a course: a rectangle of whole square tiles, its centre at (X, Z), its
/// sides along the world axes.</summary>
internal readonly record struct Island(float X, float Z, int TilesX, int TilesZ)
{
    public float Width => TilesX * CourseLayout.Tile;
    public float Length => TilesZ * CourseLayout.Tile;
    public float MinX => X - Width / 2f;
    public float MaxX => X + Width / 2f;
    public float MinZ => Z - Length / 2f;
    public float MaxZ => Z + Length / 2f;

    /// <summary>Whether the point (x, z) lies over this island, edges included.</summary>
    public bool Covers(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>Whether the two islands share some area (touching edges do not count).</summary>
    public bool Overlaps(Island o) => MinX < o.MaxX - 1e-3f && o.MinX < MaxX - 1e-3f && MinZ < o.MaxZ - 1e-3f && o.MinZ < MaxZ - 1e-3f;
}

/// <summary>A pick-up group centred at (X, Z): <paramref name="Rows"/> pieces along its heading and
/// <paramref name="Columns"/> across, a racer running down its middle takes a piece of every row.</summary>
internal readonly record struct PickUpLine(float X, float Z, float Heading, int Rows, int Columns);

/// <summary>A block to climb: its footprint centred at (X, Z), from <paramref name="Bottom"/> up to
/// <paramref name="Top"/> (world heights).</summary>
internal readonly record struct Wall(float X, float Z, float SizeX, float SizeZ, float Bottom, float Top)
{
    public Vector3 Size => new(SizeX, Top - Bottom, SizeZ);
    public Vector3 Centre => new(X, (Top + Bottom) / 2f, Z);
}

/// <summary>A piece of scenery made of primitive shapes, with no effect on play.</summary>
internal readonly record struct Prop(string Kind, float X, float Z, float Scale, float Heading);

/// <summary>A point with a heading about up (degrees, 0 along +z).</summary>
internal readonly record struct Spot(Vector3 At, float Heading);

/// <summary>The water's rectangle on the ground plane (world units).</summary>
internal readonly record struct WaterExtent(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public Vector3 Centre => new((MinX + MaxX) / 2f, 0f, (MinZ + MaxZ) / 2f);
}

/// <summary>The finish line: its middle on the ground, the heading racers cross it in, its width.</summary>
internal readonly record struct FinishLineData(float X, float Z, float Heading, float Width);

/// <summary>The row of multiplier stands behind the finish line, in the line's frame: the first stand
/// <paramref name="Start"/> along the heading, one every <paramref name="Gap"/>, as wide as
/// <paramref name="Width"/>; the last multiplier ends the bonus run.</summary>
internal sealed record StandsRow(float Start, float Gap, float Width, int[] Multipliers);

/// <summary>How the computer racers of a level play: percent chances of the daring and the cautious
/// difficulty curve.</summary>
internal readonly record struct RivalTuning(float HardChance, float EasyChance);

/// <summary>A whole course as its level file describes it. Points in <see cref="PlacementPoints"/>
/// and <see cref="CameraLock"/> are in the finish line's frame (x across, y up, z along its heading).</summary>
internal sealed record Course(
    string File,
    string Name,
    Island[] Islands,
    Wall[] Walls,
    WaterExtent Water,
    Vector3[] WayPoints,
    PickUpLine[] PickUps,
    Prop[] Props,
    Spot[] SpawnPoints,
    FinishLineData Finish,
    Vector3[] PlacementPoints,
    StandsRow Stands,
    Vector3 CameraLock,
    RivalTuning Rivals)
{
    /// <summary>The player's start: the first spawn point.</summary>
    public Spot PlayerStart => SpawnPoints[0];

    /// <summary>The computer racers' starts: every spawn point after the first.</summary>
    public Spot[] RivalStarts => SpawnPoints[1..];

    /// <summary>Whether (x, z) lies over some island.</summary>
    public bool OverGround(float x, float z)
    {
        foreach (var i in Islands)
            if (i.Covers(x, z)) return true;
        return false;
    }
}

/// <summary>Sizes every course shares.</summary>
internal static class CourseLayout
{
    /// <summary>Side of one square ground tile in world units.</summary>
    public const float Tile = 2f;

    /// <summary>Spacing of pick-up pieces along and across a group, world units.</summary>
    public const float PieceGap = 0.9f;
}
