using PlankRacers.Engine;

namespace PlankRacers.Content;

/// <summary>The build's scenes in order, as the hosts load them (scene 0 first).</summary>
public static class GameBuild
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Add("Demo", Demo.DemoScene.Build);
    }
}
