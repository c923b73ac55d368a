using System.Numerics;
using System.Text;
using PlankRacers.Engine;
using Raylib_cs;
using Image = PlankRacers.Engine.Image;
using EColor = PlankRacers.Engine.Color;
using RColor = Raylib_cs.Color;

namespace PlankRacers.Desktop.UiDraw;

/// <summary>
/// Draws every live canvas of a runtime with Raylib, once per frame after the 3D pass: world canvases
/// far to near, then screen canvases by sort order, each widget in hierarchy order. Images draw as
/// plain or rounded rectangles, sprites (nine-sliced when the sprite has a border), and horizontal,
/// vertical and radial fills; text draws in a TrueType face (bold for bold labels). It also installs
/// the real font's text measure in the runtime's UI system so layout matches what is drawn.
/// Make it after the window opens and dispose it before the window closes.
/// </summary>
public sealed unsafe partial class UiPainter : IDisposable
{
    private readonly Log log;
    private readonly FontSet fonts;
    private readonly TextureCache textures;
    private readonly List<UiDrawItem> items = new(256);
    private readonly Dictionary<Text, TextCache> texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> staleTexts = new(16);
    // Caches of labels no longer drawn serve the next label shown, with their line buffers.
    private readonly Stack<TextCache> spareTexts = new(16);
    private int frame;
    private UiSystem? prepared;
    private float screenHeight;
    private float toRaylib = 1f;
    private bool disposed;

    private sealed class TextCache
    {
        public int LayoutVersion = -1;
        public byte[][] Lines = Array.Empty<byte[]>();
        public int LastFrame;
    }

    /// <summary>Loads the UI fonts; call after the window is open.</summary>
    public UiPainter(Log log)
    {
        this.log = log;
        fonts = new FontSet(log);
        textures = new TextureCache(log);
    }

    /// <summary>Lays the UI of <paramref name="runtime"/> out for drawing and gathers what it draws; true when an
    /// opaque picture on a screen canvas covers the whole window, so the 3D scene behind it need not be drawn.
    /// Call inside BeginDrawing, before the 3D pass.</summary>
    public bool Prepare(Runtime runtime)
    {
        prepared = null;
        if (disposed) return false;
        var ui = runtime.GetSystem<UiSystem>();
        if (ui == null) return false;
        if (ui.MeasureText != fonts.Measure) ui.MeasureText = fonts.Measure;
        ui.Prepare();
        ui.BuildDrawList(items);
        prepared = ui;
        var screen = new RectF(0f, 0f, runtime.Screen.Width, runtime.Screen.Height);
        for (int i = 0; i < items.Count; i++)
            if (items[i].Graphic is Image img && Covers(img, items[i], screen)) return true;
        return false;
    }

    private static bool Covers(Image img, UiDrawItem item, RectF screen)
    {
        if (item.Canvas.Mode != CanvasMode.Screen || img.Rect == null || item.Alpha < 1f || img.DrawColor.A < 1f) return false;
        if (img.Sprite != null || img.Fill != FillMethod.None || img.CornerRadius > 0f) return false;
        var box = img.DrawRect();
        return box.X <= screen.X && box.Y <= screen.Y && box.Right >= screen.Right && box.Top >= screen.Top;
    }

