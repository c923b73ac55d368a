using System.Numerics;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Racers;

/// <summary>
/// On the pooled splash: a drowning racer plays it where it drowns, at the drowning height under the
/// water, so the spray is lifted to the water surface above that point (lower in a raised environment),
/// where the player sees it break the surface. Set each time a copy is taken, before it plays.
/// </summary>
internal sealed class SplashAtSurface : Behaviour
{
    /// <summary>The spray's node, a child of the splash.</summary>
    public Node? Spray;

    protected override void OnEnable()
    {
        if (Spray == null) return;
        float surface = GameManager.Instance is { HasBase: true } ? RaisedWater.RaisedY : 0f;
        // The copy is placed and sized right after this, always at the drowning height and size.
        float up = (surface - CharacterController.DEADZONE_Y) / CharacterController.SplashSize;
        Spray.LocalPosition = new Vector3(0f, up, 0f);
    }
}
