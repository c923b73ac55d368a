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

    /// <summary>Across-the-course offsets of the spawn points from the player's start, world units.</summary>
    private static readonly float[] SpawnX = { -3f, -1.5f, 1.5f, 3f };

    /// <summary>How far behind the player's start the outer racers stand, world units.</summary>
    private const float OuterStagger = 0.8f;

    /// <summary>Height step between the spawn points above the ground, world units.</summary>
    private const float DropStep = 0.08f;

    /// <summary>How far below the waypoints (at water height) the shortcut probes run: through the
    /// islands' solid ground, under the walls.</summary>
    public const float GroundOffset = 0.15f;
    /// <summary>Half-width of the lane the racers' path points scatter in, world units.</summary>
    public const float WayLength = 0.9f;
    /// <summary>Largest step of the lateral factor between two path points.</summary>
    public const float RAmount = 0.3f;

    /// <summary>Sets the race core up for computer racers (called from the race core's set-up).</summary>
    public static void Configure(Runtime rt, GameManager g, ContentAssets assets)
    {
        g.AITemplate = RivalRacer.Template(rt, assets);
        g.PlayersName = g.Owner.Add<RandomNameGenerator>(n => n.names = RivalNames.All);
        g.HardChance = DifficultyCurves.HardChance;
        g.EasyChance = DifficultyCurves.EasyChance;
        g.DifficultyCurves = DifficultyCurves.All();
        g.PlayersTag = NameTagPictures.Make();
        g.GroundLayer = RacerTemplates.GroundMask.Value;
        g.GroundOffset = GroundOffset;
        g.WayLength = WayLength;
        g.RAmount = RAmount;
        g.PointRange = 0.81f;
    }

    /// <summary>Four spawn points on the start island in a shallow arc beside the player, facing +z.</summary>
    public static Node[] SpawnPoints(Runtime rt, Vector3 playerStart)
    {
        var holder = new SceneObject(rt, "SpawnPositions");
        var points = new Node[SpawnX.Length];
        for (int i = 0; i < SpawnX.Length; i++)
        {
            var p = new SceneObject(rt, "Spawn " + i, holder.Node);
            float back = MathF.Abs(SpawnX[i]) > 2f ? OuterStagger : 0f;
            // Each a little higher than the last: they drop onto the island in different physics
            // steps rather than all beginning their ground contact in one.
            p.Node.Position = playerStart + new Vector3(SpawnX[i], DropStep * (i + 1), -back);
            p.Node.Rotation = Quaternion.Identity;
            points[i] = p.Node;
        }
        return points;
    }
}
