using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// On the water surface: in a raised environment the surface lies lower, so the course stands on its
/// bases above it and bridges span the drop. Only the look moves; racers still lay planks and drown at
/// the same heights.
/// </summary>
internal sealed class RaisedWater : Behaviour
{
    /// <summary>Height of the water surface under a raised course, world units.</summary>
    public const float RaisedY = -1.6f;

    protected override void OnStart()
    {
        var core = GameManager.Instance;
        if (core == null || !core.HasBase) return;
        var p = Node.Position;
        Node.Position = new Vector3(p.X, RaisedY, p.Z);
    }
}
