using PlankRacers.Engine;

namespace PlankRacers.Content.Tests;

/// <summary>Where widgets are drawn, for the layout tests: rectangles in window pixels, the checks
/// between them, and the window shapes every screen has to fit.</summary>
internal static class ScreenLayout
{
    /// <summary>Landscape, portrait, a large window, 4:3 and a narrow portrait one.</summary>
    public static readonly TheoryData<int, int> Windows = new() { { 1280, 720 }, { 720, 1280 }, { 1920, 1080 }, { 1024, 768 }, { 600, 1000 } };

    public static RectF At(SceneObject o) => o.Get<UiRect>()!.ScreenRect;

    public static RectF At(Node parent, string path) =>
        At(parent.Find(path)?.Owner ?? throw new InvalidOperationException($"no {path} under {parent.Owner.Name}"));

    /// <summary>Where a centred one-line label's letters are: its box is wider than its text.</summary>
    public static RectF TextOf(Node parent, string path)
    {
        var label = parent.Find(path)!.Owner.Get<Text>()!;
        var box = label.Rect!.ScreenRect;
        float width = label.Lines[0].Width * label.Rect.Canvas!.ScaleFactor * label.Rect.LossyScale.X;
        return new RectF(box.Center.X - width / 2f, box.Y, width, box.Height);
    }

    public static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    /// <summary>Inside, give or take half a pixel.</summary>
    public static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Top <= outer.Top + 0.5f;
}
