/*
 * Holds a course, already read into records, against the limits and adds each breach it finds to a
 * ProblemList. Check is the way in: it measures the list lengths first, and the flags it gets back
 * decide which per-item passes may run. Those passes lean on small helpers; Count and Place also
 * return whether the value passed, so that a caller can hold back tests that would make no sense
 * after a failure. Race props are looked at after the rest, and the route last of all, only while
 * the problem list is still empty.
 */
using System.Globalization;
using System.Numerics;
using PlankRacers.Content.Rivals;
using PlankRacers.Engine;
using static PlankRacers.Content.Scenes.CourseLimits;

namespace PlankRacers.Content.Scenes;

/// <summary>What a well-formed course must also satisfy for the build to make and race it: every count,
/// size and coordinate within <see cref="CourseLimits"/>, things on the ground that stand on it, the
/// race props clear of the racing line, and a course that can be finished (<see cref="CourseRoute"/>).
/// Every problem is reported, a few of each kind.</summary>
internal static partial class CourseChecks
{
    /// <summary>Kinds of scenery a file may place.</summary>
    public static readonly string[] PropKinds = { "tree", "palm", "rock", "buoy", "reeds", "crate" };

    /// <summary>Most spawn points a course may have: the player and one racer per name-tag picture.</summary>
    public const int MaxSpawnPoints = 11;

    /// <summary>How far the water may reach from the world's origin, world units.</summary>
    public const float MaxWaterCoordinate = MaxCoordinate * 1.5f;

