/*
 * Checks how anchors, pivot, anchored position and size delta become a rectangle whose origin is
 * at the bottom left. Each test builds a small tree on a fresh UiFixture canvas, changes the
 * layout inputs and reads the result without stepping a frame, so a rectangle must be current as
 * soon as it is read. Parents come from UiFixture.Box, which puts anchor and pivot in the
 * bottom-left corner. AssertRect does the comparing and also serves the widget copy test.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests.UI;

public class RectLayoutTests
{
    // Parent: 400 × 200 at (100, 50) on a 1920 × 1080 canvas at scale 1.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect
        { "centred fixed size", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 40), new RectF(250, 130, 100, 40) },
        { "bottom-left corner, offset", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30), new RectF(110, 70, 50, 30) },
        { "top-right pivot at top-right", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(60, 20), new RectF(435, 225, 60, 20) },
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new RectF(100, 50, 400, 200) },
        { "stretch with insets", Vector2.Zero, Vector2.One, new(0.5f), new(5, 0), new(-30, -20), new RectF(120, 60, 370, 180) },
        { "horizontal stretch, fixed height at top", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 30), new RectF(100, 220, 400, 30) },
        { "left third of the parent", Vector2.Zero, new(0.25f, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero, new RectF(100, 50, 100, 200) },
    };

    /// <summary>
    /// Size is the anchor span times the parent size plus the size delta, and the pivot sits at the
    /// same fraction of the anchor span, moved by the anchored position. For the insets case the
    /// width is 400 - 30 = 370, the pivot is at x = 300 + 5 = 305, and the left edge is 305 - 185 =
    /// 120.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndOffsetsPlaceTheRect(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var f = new UiFixture();
        var parent = f.Box("parent", 100, 50, 400, 200);
        var child = Ui.Rect(parent, name);
        child.AnchorMin = aMin; child.AnchorMax = aMax; child.Pivot = pivot;
        child.AnchoredPosition = pos; child.SizeDelta = size;
        AssertRect(expected, child.Rect);
        // At canvas scale 1 a canvas unit is a pixel, so both properties must give the same
        // numbers.
        AssertRect(expected, child.ScreenRect);
    }

    [Fact]
    public void MovingABarsRightAnchorAndResettingItsOffsetRelaysItAndItsChildrenAtOnce()
    {
        using var f = new UiFixture();
        var track = f.Box("track", 100, 50, 400, 20);
        var bar = Ui.Rect(track, "bar");
        bar.AnchorMin = Vector2.Zero; bar.AnchorMax = Vector2.One; bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(-10, 0); // full, minus 10 on the right
        // The cap hangs on the bar's right edge with its own right edge: the bar ends at 490, so
        // the cap starts at 490 - 8 = 482.
        var cap = Ui.Rect(bar, "cap").Place(new Vector2(1, 0.5f), new Vector2(8, 8));
        AssertRect(new RectF(100, 50, 390, 20), bar.Rect);
        AssertRect(new RectF(482, 56, 8, 8), cap.Rect);

        // A quarter of the 400 wide track is 100, so the cap moves to 200 - 8 = 192 although
        // nothing on the cap itself was set.
        bar.AnchorMax = new Vector2(0.25f, bar.AnchorMax.Y);
        bar.SizeDelta = Vector2.Zero;
        AssertRect(new RectF(100, 50, 100, 20), bar.Rect);
        AssertRect(new RectF(192, 56, 8, 8), cap.Rect);

        // Moving the track moves everything below it.
        track.Rect!.AnchoredPosition = new Vector2(0, 0);
        AssertRect(new RectF(0, 0, 100, 20), bar.Rect);
        AssertRect(new RectF(92, 6, 8, 8), cap.Rect);
    }

    [Fact]
    public void OffsetsEditTheEdgesOfAStretchedRect()
    {
        using var f = new UiFixture();
        var parent = f.Box("parent", 0, 0, 400, 200);
        var r = Ui.Rect(parent, "r");
        // An uneven pivot shows that the offsets are edge distances: setting one must adjust size
        // and position together and leave the opposite edge alone. The edges are 10 and 400 - 30 =
        // 370 across, 20 and 200 - 40 = 160 up.
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.2f, 0.7f);
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        AssertRect(new RectF(10, 20, 360, 140), r.Rect);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
    }

    [Fact]
    public void NodeScaleScalesAboutThePivotAndCarriesToChildren()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 100, 100, 200, 100);
        var inner = Ui.Rect(panel, "inner").Stretch(10, 10, 10, 10);
        panel.Node.LocalScale = new Vector3(2, 2, 1); // pivot is the bottom-left corner
        AssertRect(new RectF(100, 100, 400, 200), panel.Rect!.Rect);
        // The insets of 10 are scaled as well, so they count as 20 on the canvas.
        AssertRect(new RectF(120, 120, 360, 160), inner.Rect);
    }

    [Fact]
    public void ReparentingARectLaysItOutInItsNewParent()
    {
        using var f = new UiFixture();
        var a = f.Box("a", 0, 0, 100, 100);
        var b = f.Box("b", 500, 500, 300, 300);
        var r = Ui.Rect(a, "r").Stretch();
        AssertRect(new RectF(0, 0, 100, 100), r.Rect);
        // Without keepWorld the anchors and offsets stay as they are and are applied to the new
        // parent.
        r.Node.SetParent(b.Node, keepWorld: false);
        AssertRect(new RectF(500, 500, 300, 300), r.Rect);
    }

    /// <summary>
    /// Compares each component within an absolute tolerance, since anchor fractions leave rounding
    /// errors, and prints both rectangles on failure.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
