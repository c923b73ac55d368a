using System.Numerics;
using System.Text.Json.Serialization;

namespace PlankRacers.Content.Scenes;

// The records of a level file, read as they stand (LevelFile): each member is the camelCase field of
// the same name. A record's parameter without a default, or a `required` member, must be in the file;
// the others take the default given here. Members without a setter are worked out, never read.

/// <summary>A whole course as its level file describes it. Points in <see cref="PlacementPoints"/>
/// and <see cref="CameraPoints"/> are in the finish line's frame (x across, y up, z along its heading).</summary>
internal sealed record Course
{
    /// <summary>The file the course was read from (not a field of the file).</summary>
    [JsonIgnore] public string File { get; init; } = "";

    /// <summary>Shown in the log.</summary>
    public string Name { get; init; } = "";
    public RivalTuning Rivals { get; init; } = new();
    public required WaterExtent Water { get; init; }
    public required Island[] Islands { get; init; }
    public Wall[] Walls { get; init; } = [];
    /// <summary>The course's middle line in racing order; the last lies past the finish line.</summary>
    public required Vector3[] Waypoints { get; init; }
    public required PickUpLine[] PickUps { get; init; }
    public Prop[] Props { get; init; } = [];
    /// <summary>Pads that throw racers up and on, over a gap.</summary>
    public JumpPadSpot[] JumpPads { get; init; } = [];
    /// <summary>Posts whose striped arm turns over the lane.</summary>
    public Obstacle[] Obstacles { get; init; } = [];
    /// <summary>Gates across the lane that open and shut by themselves.</summary>
    public GateSpot[] Gates { get; init; } = [];
    /// <summary>The player's start first, then one per computer racer.</summary>
    public required Spot[] SpawnPoints { get; init; }
    public required FinishLineData Finish { get; init; }
    /// <summary>Podium spots, index 0 for the winner.</summary>
    public required Vector3[] PlacementPoints { get; init; }
    public required StandsRow Stands { get; init; }
    public required CameraPoints CameraPoints { get; init; }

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

/// <summary>One island of a course: a rectangle of whole square tiles, its centre at (X, Z), its
/// sides along the world axes.</summary>
internal sealed record Island(float X, float Z, int TilesX, int TilesZ)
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
internal sealed record PickUpLine(float X, float Z, int Rows, float Heading = 0f, int Columns = 2);

/// <summary>A block to climb: its footprint centred at (X, Z), from <paramref name="Bottom"/> up to
/// <paramref name="Top"/> (world heights).</summary>
internal sealed record Wall(float X, float Z, float SizeX, float SizeZ, float Top, float Bottom = -2f)
{
    public Vector3 Size => new(SizeX, Top - Bottom, SizeZ);
    public Vector3 Centre => new(X, (Top + Bottom) / 2f, Z);
}

/// <summary>A piece of scenery made of primitive shapes, with no effect on play; its
/// <paramref name="Kind"/> is one of <see cref="CourseChecks.PropKinds"/>.</summary>
internal sealed record Prop(string Kind, float X, float Z, float Scale = 1f, float Heading = 0f);

/// <summary>A jump pad centred at (X, Z) on the ground, throwing racers along <paramref name="Heading"/>.</summary>
internal sealed record JumpPadSpot(float X, float Z, float Heading = 0f);

/// <summary>A turning obstacle: its hub at (X, Z) on the ground, its arm turning clockwise seen from above
/// or the other way, starting across <paramref name="Heading"/>.</summary>
internal sealed record Obstacle(float X, float Z, bool ClockWise = true, float Heading = 0f);

/// <summary>A gate whose doors open along <paramref name="Heading"/>, its middle at (X, Z) on the ground,
/// <paramref name="Width"/> between its posts.</summary>
internal sealed record GateSpot(float X, float Z, float Width, float Heading = 0f);

/// <summary>A racer's start, with a heading about up (degrees, 0 along +z).</summary>
internal sealed record Spot(float X, float Z, float Y = LevelScene.GroundTop, float Heading = 0f)
{
    public Vector3 At => new(X, Y, Z);
}

/// <summary>The water's rectangle on the ground plane (world units).</summary>
internal sealed record WaterExtent(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public Vector3 Centre => new((MinX + MaxX) / 2f, 0f, (MinZ + MaxZ) / 2f);
}

/// <summary>The finish line: its middle on the ground, its width, the heading racers cross it in.</summary>
internal sealed record FinishLineData(float X, float Z, float Width, float Heading = 0f);

/// <summary>The row of multiplier stands behind the finish line, in the line's frame: the first stand
/// <paramref name="Start"/> along the heading, one every <paramref name="Gap"/>, as wide as
/// <paramref name="Width"/>; the last multiplier ends the bonus run.</summary>
internal sealed record StandsRow(float Start, float Gap, float Width, int[] Multipliers);

/// <summary>Where the camera goes, in the finish line's frame: <paramref name="FinishLock"/> once the
/// player has finished.</summary>
internal sealed record CameraPoints(Vector3 FinishLock);

/// <summary>How fierce the course's computer racers are on level 1, as a pressure
/// (<see cref="Rivals.RivalDifficulty"/>): each level adds <see cref="Rivals.RivalDifficulty.ClimbPerLevel"/>.
/// A course whose layout favours the player has a higher one, so every course gets harder at the
/// same pace.</summary>
internal sealed record RivalTuning(float Pressure = 0.5f);

/// <summary>Sizes every course shares.</summary>
internal static class CourseLayout
{
    /// <summary>Side of one square ground tile in world units.</summary>
    public const float Tile = 2f;

    /// <summary>Spacing of pick-up pieces along and across a group, world units.</summary>
    public const float PieceGap = 0.9f;
}