    /// <summary>
    /// Pass in an empty list: the route check at the end runs only when p.Count is 0, so a problem
    /// added beforehand would suppress it. Lists that depend on each other need each other's flags
    /// too; spawn points, for example, are tested against the islands only when both counts passed.
    /// </summary>
    public static void Check(Course c, ProblemList p)
    {
        // A list over its bound is reported alone: its items are not looked at one by one.
        bool islandsOk = Count(p, "islands", c.Islands.Length, 1, MaxIslands, "islands", "needs at least one island");
        bool wallsOk = Count(p, "walls", c.Walls.Length, 0, MaxWalls, "walls");
        bool waypointsOk = Count(p, "waypoints", c.Waypoints.Length, 2, MaxWaypoints, "waypoints", $"needs at least two waypoints, found {c.Waypoints.Length}");
        bool pickUpsOk = Count(p, "pickUps", c.PickUps.Length, 0, MaxPickUps, "pick-up groups");
        bool propsOk = Count(p, "props", c.Props.Length, 0, MaxProps, "props");
        bool spawnsOk = Count(p, "spawnPoints", c.SpawnPoints.Length, 1, MaxSpawnPoints, "spawn points", "needs at least the player's spawn point");
        bool podiumOk = Count(p, "placementPoints", c.PlacementPoints.Length, 0, MaxPlacementPoints, "placement points");
        bool standsOk = Count(p, "stands.multipliers", c.Stands.Multipliers.Length, 1, MaxStands, "stands", "needs at least one stand");
        // The single & evaluates all three counts even after one fails, so a file with too many
        // pads and too many gates hears of both. With && the later lists would go unreported.
        bool raceOk = Count(p, "jumpPads", c.JumpPads.Length, 0, MaxRaceProps, "jump pads")
                    & Count(p, "obstacles", c.Obstacles.Length, 0, MaxRaceProps, "obstacles")
                    & Count(p, "gates", c.Gates.Length, 0, MaxRaceProps, "gates");

        if (c.Name.Length > MaxName) p.Add("name", $"{c.Name.Length} characters: at most {MaxName}");
        CheckWater(c.Water, p);
        if (islandsOk) CheckIslands(c.Islands, p);
        if (wallsOk) CheckWalls(c.Walls, p);
        if (waypointsOk)
            for (int i = 0; i < c.Waypoints.Length; i++)
            {
                var w = c.Waypoints[i];
                Place(p, $"waypoints[{i}]", w.X, w.Z);
                if (MathF.Abs(w.Y) > MaxWaypointHeight) p.Add($"waypoints[{i}]", $"height {Num(w.Y)}: keep it within {Num(MaxWaypointHeight)} of the water (0)");
                // The distance is squared, so 1e-6 means closer than 0.001 units. Only neighbours
                // in the list are compared; a course may come back to an earlier point.
                if (i > 0 && Vector3.DistanceSquared(w, c.Waypoints[i - 1]) < 1e-6f) p.Add($"waypoints[{i}]", $"{Show(w)} repeats the waypoint before it");
            }
        if (pickUpsOk && islandsOk) CheckPickUps(c, p);
        if (propsOk)
            for (int i = 0; i < c.Props.Length; i++)
            {
                var prop = c.Props[i];
                // The match is exact, case included, so "Tree" fails. CourseProps.Build switches
                // on the same strings: a kind added to PropKinds needs a case there, or it passes
                // here and is built without any parts.
                if (Array.IndexOf(PropKinds, prop.Kind) < 0) p.Add($"props[{i}].kind", $"\"{LogText.Clean(prop.Kind)}\" is not one of {string.Join(", ", PropKinds)}");
                Place(p, $"props[{i}]", prop.X, prop.Z);
                if (prop.Scale is < MinScale or > MaxScale) p.Add($"props[{i}].scale", $"{Num(prop.Scale)}: from {Num(MinScale)} to {Num(MaxScale)}");
                Heading(p, $"props[{i}].heading", prop.Heading);
            }
        if (spawnsOk && islandsOk)
            for (int i = 0; i < c.SpawnPoints.Length; i++)
            {
                var s = c.SpawnPoints[i];
                // A point outside the bounds gets that one problem; its ground, height and heading
                // tests are skipped.
                if (!Place(p, $"spawnPoints[{i}]", s.X, s.Z)) continue;
                if (!c.OverGround(s.X, s.Z)) p.Add($"spawnPoints[{i}]", $"{Show(s.At)} is over water");
                if (s.Y < 0f || s.Y > LevelScene.GroundTop + MaxSpawnHeight)
                    p.Add($"spawnPoints[{i}].y", $"{Num(s.Y)}: a racer starts above the water (0) and at most {Num(MaxSpawnHeight)} above the ground's top ({Num(LevelScene.GroundTop)})");
                Heading(p, $"spawnPoints[{i}].heading", s.Heading);
            }
        // Extra points are fine, missing ones are not: 11 spawn points with 10 placement points
        // fail, with 12 they pass. Both counts must have passed first, so the comparison is
        // between lists of acceptable length.
        if (spawnsOk && podiumOk && c.PlacementPoints.Length < c.SpawnPoints.Length)
            p.Add("placementPoints", $"{c.PlacementPoints.Length} points for {c.SpawnPoints.Length} racers: needs one per spawn point");
        if (podiumOk)
            for (int i = 0; i < c.PlacementPoints.Length; i++)
            {
                var q = c.PlacementPoints[i];
                // These points are in the finish line's frame, so they are measured from zero and
                // not with Place, which is for world coordinates. The reach is a square: x 30 with
                // z 30 still passes.
                if (MathF.Abs(q.X) > MaxPodiumReach || MathF.Abs(q.Z) > MaxPodiumReach || q.Y < 0f || q.Y > MaxPodiumHeight)
                    p.Add($"placementPoints[{i}]", $"{Show(q)}: x and z within {Num(MaxPodiumReach)} of the finish line's middle, y from 0 to {Num(MaxPodiumHeight)}");
            }
        CheckFinish(c, p, islandsOk);
        CheckStands(c.Stands, p, standsOk);
        var cam = c.CameraPoints.FinishLock;
        if (MathF.Abs(cam.X) > MaxCameraReach || MathF.Abs(cam.Y) > MaxCameraReach || MathF.Abs(cam.Z) > MaxCameraReach)
            p.Add("cameraPoints.finishLock", $"{Show(cam)}: each within {Num(MaxCameraReach)} of the finish line's middle");
        if (c.Rivals.Pressure is < -RivalDifficulty.MostPressure or > RivalDifficulty.MostPressure)
            p.Add("rivals.pressure", $"{Num(c.Rivals.Pressure)} is not from -{Num(RivalDifficulty.MostPressure)} to {Num(RivalDifficulty.MostPressure)}");
        if (raceOk && islandsOk && waypointsOk && spawnsOk) CheckRaceProps(c, p);

        // Whether the race can end is only worth asking of a course that is otherwise sound.
        if (p.Count == 0) CourseRoute.Check(c, p);
    }

    private static void CheckWater(WaterExtent w, ProblemList p)
    {
        // Stated as a negated "greater than", so that equal sides fail as well as swapped ones.
        if (!(w.MaxX > w.MinX && w.MaxZ > w.MinZ)) p.Add("water", "maxX and maxZ must be above minX and minZ");
        foreach (float v in new[] { w.MinX, w.MaxX, w.MinZ, w.MaxZ })
            if (MathF.Abs(v) > MaxWaterCoordinate)
            {
                // The break after this keeps it to one problem however many sides are too far out,
                // since the text already speaks of each side.
                p.Add("water", $"each side within {Num(MaxWaterCoordinate)} of the origin");
                break;
            }
    }

