using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop.Rendering;

// Render scale, for weak graphics: the 3D scene drawn into a picture a fraction of the window's size and
// stretched over the window (smoothly), the UI drawn afterwards at the window's full size.
internal sealed partial class SceneRenderer
{
    public const float MinRenderScale = 0.25f, MaxRenderScale = 1f;

    private float renderScale = 1f;
    private RenderTexture2D target;

    /// <summary>Fraction of the window's width and height the 3D scene is drawn at, 0.25 to 1 (values outside
    /// are brought inside; not a number means 1).</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinRenderScale, MaxRenderScale);
    }

    /// <summary>Size of the picture the scene is being drawn into, in its own pixels (the window's, unscaled).</summary>
    private int TargetWidth { get; set; }
    private int TargetHeight { get; set; }

    /// <summary>Starts drawing into the scaled picture when the scale asks for one; false when the scene goes
    /// straight to the window.</summary>
    private bool BeginScaled(int screenWidth, int screenHeight)
    {
        TargetWidth = screenWidth; TargetHeight = screenHeight;
        if (renderScale >= MaxRenderScale)
        {
            DisposeScaled();
            return false;
        }
        int w = Math.Max(1, (int)MathF.Round(screenWidth * renderScale)), h = Math.Max(1, (int)MathF.Round(screenHeight * renderScale));
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            DisposeScaled();
            target = LoadRenderTexture(w, h);
            if (target.Id == 0)
            {
                log.Error($">>> ERROR : no {w}x{h} picture for the render scale; the scene is drawn at full size");
                renderScale = MaxRenderScale;
                return false;
            }
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(target);
        TargetWidth = w; TargetHeight = h;
        return true;
    }

    /// <summary>Stretches the scaled picture over the window.</summary>
    private void EndScaled(int screenWidth, int screenHeight)
    {
        EndTextureMode();
        var tex = target.Texture;
        // A render texture's rows run bottom to top: read it upside down.
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, screenWidth, screenHeight),
            Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private void DisposeScaled()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
    }
}
