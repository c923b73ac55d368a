using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    // window, reference, match, expected pixels per canvas unit
    [InlineData(1920, 1080, 1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 1920, 1080, 0f, 0.5f)]
    [InlineData(1280, 1080, 1920, 1080, 0f, 0.6667f)] // match width
    [InlineData(1280, 1080, 1920, 1080, 1f, 1f)]      // match height
    [InlineData(3840, 1080, 1920, 1080, 0.5f, 1.4142f)] // log-space blend of 2 and 1
    [InlineData(720, 1280, 1080, 1920, 0.5f, 0.6667f)]
    public void ScreenScaleMatchesWidthHeightOrALogBlend(int w, int h, float refW, float refH, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(refW, refH), match), 3);
    }

    [Fact]
    public void ResizingTheWindowRelaysAnchoredWidgetsInPixels()
    {
        using var f = new UiFixture();
        f.Canvas.MatchWidthOrHeight = 1f; // scale by height
        var corner = Ui.Rect(f.Canvas, "corner").Place(Vector2.One, new Vector2(200, 100), new Vector2(-20, -20));
        RectLayoutTests.AssertRect(new RectF(1700, 960, 200, 100), corner.ScreenRect);

        f.Runtime.Screen.SetSize(1280, 540);   // half height: scale 0.5, canvas 2560 × 1080 units
        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 4);
        RectLayoutTests.AssertRect(new RectF(2560 - 220, 960, 200, 100), corner.Rect);
        RectLayoutTests.AssertRect(new RectF(1170, 480, 100, 50), corner.ScreenRect);

        // The pointer hits it at its new place.
        var b = corner.Owner.Add<Button>();
        int clicks = 0;
        b.Clicked += () => clicks++;
        f.Click(1700, 1000); // where it was
        Assert.Equal(0, clicks);
        f.Click(1200, 500);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WorldCanvasProjectsThroughTheMainCameraAndHidesBehindIt()
    {
        using var f = new UiFixture();
        var camObj = new SceneObject(f.Runtime, "cam") { Tag = "MainCamera" };
        camObj.Add<Camera>(c => c.FieldOfView = 60f);
        var holder = new SceneObject(f.Runtime, "racer");
        holder.Node.Position = new Vector3(0, 0, 10);
        var tag = Ui.WorldCanvas(holder.Node, "tag", new Vector2(200, 50), 0.01f);
        var label = Ui.Image(tag, "back", Color.White);
        label.Rect!.Stretch();
        f.Host.Step();
        f.System.Prepare(); // as the painter does before drawing

        Assert.True(tag.Visible);
        // 2 world units wide at distance 10 with a 60° vertical view on a 1080-pixel-high window.
        float focal = 540f / MathF.Tan(30f * MathF.PI / 180f);
        var r = label.Rect.ScreenRect;
        Assert.Equal(2f * focal / 10f, r.Width, 1);
        Assert.Equal(960f, r.Center.X, 1);
        Assert.Equal(540f, r.Center.Y, 1);
        Assert.Same(label.Owner, f.System.HitTest(new Vector2(960, 540)));

        holder.Node.Position = new Vector3(0, 0, -10);
        f.Host.Step();
        f.System.Prepare();
        Assert.False(tag.Visible);
        Assert.Null(f.System.HitTest(new Vector2(960, 540)));
    }

    [Theory]
    // tag centre in the camera's frame (x right, y up, z ahead), whether it is drawn
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, 1.5f, true)]      // close, but wholly in front of the near plane
    [InlineData(10.7f, 0f, 10f, true)]    // centre just off the right edge (at 10.26), its left half in view
    [InlineData(0f, 6.1f, 10f, true)]     // centre just above the top edge (at 5.77)
    [InlineData(30f, 0f, 0.3f, false)]    // beside the camera, barely in front: would be drawn window-wide
    [InlineData(0f, -25f, 0.5f, false)]
    [InlineData(0f, 0f, 0.5f, false)]     // reaching back past the near plane
    [InlineData(25f, 0f, 10f, false)]     // wholly off to the right
    [InlineData(0f, 0f, -10f, false)]
    public void WorldCanvasIsDrawnOnlyWhenItLiesInFrontOfTheCameraAndReachesIntoItsView(float x, float y, float z, bool drawn)
    {
        using var f = new UiFixture();
        var camObj = new SceneObject(f.Runtime, "cam") { Tag = "MainCamera" };
        camObj.Add<Camera>(c => { c.FieldOfView = 60f; c.Near = 0.1f; });
        // The camera looks down a little and to the side, as the race camera does.
        camObj.Node.Position = new Vector3(3f, 7f, -2f);
        camObj.Node.Rotation = MathX.Euler(36f, 70f, 0f);
        var holder = new SceneObject(f.Runtime, "racer");
        holder.Node.Position = camObj.Node.Position + Vector3.Transform(new Vector3(x, y, z), camObj.Node.Rotation);
        var tag = Ui.WorldCanvas(holder.Node, "tag", new Vector2(200, 50), 0.01f); // 2 x 0.5 world units
        Ui.Image(tag, "back", Color.White).Rect!.Stretch();
        f.Host.Step();

        Assert.Equal(drawn, tag.Visible);
        if (drawn) Assert.InRange(tag.ScaleFactor * tag.Size.X, 1f, 4000f);
    }
}