    private static void CheckIslands(Island[] islands, ProblemList p)
    {
        long tiles = 0;
        // Holds indexes into islands, not the islands themselves, so the overlap problems can name
        // positions in the file.
        var sized = new List<int>(islands.Length);
        for (int i = 0; i < islands.Length; i++)
        {
            var isle = islands[i];
            if (isle.TilesX < 1 || isle.TilesZ < 1) p.Add($"islands[{i}]", $"{isle.TilesX} x {isle.TilesZ} tiles: needs at least one tile each way");
            else if (isle.TilesX > MaxTilesASide || isle.TilesZ > MaxTilesASide) p.Add($"islands[{i}]", $"{isle.TilesX} x {isle.TilesZ} tiles: at most {MaxTilesASide} a side");
            else
            {
                sized.Add(i);
                // Only islands of an acceptable size count towards the total. Three of 60 x 60
                // make 10,800 tiles and pass; a fourth makes 14,400, over the 12,000 allowed.
                tiles += (long)isle.TilesX * isle.TilesZ;
                // Tests the outer edge, not the centre. A tile is 2 units wide, so half the width
                // equals the tile count: an island 60 tiles wide must have its centre within 940
                // of the origin along x.
                if (MathF.Abs(isle.X) + isle.Width / 2f > MaxCoordinate || MathF.Abs(isle.Z) + isle.Length / 2f > MaxCoordinate)
                    p.Add($"islands[{i}]", $"reaches beyond {Num(MaxCoordinate)} from the origin");
            }
        }
        if (tiles > MaxTiles) p.Add("islands", $"{tiles.ToString("N0", CultureInfo.InvariantCulture)} tiles in all: at most {MaxTiles.ToString("N0", CultureInfo.InvariantCulture)}");
        // Islands of a wrong size are left out: their problem is their size.
        foreach (var (a, b) in Overlapping(islands, sized)) p.Add($"islands[{b}]", $"overlaps islands[{a}]", "islands overlap");
    }

    /// <summary>The pairs of the <paramref name="indexes"/>' islands that overlap (a before b in the file),
    /// found by a sweep along x: each island is compared only with those whose x range it meets, not with
    /// all the others.</summary>
    public static IEnumerable<(int A, int B)> Overlapping(Island[] islands, IEnumerable<int> indexes)
    {
        // The sweep relies on this order: once islands come by rising MinX, one that ends before
        // the current island starts cannot meet any later island either.
        var order = indexes.OrderBy(i => islands[i].MinX).ToArray();
        var open = new List<int>();
        foreach (int i in order)
        {
            var isle = islands[i];
            // Uses the same 0.001 slack as Island.Overlaps; keep the two in step, or the sweep
            // could drop a pair that Overlaps would report. With x ranges 0 to 4, 3 to 6 and 4 to
            // 8, the first is still open for the second but gone before the third.
            open.RemoveAll(j => islands[j].MaxX - 1e-3f <= isle.MinX);
            // Open islands are known to meet only along x; Overlaps settles z. Min and Max put the
            // pair back in file order, which the sort by x may have reversed.
            foreach (int j in open)
                if (isle.Overlaps(islands[j])) yield return (Math.Min(i, j), Math.Max(i, j));
            // Added after the comparisons, so an island is never paired with itself.
            open.Add(i);
        }
    }

    private static void CheckWalls(Wall[] walls, ProblemList p)
    {
        for (int i = 0; i < walls.Length; i++)
        {
            var w = walls[i];
            Place(p, $"walls[{i}]", w.X, w.Z);
            // Bottom is -2 when the file leaves it out, so a wall giving only its top needs one
            // above -2. The size limits are tried only once the shape itself makes sense.
            if (!(w.SizeX > 0f && w.SizeZ > 0f && w.Top > w.Bottom)) p.Add($"walls[{i}]", "needs a positive size and a top above its bottom");
            else if (w.SizeX > MaxWallSide || w.SizeZ > MaxWallSide || w.Bottom < LowestWall || w.Top > HighestWall)
                p.Add($"walls[{i}]", $"sides up to {Num(MaxWallSide)}, bottom and top from {Num(LowestWall)} to {Num(HighestWall)}");
        }
    }

