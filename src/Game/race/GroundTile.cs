using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A ground tile of the course. Its <see cref="Base"/>, the part under the tile that stands down into
/// the water, shows only when the level's environment stands raised (checked once, before the tile's
/// first frame).
/// </summary>
public sealed class GroundTile : Behaviour
{
    /// <summary>The part under the tile; shown in raised environments, hidden otherwise.</summary>
    public SceneObject? Base;

    protected override void OnStart()
    {
        if (Base == null) return;
        var core = GameManager.Instance;
        Base.SetActive(core != null && core.HasBase);
    }
}
