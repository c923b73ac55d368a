/*
 * Checks that a camera with a target texture is passed over as main camera, measures screen points
 * in the texture's pixels and keeps to its own layer mask.
 */
using System.Numerics;

namespace PlankRacers.Engine.Tests;

public sealed class CameraTargetTests
{
    [Fact]
    public void ACameraDrawingIntoATextureIsNeverTheMainCameraAndProjectsOntoTheTexture()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });
        var rt = host.Runtime;
        var texture = new RenderTexture("stage", 200, 400);
        var stage = new SceneObject(rt, "Stage camera") { Tag = "MainCamera" }.Add<Camera>(c =>
        {
            c.TargetTexture = texture;
            c.FieldOfView = 90f;
            c.CullingMask = LayerMask.OfLayers(12);
        });
        // The tag is not enough: with a target texture set, this camera does not count, and no
        // other exists yet.
        Assert.Null(Camera.Main(rt));
        var main = new SceneObject(rt, "Window camera").Add<Camera>(c => c.CullingMask = LayerMask.Everything.Without(12));
        Assert.Same(main, Camera.Main(rt));

        // Half the texture's height a unit up at a unit ahead (90°), half its width at half a unit across.
        Assert.Equal(new Vector3(100, 200, 1), stage.WorldToScreen(new Vector3(0, 0, 1)));
        // From the centre (100, 200), half a unit across adds 100 pixels and one unit up adds 200,
        // so Y grows upward.
        Assert.Equal(new Vector3(200, 400, 1), stage.WorldToScreen(new Vector3(0.5f, 1f, 1)));
        Assert.Equal((true, false), (stage.Draws(12), stage.Draws(0)));
        Assert.Equal((false, true), (main.Draws(12), main.Draws(0)));
    }
}
