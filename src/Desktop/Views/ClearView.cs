using PlankRacers.Engine;

namespace PlankRacers.Desktop.Views;

/// <summary>A camera and nothing else: each frame only clears the window. The reference the window's
/// frame time, start-up time and memory are measured against (what no drawing at all costs here).</summary>
internal static class ClearView
{
    public static void Build(Runtime runtime)
    {
        var cam = new SceneObject(runtime, "Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>(c => { c.DrawSky = false; c.Background = new Color(0.2f, 0.35f, 0.6f); });
    }
}
