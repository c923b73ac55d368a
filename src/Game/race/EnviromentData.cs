using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The look of a run of levels: ground-tile texture, water-bottom picture, sky, the icon of the level
/// widget, and whether its course stands raised (ground tiles then show their base).
/// </summary>
public struct EnviromentData
{
    /// <summary>Put on the one material shared by all ground tiles.</summary>
    public Texture? TileTexture;

    /// <summary>Shown on the water bottom.</summary>
    public Sprite? Water;

    public SkyboxMaterial? SkyboxMat;

    /// <summary>Shown in the level-progress widget.</summary>
    public Sprite? EnviromentIcon;

    /// <summary>The course of this environment stands raised, so ground tiles show their base.</summary>
    public bool IsInHeight;
}
