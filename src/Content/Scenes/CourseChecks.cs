using System.Globalization;
using System.Numerics;
using PlankRacers.Content.Rivals;

namespace PlankRacers.Content.Scenes;

/// <summary>What a well-formed course must also satisfy for the build to make and race it. Every
/// problem is reported, as a field and what is wrong with it.</summary>
internal static class CourseChecks
{
    /// <summary>Kinds of scenery a file may place.</summary>
    public static readonly string[] PropKinds = { "tree", "palm", "rock", "buoy", "reeds", "crate" };

    /// <summary>Most spawn points a course may have: the player and one racer per name-tag picture.</summary>
    public const int MaxSpawnPoints = 11;

    public static void Check(Course c, Action<string, string> problem)
    {
        if (c.Islands.Length == 0) problem("islands", "needs at least one island");
        for (int i = 0; i < c.Islands.Length; i++)
        {
            var isle = c.Islands[i];
            if (isle.TilesX < 1 || isle.TilesZ < 1) problem($"islands[{i}]", $"{isle.TilesX} x {isle.TilesZ} tiles: needs at least one tile each way");
            for (int j = 0; j < i; j++)
                if (isle.Overlaps(c.Islands[j])) problem($"islands[{i}]", $"overlaps islands[{j}]");
        }
        if (!(c.Water.MaxX > c.Water.MinX && c.Water.MaxZ > c.Water.MinZ)) problem("water", "maxX and maxZ must be above minX and minZ");
        if (c.Waypoints.Length < 2) problem("waypoints", $"needs at least two waypoints, found {c.Waypoints.Length}");
        for (int i = 1; i < c.Waypoints.Length; i++)
            if (Vector3.DistanceSquared(c.Waypoints[i], c.Waypoints[i - 1]) < 1e-6f) problem($"waypoints[{i}]", $"{Show(c.Waypoints[i])} repeats the waypoint before it");
        for (int i = 0; i < c.Walls.Length; i++)
        {
            var w = c.Walls[i];
            if (!(w.SizeX > 0f && w.SizeZ > 0f && w.Top > w.Bottom)) problem($"walls[{i}]", "needs a positive size and a top above its bottom");
        }
        for (int i = 0; i < c.PickUps.Length; i++)
        {
            var p = c.PickUps[i];
            if (p.Rows < 1 || p.Columns < 1) problem($"pickUps[{i}]", $"{p.Rows} rows of {p.Columns}: needs at least one of each");
            else if (!c.OverGround(p.X, p.Z)) problem($"pickUps[{i}]", $"({Num(p.X)}, {Num(p.Z)}) is over water");
        }
        for (int i = 0; i < c.Props.Length; i++)
            if (Array.IndexOf(PropKinds, c.Props[i].Kind) < 0) problem($"props[{i}].kind", $"\"{c.Props[i].Kind}\" is not one of {string.Join(", ", PropKinds)}");
        if (c.SpawnPoints.Length == 0) problem("spawnPoints", "needs at least the player's spawn point");
        if (c.SpawnPoints.Length > MaxSpawnPoints) problem("spawnPoints", $"{c.SpawnPoints.Length} spawn points: at most {MaxSpawnPoints}");
        for (int i = 0; i < c.SpawnPoints.Length; i++)
            if (!c.OverGround(c.SpawnPoints[i].X, c.SpawnPoints[i].Z)) problem($"spawnPoints[{i}]", $"{Show(c.SpawnPoints[i].At)} is over water");
        if (c.PlacementPoints.Length < c.SpawnPoints.Length)
            problem("placementPoints", $"{c.PlacementPoints.Length} points for {c.SpawnPoints.Length} racers: needs one per spawn point");
        if (!(c.Finish.Width > 0f)) problem("finish.width", "must be above 0");
        if (!c.OverGround(c.Finish.X, c.Finish.Z)) problem("finish", $"({Num(c.Finish.X)}, {Num(c.Finish.Z)}) is over water");
        var m = c.Stands.Multipliers;
        if (m.Length == 0) problem("stands.multipliers", "needs at least one stand");
        for (int i = 0; i < m.Length; i++)
        {
            if (m[i] < 2) problem($"stands.multipliers[{i}]", $"{m[i]}: a stand multiplies by 2 or more");
            if (i > 0 && m[i] <= m[i - 1]) problem($"stands.multipliers[{i}]", $"{m[i]} does not rise above {m[i - 1]}");
        }
        if (!(c.Stands.Gap > 0f && c.Stands.Width > 0f)) problem("stands", "gap and width must be above 0");
        if (c.Rivals.Pressure is < -RivalDifficulty.MostPressure or > RivalDifficulty.MostPressure)
            problem("rivals.pressure", $"{Num(c.Rivals.Pressure)} is not from -{Num(RivalDifficulty.MostPressure)} to {Num(RivalDifficulty.MostPressure)}");
    }

    /// <summary>A point as the log shows it: (4, 0, 30).</summary>
    public static string Show(Vector3 v) => $"({Num(v.X)}, {Num(v.Y)}, {Num(v.Z)})";

    private static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
