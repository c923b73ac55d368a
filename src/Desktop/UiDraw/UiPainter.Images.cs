/*
 * Draws one Image widget as a sprite, a nine-patch, a plain or rounded rectangle, or a partial
 * fill. DrawImage rejects what would not show, finds the GPU texture and source rectangle, and
 * passes linear and radial fills to their own methods. The radial fill builds its triangles from
 * EdgePoint and Vertex and sends them through Rlgl. Geometry stays in engine pixels with y up
 * until ToRaylib converts it with the screenHeight and toRaylib that Draw sets, so Draw must have
 * set them first.
 */
using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using Image = PlankRacers.Engine.Image;
using RColor = Raylib_cs.Color;

namespace PlankRacers.Desktop.UiDraw;

public sealed unsafe partial class UiPainter
{
    /// <summary>
    /// A sweep needs at most six entries: its start, its end and four corners.
    /// </summary>
    private const int RadialPoints = 8;
    /// <summary>
    /// Scratch reused by each radial fill to avoid an allocation; entries past the current count
    /// are left over from earlier calls.
    /// </summary>
    private readonly float[] radialAngles = new float[RadialPoints];

    private void DrawImage(Image image, float alpha)
    {
        var rect = image.Rect;
        if (rect == null) return;
        var box = image.DrawRect();
        if (box.Width <= 0f || box.Height <= 0f) return;
        // Tested before the texture lookup, so a fully transparent image uploads nothing.
        var color = ToRaylib(image.DrawColor, alpha);
        if (color.A == 0) return;

        // Stays null without a sprite and also when the upload fails; the image is then drawn as a
        // shape in its plain colour.
        Texture2D? gpu = null;
        Rectangle source = default;
        var sprite = image.Sprite;
        if (sprite != null)
        {
            gpu = textures.Get(sprite.Texture);
            source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        }

        // Fills are chosen first, so a filled image ignores its sprite's border and its corner
        // radius.
        switch (image.Fill)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                DrawLinearFill(image, box, gpu, source, color);
                return;
            case FillMethod.Radial360:
                DrawRadialFill(image, box, gpu, source, color);
                return;
        }

        if (gpu is { } tex)
        {
            var b = sprite!.Border;
            if (b != Vector4.Zero)
            {
                var patch = new NPatchInfo { Source = source, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
                Raylib.DrawTextureNPatch(tex, patch, ToRaylib(box), Vector2.Zero, 0f, color);
            }
            else Raylib.DrawTexturePro(tex, source, ToRaylib(box), Vector2.Zero, 0f, color);
            return;
        }

        var canvas = rect.Canvas;
        // The radius is scaled from canvas units to the same pixels as the box; without a canvas
        // the factor is 1.
        float radius = image.CornerRadius * (canvas?.ScaleFactor ?? 1f) * rect.LossyScale.Y;
        float shortSide = MathF.Min(box.Width, box.Height);
        if (radius > 0.5f && shortSide > 1f)
        {
            // Roundness is the radius over half the short side: 10 on a 100x40 box gives 0.5, and
            // 20 or more gives fully round ends.
            float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
            int segments = Math.Clamp((int)(radius * toRaylib / 2f), 4, 24);
            Raylib.DrawRectangleRounded(ToRaylib(box), roundness, segments, color);
        }
        else Raylib.DrawRectangleRec(ToRaylib(box), color);
    }

    /// <summary>
    /// Cuts the box and the source by the same share, so the sprite is uncovered rather than
    /// squeezed. With a width of 200, an amount of 0.25 and the right as origin, the last 50 pixels
    /// show the last quarter of the source.
    /// </summary>
    private void DrawLinearFill(Image image, RectF box, Texture2D? gpu, Rectangle source, RColor color)
    {
        float t = image.FillAmount;
        if (t <= 0f) return;
        bool horizontal = image.Fill == FillMethod.Horizontal;
        bool fromFar = image.FillOrigin == 1; // right, or top
        RectF part = box;
        Rectangle src = source;
        if (horizontal)
        {
            part = new RectF(fromFar ? box.Right - box.Width * t : box.X, box.Y, box.Width * t, box.Height);
            if (gpu != null) src = new Rectangle(fromFar ? source.X + source.Width * (1f - t) : source.X, source.Y, source.Width * t, source.Height);
        }
        else
        {
            part = new RectF(box.X, fromFar ? box.Top - box.Height * t : box.Y, box.Width, box.Height * t);
            // Texture rows run from the top: the bottom of the picture is the end of the source rect.
            if (gpu != null) src = new Rectangle(source.X, fromFar ? source.Y : source.Y + source.Height * (1f - t), source.Width, source.Height * t);
        }
        if (gpu is { } tex) Raylib.DrawTexturePro(tex, src, ToRaylib(part), Vector2.Zero, 0f, color);
        else Raylib.DrawRectangleRec(ToRaylib(part), color);
    }