    /// <summary>Draws the UI gathered by <see cref="Prepare"/>; call inside BeginDrawing, after the 3D pass.</summary>
    public void Draw(Runtime runtime)
    {
        if (disposed) return;
        if (prepared == null) Prepare(runtime);
        var ui = prepared;
        prepared = null;
        if (ui == null) return;
        frame++;

        // Raylib draws in screen coordinates from the top left; ours are pixels from the bottom left.
        screenHeight = runtime.Screen.Height;
        toRaylib = runtime.Screen.Width > 0 ? Raylib.GetScreenWidth() / (float)runtime.Screen.Width : 1f;
        if (!float.IsFinite(toRaylib) || toRaylib <= 0f) toRaylib = 1f;

        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            try
            {
                if (item.Graphic is Image img) DrawImage(img, item.Alpha);
                else if (item.Graphic is Text txt) DrawText(txt, item.Canvas, item.Alpha);
                else if (item.Graphic is RenderImage pic) DrawRenderImage(pic, item.Alpha);
            }
            catch (Exception e) { log.Exception(e, $"drawing {item.Graphic}"); }
        }
        DrawCaret(ui, runtime);
        DrawSelection(ui, runtime);
        if ((frame & 255) == 0) DropStaleTexts();
    }

    /// <summary>A pulsing white ring round the button chosen with the keyboard or a gamepad.</summary>
    private void DrawSelection(UiSystem ui, Runtime runtime)
    {
        var button = ui.Selected;
        var rect = button?.Rect;
        var canvas = rect?.Canvas;
        if (button == null || rect == null || canvas == null) return;
        float k = canvas.ScaleFactor * rect.LossyScale.X;
        float pad = 5f * k;
        var r = rect.ScreenRect;
        var ring = new RectF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float radius = (button.Target as Image)?.CornerRadius * k + pad ?? pad;
        float roundness = Math.Clamp(radius / (MathF.Min(ring.Width, ring.Height) * 0.5f), 0f, 1f);
        float pulse = 0.75f + 0.25f * MathF.Sin((float)runtime.Time.RealNow * 6f);
        var color = ToRaylib(new EColor(1f, 1f, 1f, pulse), 1f);
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(ring), roundness, 12, MathF.Max(3f, 4f * k) * toRaylib, color);
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(new RectF(ring.X - 3f * k, ring.Y - 3f * k, ring.Width + 6f * k, ring.Height + 6f * k)),
            roundness, 12, MathF.Max(1.5f, 2f * k) * toRaylib, ToRaylib(UiInk, pulse));
    }

    private static readonly EColor UiInk = EColor.FromHex("#1D2B53");

    // ---- coordinates and colours ---------------------------------------------------------------

    /// <summary>A rect in our pixels (bottom-left origin) as a raylib rectangle (top-left origin).</summary>
    private Rectangle ToRaylib(RectF r) =>
        new(r.X * toRaylib, (screenHeight - r.Y - r.Height) * toRaylib, r.Width * toRaylib, r.Height * toRaylib);

    private Vector2 ToRaylib(Vector2 p) => new(p.X * toRaylib, (screenHeight - p.Y) * toRaylib);

    private static RColor ToRaylib(EColor c, float alpha)
    {
        var (r, g, b, a) = (c with { A = c.A * alpha }).ToBytes();
        return new RColor(r, g, b, a);
    }

    // ---- text ----------------------------------------------------------------------------------

    private void DrawText(Text text, Canvas canvas, float alpha)
    {
        var rect = text.Rect;
        if (rect == null) return;
        var lines = text.Lines;
        if (lines.Count == 0 || text.Content.IsEmpty) return;
        var color = ToRaylib(text.DrawColor, alpha);
        if (color.A == 0) return;

        var cache = CacheFor(text);
        var box = rect.ScreenRect;
        float k = canvas.ScaleFactor * rect.LossyScale.Y; // pixels per canvas unit for this label
        float size = text.UsedFontSize * k;
        if (size < 1f) return;
        float advance = text.LineAdvance * k;
        float blockHeight = advance * lines.Count;
        float alignH = text.Alignment.Horizontal();
        float alignV = text.Alignment.Vertical();
        float top = box.Top - (box.Height - blockHeight) * (1f - alignV);
        fonts.Need(text.Content);
        var font = fonts.For(text.Bold);
        float spacing = fonts.Spacing(size);
        float kx = canvas.ScaleFactor * rect.LossyScale.X;

        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float width = line.Width * kx;
            float x = box.X + (box.Width - width) * alignH;
            float lineTop = top - i * advance - (advance - size) * 0.5f;
            var pos = ToRaylib(new Vector2(x, lineTop));
            fixed (byte* p = cache.Lines[i]) Raylib.DrawTextEx(font, (sbyte*)p, pos, size * toRaylib, spacing * toRaylib, color);
        }
    }

    /// <summary>Nul-terminated UTF-8 of each laid-out line, remade only when the layout changes.</summary>
    private TextCache CacheFor(Text text)
    {
        if (!texts.TryGetValue(text, out var cache))
        {
            cache = spareTexts.Count > 0 ? spareTexts.Pop() : new TextCache();
            cache.LayoutVersion = -1;
            texts[text] = cache;
        }
        cache.LastFrame = frame;
        int version = text.LayoutVersion;
        // The text's layout is redone whenever what it shows changes, so its version alone tells.
        if (cache.LayoutVersion == version) return cache;
        cache.LayoutVersion = version;
        var lines = text.Lines;
        var content = text.Content;
        // The line buffers are kept and refilled: a counter's label changes every few frames.
        if (cache.Lines.Length < lines.Count) Array.Resize(ref cache.Lines, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var span = content.Slice(lines[i].Start, lines[i].Length);
            int size = Encoding.UTF8.GetByteCount(span) + 1;
            if (cache.Lines[i] is not { } bytes || bytes.Length < size) cache.Lines[i] = bytes = new byte[Math.Max(size, 16)];
            int n = Encoding.UTF8.GetBytes(span, bytes);
            bytes[n] = 0; // nul-terminated for Raylib
        }
        return cache;
    }

    private void DropStaleTexts()
    {
        staleTexts.Clear();
        foreach (var (t, c) in texts) if (frame - c.LastFrame > 120) staleTexts.Add(t);
        foreach (var t in staleTexts)
            if (texts.Remove(t, out var cache)) spareTexts.Push(cache);
    }

    /// <summary>The tint over a field's selected text.</summary>
    private static readonly EColor SelectionColour = new(0.25f, 0.55f, 1f, 0.35f);

    /// <summary>A blinking bar after the focused field's text, or a highlight over it while it is all selected.</summary>
    private void DrawCaret(UiSystem ui, Runtime runtime)
    {
        var field = ui.Focused;
        var label = field?.TextComponent;
        var rect = label?.Rect;
        var canvas = rect?.Canvas;
        if (label == null || rect == null || canvas == null || !label.IsActiveAndEnabled) return;
        float k = canvas.ScaleFactor * rect.LossyScale.Y;
        var lines = label.Lines;
        float width = lines.Count > 0 ? lines[^1].Width * k : 0f;
        var box = rect.ScreenRect;
        float size = label.UsedFontSize * k;
        float x = box.X + (box.Width - width) * label.Alignment.Horizontal() + width + 2f;
        float y = box.Y + (box.Height - size) * label.Alignment.Vertical();
        if (field!.IsAllSelected)
        {
            // The selected text under a steady highlight: typing replaces it.
            var marked = new RectF(x - width - 4f, y - size * 0.08f, width + 4f, size * 1.16f);
            Raylib.DrawRectangleRec(ToRaylib(marked), ToRaylib(SelectionColour, CanvasGroup.EffectiveAlpha(label.Owner)));
            return;
        }
        if ((int)(runtime.Time.RealNow * 2.0) % 2 == 1) return;
        Raylib.DrawRectangleRec(ToRaylib(new RectF(x, y, MathF.Max(2f, size * 0.06f), size)), ToRaylib(label.DrawColor, CanvasGroup.EffectiveAlpha(label.Owner)));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        textures.Dispose();
        fonts.Dispose();
        texts.Clear();
    }
}
