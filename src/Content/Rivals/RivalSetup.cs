using System.Numerics;
using PlankRacers.Content.Racers;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Rivals;

/// <summary>
/// The computer racers of a level: the race core's spawning and path tuning, the name list, the
/// name-tag pictures, the difficulty curves and four spawn points on the start island beside the player.
/// </summary>
internal static class RivalSetup
{
    /// <summary>Computer racers per level.</summary>
    public const int RivalsPerLevel = 4;

    /// <summary>Height step between the spawn points above the ground, world units.</summary>
    private const float DropStep = 0.08f;

    /// <summary>How far below the waypoints (at water height) the shortcut probes run: through the
    /// islands' solid ground, under the walls.</summary>
    public const float GroundOffset = 0.15f;
    /// <summary>Half-width of the lane the racers' path points scatter in, world units.</summary>
    public const float WayLength = 2f;
    /// <summary>Largest step of the lateral factor between two path points.</summary>
    public const float RAmount = 0.5f;

    /// <summary>Sets the race core up for computer racers (called from the race core's set-up).</summary>
    public static void Configure(Runtime rt, GameManager g, Course course, ContentAssets assets)
    {
        g.AITemplate = RivalRacer.Template(rt, assets);
        g.PlayersName = g.Owner.Add<RandomNameGenerator>(n => n.names = RivalNames.All);
        // The curves' chances and the racers' daring come with the level number (RivalSpawn).
        g.DifficultyCurves = DifficultyCurves.All();
        g.PlayersTag = NameTagPictures.Make();
        g.GroundLayer = RacerTemplates.GroundMask.Value;
        g.GroundOffset = GroundOffset;
        g.WayLength = WayLength;
        g.RAmount = RAmount;
        g.PointRange = 0.81f;
    }

    /// <summary>The computer racers' spawn points, as the level file places them.</summary>
    public static Node[] SpawnPoints(Runtime rt, Spot[] starts)
    {
        var holder = new SceneObject(rt, "SpawnPositions");
        var points = new Node[starts.Length];
        for (int i = 0; i < starts.Length; i++)
        {
            var p = new SceneObject(rt, "Spawn " + i, holder.Node);
            // Each a little higher than the last: they drop onto the island in different physics
            // steps rather than all beginning their ground contact in one.
            p.Node.Position = starts[i].At + new Vector3(0f, DropStep * (i + 1), 0f);
            p.Node.Rotation = MathX.Heading(starts[i].Heading);
            points[i] = p.Node;
        }
        return points;
    }
}