    /// <summary>
    /// A pie sweep over the rect: triangles from the centre to the rect's edge, split at the corners so
    /// every triangle lies along one straight edge and the shape is exact.
    /// </summary>
    private void DrawRadialFill(Image image, RectF box, Texture2D? gpu, Rectangle source, RColor color)
    {
        float t = image.FillAmount;
        if (t <= 0f) return;
        // A full sprite still goes through the triangles below; only the plain colour has this
        // shortcut.
        if (t >= 1f && gpu == null) { Raylib.DrawRectangleRec(ToRaylib(box), color); return; }

        // Origins 0 to 3 are bottom, right, top and left; the mask wraps other values into that
        // range.
        float start = (image.FillOrigin & 3) switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float dir = image.FillClockwise ? -1f : 1f; // y up: clockwise turns the angle down
        float sweep = t * MathF.Tau;

        // Break points: the corners that the sweep passes, measured as distances along the sweep.
        var c = box.Center;
        float hw = box.Width * 0.5f, hh = box.Height * 0.5f;
        int n = 0;
        radialAngles[n++] = 0f;
        Span<float> corners = stackalloc float[4]
        {
            MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw), MathF.Atan2(-hh, hw),
        };
        for (int i = 0; i < 4; i++)
        {
            // For a square box, origin top, clockwise and half full, the sweep is 180 degrees. The
            // right corners lie at 45 and 135 and are kept; the left ones lie at 225 and 315 and
            // are dropped, which leaves three triangles.
            float d = (corners[i] - start) * dir;
            d %= MathF.Tau; if (d < 0f) d += MathF.Tau;
            // The margin skips a corner that nearly meets either end of the sweep, which would add
            // a sliver triangle.
            if (d > 1e-4f && d < sweep - 1e-4f) radialAngles[n++] = d;
        }
        radialAngles[n++] = sweep;
        Array.Sort(radialAngles, 0, n);

        Texture2D tex;
        Rectangle src;
        if (gpu is { } g) { tex = g; src = source; }
        else { tex = Raylib.GetShapesTexture(); src = Raylib.GetShapesTextureRectangle(); }
        float tw = tex.Width > 0 ? tex.Width : 1f, th = tex.Height > 0 ? tex.Height : 1f;

        // Quads with a repeated corner, like raylib's own shapes: switching the batch to triangles
        // would reset its texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = EdgePoint(c, hw, hh, start + dir * radialAngles[i]);
            var p1 = EdgePoint(c, hw, hh, start + dir * radialAngles[i + 1]);
            // Wound the way raylib keeps with back-face culling on (checked on a screenshot).
            bool ccwOnScreen = dir > 0f;
            Vertex(c, box, src, tw, th, gpu != null);
            // Swapping the edge points for a clockwise sweep keeps the winding the same in both
            // directions; otherwise culling would drop one of them.
            var (a, b) = ccwOnScreen ? (p0, p1) : (p1, p0);
            Vertex(a, box, src, tw, th, gpu != null);
            Vertex(a, box, src, tw, th, gpu != null);
            Vertex(b, box, src, tw, th, gpu != null);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Finds where a ray from the centre leaves the box: the nearer of its hits on the vertical and
    /// horizontal sides. With half sizes 100 and 50 at 45 degrees the distances are about 141 and
    /// 71, so the point is 50 right and 50 up.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
        // A ray parallel to a side never meets it; the huge distance lets the other side win and
        // avoids dividing by zero.
        float tx = MathF.Abs(cx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(cx);
        float ty = MathF.Abs(sy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(sy);
        float r = MathF.Min(tx, ty);
        return new Vector2(c.X + cx * r, c.Y + sy * r);
    }

    /// <summary>
    /// Maps the point's place in the box to the same place in the source. Untextured fills use the
    /// source's centre for every vertex, so the colour stays even. The box must have a size above
    /// zero, which DrawImage checks.
    /// </summary>
    private void Vertex(Vector2 p, RectF box, Rectangle src, float tw, float th, bool textured)
    {
        float u, v;
        if (textured)
        {
            float fx = (p.X - box.X) / box.Width;
            float fy = 1f - (p.Y - box.Y) / box.Height; // texture rows from the top
            u = (src.X + src.Width * fx) / tw;
            v = (src.Y + src.Height * fy) / th;
        }
        else
        {
            u = (src.X + src.Width * 0.5f) / tw;
            v = (src.Y + src.Height * 0.5f) / th;
        }
        // Rlgl gives a vertex the texture coordinate set last, so this must come before Vertex2f.
        Rlgl.TexCoord2f(u, v);
        var q = ToRaylib(p);
        Rlgl.Vertex2f(q.X, q.Y);
    }
}
