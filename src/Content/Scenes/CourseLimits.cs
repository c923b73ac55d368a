namespace PlankRacers.Content.Scenes;

/// <summary>
/// The bounds of a course file. Every count, size and coordinate has one, so no file can make a level
/// that runs the game out of memory, takes long to check or build, or puts the race out of reach. The
/// shipped courses use a small part of each range; the level README lists them for course makers.
/// </summary>
internal static class CourseLimits
{
    /// <summary>Largest course file read, bytes (the shipped ones are under 10 KB).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Farthest any point of a course may lie from the world's origin along x or z, world units.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>Longest name, characters.</summary>
    public const int MaxName = 80;

    /// <summary>Islands, and tiles on one side of an island and on all islands together (each tile is drawn).</summary>
    public const int MaxIslands = 200, MaxTilesASide = 60, MaxTiles = 12_000;

    /// <summary>Walls, the longest side of one, and the range of their heights (world units).</summary>
    public const int MaxWalls = 100;
    public const float MaxWallSide = 40f, LowestWall = -10f, HighestWall = 20f;

    /// <summary>Waypoints; their heights stay near the water (the rivals' shortcut probes run just under them).</summary>
    public const int MaxWaypoints = 400;
    public const float MaxWaypointHeight = 1f;

    /// <summary>Pick-up groups, rows and columns of one, and pieces on the whole course.</summary>
    public const int MaxPickUps = 200, MaxRows = 100, MaxColumns = 8, MaxPieces = 10_000;

    /// <summary>Scenery pieces and their scale.</summary>
    public const int MaxProps = 600;
    public const float MinScale = 0.1f, MaxScale = 5f;

    /// <summary>Race props of each kind, and the width of a gate between its posts (world units).</summary>
    public const int MaxRaceProps = 30;
    public const float MinGateWidth = 5f, MaxGateWidth = 16f;

    /// <summary>Highest a racer may start above the ground's top, world units.</summary>
    public const float MaxSpawnHeight = 5f;

    /// <summary>Podium spots, and how far one may lie from the finish line's middle (world units).</summary>
    public const int MaxPlacementPoints = 32;
    public const float MaxPodiumReach = 30f, MaxPodiumHeight = 5f;

    /// <summary>Widest finish line and stand, world units.</summary>
    public const float MaxFinishWidth = 40f;

    /// <summary>Stands, their largest multiplier, and where the row may start and how far apart they stand (world units).</summary>
    public const int MaxStands = 20, MaxMultiplier = 100;
    public const float MaxStandsStart = 50f, MaxStandsGap = 20f;

    /// <summary>How far the finish camera may stand from the finish line, world units.</summary>
    public const float MaxCameraReach = 50f;

    /// <summary>Largest heading, degrees either way.</summary>
    public const float MaxHeading = 360f;
}