    private static void CheckPickUps(Course c, ProblemList p)
    {
        long pieces = 0;
        for (int i = 0; i < c.PickUps.Length; i++)
        {
            var g = c.PickUps[i];
            Heading(p, $"pickUps[{i}].heading", g.Heading);
            if (g.Rows < 1 || g.Columns < 1) p.Add($"pickUps[{i}]", $"{g.Rows} rows of {g.Columns}: needs at least one of each");
            else if (g.Rows > MaxRows || g.Columns > MaxColumns) p.Add($"pickUps[{i}]", $"{g.Rows} rows of {g.Columns}: at most {MaxRows} rows of {MaxColumns}");
            else
            {
                // Each group can be within its own limits while the course is not: twelve full
                // groups of 100 x 8 make 9,600 pieces, a thirteenth brings 10,400, over the 10,000
                // allowed.
                pieces += (long)g.Rows * g.Columns;
                // Place comes first so that a group outside the bounds is not reported as over
                // water too. The ground test looks at the group's centre, not at each piece.
                if (Place(p, $"pickUps[{i}]", g.X, g.Z) && !c.OverGround(g.X, g.Z)) p.Add($"pickUps[{i}]", $"({Num(g.X)}, {Num(g.Z)}) is over water");
            }
        }
        if (pieces > MaxPieces) p.Add("pickUps", $"{pieces.ToString("N0", CultureInfo.InvariantCulture)} pieces in all: at most {MaxPieces.ToString("N0", CultureInfo.InvariantCulture)}");
    }

    private static void CheckFinish(Course c, ProblemList p, bool islandsOk)
    {
        var f = c.Finish;
        if (!(f.Width > 0f)) p.Add("finish.width", "must be above 0");
        else if (f.Width > MaxFinishWidth) p.Add("finish.width", $"{Num(f.Width)}: at most {Num(MaxFinishWidth)}");
        Heading(p, "finish.heading", f.Heading);
        // islandsOk stands before OverGround because that scans every island, which an overlong
        // list must not be put through.
        if (Place(p, "finish", f.X, f.Z) && islandsOk && !c.OverGround(f.X, f.Z)) p.Add("finish", $"({Num(f.X)}, {Num(f.Z)}) is over water");
    }

    private static void CheckStands(StandsRow s, ProblemList p, bool countOk)
    {
        var m = s.Multipliers;
        // A bad count skips only the multipliers; the row's start, gap and width are still checked
        // below.
        if (countOk)
            for (int i = 0; i < m.Length; i++)
            {
                if (m[i] < 2) p.Add($"stands.multipliers[{i}]", $"{m[i]}: a stand multiplies by 2 or more");
                else if (m[i] > MaxMultiplier) p.Add($"stands.multipliers[{i}]", $"{m[i]}: at most {MaxMultiplier}");
                // Multipliers must strictly rise, so 2, 3, 3 fails at the third. This is separate
                // from the range test above: in 3, 1 the second item gets both problems.
                if (i > 0 && m[i] <= m[i - 1]) p.Add($"stands.multipliers[{i}]", $"{m[i]} does not rise above {m[i - 1]}");
            }
        if (!(s.Gap > 0f && s.Width > 0f)) p.Add("stands", "gap and width must be above 0");
        else if (s.Gap > MaxStandsGap || s.Width > MaxFinishWidth || s.Start < 0f || s.Start > MaxStandsStart)
            p.Add("stands", $"start from 0 to {Num(MaxStandsStart)}, gap up to {Num(MaxStandsGap)}, width up to {Num(MaxFinishWidth)}");
    }

    // A list's length within [min, max]; false (with the problem) when it is not.
    private static bool Count(ProblemList p, string field, int count, int min, int max, string what, string tooFew = "")
    {
        // A length cannot be below 0, so callers with a min of 0 may leave tooFew out. A caller
        // with a higher min must pass it, as it is the whole message.
        if (count < min)
        {
            p.Add(field, tooFew);
            return false;
        }
        if (count <= max) return true;
        p.Add(field, $"{count.ToString("N0", CultureInfo.InvariantCulture)} {what}: at most {max}");
        return false;
    }

    // A point of the course within the world's bounds; false (with the problem) when it is not.
    private static bool Place(ProblemList p, string field, float x, float z)
    {
        // The bounds are an inclusive square, not a circle: (1000, 1000) passes.
        if (MathF.Abs(x) <= MaxCoordinate && MathF.Abs(z) <= MaxCoordinate) return true;
        p.Add(field, $"({Num(x)}, {Num(z)}) lies beyond {Num(MaxCoordinate)} from the origin", "beyond the bounds");
        return false;
    }

    private static void Heading(ProblemList p, string field, float heading)
    {
        if (MathF.Abs(heading) > MaxHeading) p.Add(field, $"{Num(heading)}: a heading in degrees from -{Num(MaxHeading)} to {Num(MaxHeading)}");
    }

    /// <summary>A point as the log shows it: (4, 0, 30).</summary>
    public static string Show(Vector3 v) => $"({Num(v.X)}, {Num(v.Y)}, {Num(v.Z)})";

    /// <summary>
    /// The invariant culture keeps a decimal point on every machine, which matters in texts that
    /// separate coordinates by commas. At most three decimals are shown: 2 gives "2" and 1.23456
    /// gives "1.235".
    /// </summary>
    public static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
