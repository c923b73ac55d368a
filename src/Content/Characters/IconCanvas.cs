using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// A tiny vector painter for flat icons: filled shapes with anti-aliased edges laid over each other in
/// order. Coordinates are pixels from the top left. Each shape only touches the pixels of its bounds.
/// </summary>
internal sealed class IconCanvas
{
    private readonly int size;
    private readonly Vector4[] px;

    public IconCanvas(int size)
    {
        this.size = size;
        px = new Vector4[size * size];
    }

    public int Size => size;

    /// <summary>Rounded rectangle centred at (cx, cy) with half extents (hw, hh), corners of radius r,
    /// turned by <paramref name="angle"/> degrees (clockwise on screen).</summary>
    public void RoundRect(float cx, float cy, float hw, float hh, float r, Color c, float angle = 0f)
    {
        r = MathF.Min(r, MathF.Min(hw, hh));
        float reach = MathF.Sqrt(hw * hw + hh * hh) + 1f;
        float cos = MathF.Cos(angle * MathX.Deg2Rad), sin = MathF.Sin(angle * MathX.Deg2Rad);
        Fill(cx - reach, cy - reach, cx + reach, cy + reach, c, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
            float qx = MathF.Abs(lx) - hw + r, qy = MathF.Abs(ly) - hh + r;
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        });
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        float k = MathF.Min(rx, ry);
        Fill(cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, c, (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * k;
        });
    }

    public void Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A triangle with corners a, b, c (any winding).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        float sign = Cross(b - a, c - a) < 0 ? -1f : 1f;
        Fill(min.X - 1, min.Y - 1, max.X + 1, max.Y + 1, color, (x, y) =>
        {
            var p = new Vector2(x, y);
            return MathF.Max(Edge(a, b, p, sign), MathF.Max(Edge(b, c, p, sign), Edge(c, a, p, sign)));
        });
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float Edge(Vector2 a, Vector2 b, Vector2 p, float sign)
    {
        var e = b - a;
        float len = e.Length();
        return len < 1e-5f ? 0f : -sign * Cross(e, p - a) / len;
    }

    /// <summary>Clips everything painted so far to a disc.</summary>
    public void ClipToCircle(float cx, float cy, float r)
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r;
                px[y * size + x] *= MathX.Clamp01(0.5f - d);
            }
    }

    // Paints colour c over the pixels where the signed distance (pixels, negative inside) says so.
    private void Fill(float x0, float y0, float x1, float y1, Color c, Func<float, float, float> distance)
    {
        int ax = Math.Max(0, (int)MathF.Floor(x0)), ay = Math.Max(0, (int)MathF.Floor(y0));
        int bx = Math.Min(size - 1, (int)MathF.Ceiling(x1)), by = Math.Min(size - 1, (int)MathF.Ceiling(y1));
        var top = new Vector4(c.R, c.G, c.B, 1f) * c.A; // premultiplied
        for (int y = ay; y <= by; y++)
            for (int x = ax; x <= bx; x++)
            {
                float cover = MathX.Clamp01(0.5f - distance(x + 0.5f, y + 0.5f));
                if (cover <= 0f) continue;
                int i = y * size + x;
                px[i] = top * cover + px[i] * (1f - top.W * cover);
            }
    }

    public Sprite ToSprite(string name)
    {
        var tex = new Texture(name, size, size) { Repeat = false };
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            var c = p.W > 1e-4f ? new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W) : Color.Clear;
            tex.SetPixel(i % size, i / size, c);
        }
        tex.Apply();
        return new Sprite(name, tex);
    }
}
