namespace PlankRacers.Engine;

/// <summary>How an <see cref="Image"/> fills its rect.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>A part from the left (origin 0) or right (origin 1).</summary>
    Horizontal,
    /// <summary>A part from the bottom (origin 0) or top (origin 1).</summary>
    Vertical,
    /// <summary>A pie sweep around the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A picture or plain colour filling its rect: a <see cref="Sprite"/> tinted by <see cref="Graphic.Color"/>
/// (or the plain colour when there is no sprite), optionally filled partly (progress bars, rings),
/// aspect-preserved, or drawn as a rounded panel.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public FillMethod Fill = FillMethod.None;

    /// <summary>See <see cref="FillMethod"/>.</summary>
    public int FillOrigin;

    /// <summary>Radial fills: sweep clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise = true;

    private float fillAmount = 1f;

    /// <summary>Shown fraction for fills, clamped to [0, 1].</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Draw the sprite at its own aspect, centred and as large as fits.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in canvas units for rounded panels (0 = square).</summary>
    public float CornerRadius;

    /// <summary>The rect actually covered in window pixels, after <see cref="PreserveAspect"/>.</summary>
    public RectF DrawRect()
    {
        var r = Rect?.ScreenRect ?? default;
        if (!PreserveAspect || Sprite == null || r.Width <= 0f || r.Height <= 0f) return r;
        float aspect = Sprite.Aspect;
        if (aspect <= 0f) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new RectF(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }
}
