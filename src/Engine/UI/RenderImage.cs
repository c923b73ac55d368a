namespace PlankRacers.Engine;

/// <summary>
/// Shows what a camera drew into a <see cref="RenderTexture"/> (a 3D preview on a panel), stretched over its
/// rect and tinted by <see cref="Graphic.Color"/>. Nothing shows until a camera has drawn into the texture.
/// </summary>
public sealed class RenderImage : Graphic
{
    public RenderTexture? Texture;
}
