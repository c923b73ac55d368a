using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The look of a run of levels: ground-tile texture, water-bottom picture, sky, the icon of the level
/// widget, whether its course stands raised (ground tiles then show their base), and its light and
/// water colour.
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

    /// <summary>Colour of the sun (the scene's first directional light).</summary>
    public Color SunColor;

    /// <summary>Brightness of the sun; 0 leaves the scene's light as it was built.</summary>
    public float SunIntensity;

    /// <summary>Ambient light; black lets the sky alone light the shaded sides.</summary>
    public Color AmbientColor;

    /// <summary>The shared water-surface material, tinted to <see cref="WaterColor"/>; null leaves the water as it is.</summary>
    public Material? WaterMat;

    /// <summary>Colour and opacity of the water surface.</summary>
    public Color WaterColor;
}
