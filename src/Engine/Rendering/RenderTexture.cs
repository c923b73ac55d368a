namespace PlankRacers.Engine;

/// <summary>
/// A picture that a <see cref="Camera"/> draws into instead of the window (<see cref="Camera.TargetTexture"/>),
/// shown on screen by a <see cref="RenderImage"/>. The drawing back-end keeps its GPU copy; headless runs have
/// none, and nothing is drawn.
/// </summary>
public sealed class RenderTexture : ISharedAsset
{
    public RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>Size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    public float Aspect => (float)Width / Height;

    /// <summary>The <see cref="Time.FrameCount"/> of the last frame a camera drew into it; -1 before that (always,
    /// headless). The window's renderer sets it after each draw.</summary>
    public long DrawnFrame { get; set; } = -1;

    public override string ToString() => $"RenderTexture {Name} ({Width}x{Height})";
}
