using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The sky of an environment: the gradient the renderer clears to and the fog that blends the far
/// course into it. Applying it writes the scene's render settings.
/// </summary>
public sealed class SkyboxMaterial : ISharedAsset
{
    public SkyboxMaterial(string name, Color top, Color horizon, Color fog, float fogDensity = 0.006f)
    {
        Name = name; Top = top; Horizon = horizon; Fog = fog; FogDensity = fogDensity;
    }

    public string Name { get; }
    public Color Top { get; }
    public Color Horizon { get; }
    public Color Fog { get; }

    /// <summary>Exponential-squared fog density per world unit.</summary>
    public float FogDensity { get; }

    /// <summary>Makes this the sky of the scene.</summary>
    public void Apply(RenderSettings settings)
    {
        settings.SkyTop = Top;
        settings.SkyHorizon = Horizon;
        settings.FogColor = Fog;
        settings.FogDensity = FogDensity;
    }

    public override string ToString() => Name;
}
