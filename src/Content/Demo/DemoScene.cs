using PlankRacers.Engine;

namespace PlankRacers.Content.Demo;

/// <summary>A small scene that shows the window works until the game's scenes exist.</summary>
public static class DemoScene
{
    public static void Build(Runtime runtime)
    {
        var cam = new SceneObject(runtime, "Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>();
        cam.Node.Position = new System.Numerics.Vector3(0, 4, -8);
        cam.Node.LookAt(System.Numerics.Vector3.Zero);
    }
}
