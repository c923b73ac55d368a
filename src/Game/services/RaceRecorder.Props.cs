using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// The level's course file, and which of its race props (jump pads, turning obstacles, gates) the player's racer met: came
// within reach of one of its solid parts while racing. A prop's reach is the farthest corner of its
// colliders from its middle, found once when the level starts (an arm's whole sweep, a gate's posts).
public sealed partial class RaceRecorder
{
    /// <summary>How near a racer's middle must come to a prop's reach to count as meeting it: about a
    /// racer's half width.</summary>
    public const float MeetMargin = 0.4f;

    private readonly List<Vector3> propAt = new();
    private readonly List<float> propReach = new();
    private readonly List<bool> propMet = new();
    private readonly List<BoxCollider> colliders = new();
    private bool propsFound;
    private int propsMetCount;

    private void ForgetProps()
    {
        propAt.Clear();
        propReach.Clear();
        propMet.Clear();
        propsFound = false;
        propsMetCount = 0;
    }

    private void FindProps()
    {
        propsFound = true;
        course = runtime.Find<LevelCourse>()?.File;
        foreach (var pad in runtime.FindAll<JumpPad>()) AddProp(pad.Owner);
        foreach (var arm in runtime.FindAll<RotatingObs>()) AddProp(arm.Owner);
        foreach (var gate in runtime.FindAll<Gate>()) AddProp(gate.Owner);
    }

    private void AddProp(SceneObject prop)
    {
        var at = prop.Node.Position;
        float reach = 0f;
        colliders.Clear();
        prop.GetAllInChildren(includeInactive: false, into: colliders);
        foreach (var c in colliders)
            for (int i = 0; i < 8; i++)
            {
                var corner = c.Center + c.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var d = c.Owner.Node.TransformPoint(corner) - at;
                reach = MathF.Max(reach, new Vector2(d.X, d.Z).Length());
            }
        propAt.Add(at);
        propReach.Add(reach);
        propMet.Add(false);
    }

    // Each frame of the race: the props the player's racer is near now count as met.
    private void WatchProps(PlayerController p)
    {
        if (!propsFound) FindProps();
        if (p.IsDead || matchStart < 0 || playerEnd >= 0) return;
        var pos = p.Node.Position;
        for (int i = 0; i < propAt.Count; i++)
        {
            if (propMet[i]) continue;
            var d = pos - propAt[i];
            float r = propReach[i] + MeetMargin;
            if (d.X * d.X + d.Z * d.Z <= r * r)
            {
                propMet[i] = true;
                propsMetCount++;
            }
        }
    }
}
