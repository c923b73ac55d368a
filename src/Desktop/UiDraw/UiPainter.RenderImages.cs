using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;

namespace PlankRacers.Desktop.UiDraw;

// Pictures that a camera drew into a render texture (the shop's preview stage).
public sealed partial class UiPainter
{
    /// <summary>Finds the GPU picture of a render texture (the scene renderer's); null until a camera drew into it.</summary>
    internal Func<Engine.RenderTexture, Texture2D?>? RenderTargets { get; set; }

    private void DrawRenderImage(RenderImage image, float alpha)
    {
        var rect = image.Rect;
        if (rect == null || image.Texture == null || RenderTargets?.Invoke(image.Texture) is not { } picture) return;
        var box = rect.ScreenRect;
        if (box.Width <= 0f || box.Height <= 0f) return;
        var color = ToRaylib(image.DrawColor, alpha);
        if (color.A == 0) return;
        // A render texture's rows run from the bottom: a negative source height turns it the right way up.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), ToRaylib(box), Vector2.Zero, 0f, color);
    }
}
