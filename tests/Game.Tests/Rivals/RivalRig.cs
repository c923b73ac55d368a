using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game.Tests.Racers;

namespace PlankRacers.Game.Tests.Rivals;

/// <summary>
/// The racer rig's level with the race core set up for computer racers: ground boxes whose tops are at
/// 0 and reach 2 down, waypoints half a unit below the top (inside the ground) and probes that run at
/// waypoint height, so a measured gap is exactly the water between two boxes.
/// </summary>
public sealed class RivalRig : IDisposable
{
    public const float ProbeY = -0.5f;

    public RivalRig()
    {
        Rig = new RacerRig();
        Core = GameManager.Instance!;
        Core.GroundLayer = LayerMask.OfLayers(RacerRig.GroundLayer).Value;
        Core.GroundOffset = 0f;
        Core.PointRange = 0.81f;
        Core.PlatformLength = 1f;
    }

    public RacerRig Rig { get; }
    public GameManager Core { get; }
    public Runtime Runtime => Rig.Runtime;

    /// <summary>A ground box 20 wide across x, from <paramref name="fromZ"/> to <paramref name="toZ"/>.</summary>
    public void Island(float fromZ, float toZ) =>
        Rig.Ground(0f, (fromZ + toZ) / 2f, new Vector3(20f, 2f, toZ - fromZ));

    /// <summary>Waypoints on the x = 0 line at the given z, at probe height.</summary>
    public void Path(params float[] zs)
    {
        var points = new Vector3[zs.Length];
        for (int i = 0; i < zs.Length; i++) points[i] = new Vector3(0f, ProbeY, zs[i]);
        Core.WayPoints = points;
    }

    /// <summary>A computer racer standing at <paramref name="at"/>; its start-up runs in the next frame.</summary>
    public AIController Racer(Vector3 at, Action<AIController>? tune = null) => Rig.Racer<AIController>(at, c =>
    {
        c.PointMinDistance = 0.5f;
        c.ShortcutTime = new Vector2(0.1f, 0.1f);
        tune?.Invoke(c);
    });

    /// <summary>A curve that is 0 at 0 and 1 at 1: with two options it always takes the shortcut.</summary>
    public static Curve Daring() => Curve.Linear(0f, 0f, 1f, 1f);

    public void Dispose() => Rig.Dispose();
}
