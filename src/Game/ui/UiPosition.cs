using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Positions of objects on the screen overlay in window pixels (origin bottom left, y up), the way
/// the flying coins and their landing point use them. A widget's position is the pixel of its rect's
/// pivot; an object without a rect uses its world position.
/// </summary>
public static class UiPosition
{
    /// <summary>The pixel of the widget's pivot, or the world position of a plain object.</summary>
    public static Vector3 Get(Node node)
    {
        var rect = node.Owner.Get<UiRect>();
        if (rect == null || rect.Canvas == null) return node.Position;
        var r = rect.ScreenRect;
        var p = r.Min + r.Size * rect.Pivot;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Moves the widget so that its pivot lies on <paramref name="pixel"/> (anchoring it to the
    /// bottom left of its parent); a plain object is moved in the world.</summary>
    public static void Set(Node node, Vector3 pixel)
    {
        var rect = node.Owner.Get<UiRect>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null)
        {
            node.Position = pixel;
            return;
        }
        Vector2 canvasPoint = canvas.FromScreen(new Vector2(pixel.X, pixel.Y));
        Vector2 local = canvasPoint;
        var parent = ParentRect(node);
        if (parent != null)
        {
            // Children lay out in the parent's local rect, mapped to the canvas by its lossy scale.
            Vector2 scale = parent.LossyScale;
            RectF own = parent.LocalRect;
            Vector2 offset = parent.Rect.Min - scale * own.Min;
            Vector2 safe = new(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y);
            local = (canvasPoint - offset) / safe - own.Min;
        }
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = local;
    }

    // The nearest ancestor rect below the canvas; null when the parent is the canvas itself.
    private static UiRect? ParentRect(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            var o = n.Owner;
            if (o.Get<Canvas>() != null) return null;
            var r = o.Get<UiRect>();
            if (r != null) return r;
        }
        return null;
    }
}
