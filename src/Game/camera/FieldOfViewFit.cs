using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Drawing only: keeps the camera's view wide enough across in a narrow (portrait) window. The camera's
/// field of view is vertical, so the same angle that frames a landscape window shows a sliver of the
/// course across a portrait one; there the vertical angle opens up until the view across is
/// <see cref="MinAcross"/> degrees.
/// </summary>
public sealed class FieldOfViewFit : Behaviour
{
    /// <summary>The camera whose field of view is set.</summary>
    public Camera? Camera;
    /// <summary>Vertical field of view in a landscape window, degrees.</summary>
    public float FieldOfView = 55f;
    /// <summary>Smallest field of view across the window, degrees.</summary>
    public float MinAcross = 42f;
    /// <summary>Largest vertical field of view it opens up to, degrees.</summary>
    public float MaxFieldOfView = 75f;

    protected override void OnStart() => Fit();

    protected override void OnLateFrame() => Fit();

    /// <summary>The vertical field of view for a window of <paramref name="aspect"/> (width over height).</summary>
    public float VerticalFor(float aspect)
    {
        if (!(aspect > 0f)) return FieldOfView;
        float across = MathF.Tan(MinAcross * 0.5f * MathX.Deg2Rad);
        float vertical = 2f * MathF.Atan(across / aspect) * MathX.Rad2Deg;
        return Math.Clamp(vertical, FieldOfView, MathF.Max(FieldOfView, MaxFieldOfView));
    }

    private void Fit()
    {
        if (Camera == null) return;
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        Camera.FieldOfView = VerticalFor(h > 0f ? w / h : 1f);
    }
}
