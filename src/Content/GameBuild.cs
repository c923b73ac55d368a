using PlankRacers.Content.Scenes;
using PlankRacers.Engine;

namespace PlankRacers.Content;

/// <summary>The build's scenes in order, as the hosts load them: scene 0 is the start-up scene, the
/// others are levels (a level number L plays scene max(L mod count, 1)).</summary>
public static class GameBuild
{
    /// <summary>Number of level scenes after the start-up scene, one per level file.</summary>
    public const int LevelScenes = LevelLibrary.Count;

    /// <summary>Registers the start-up scene and the level scenes. The levels' courses come from the
    /// level files shipped in the build, or from <paramref name="levelFolder"/> when given; players'
    /// courses from <paramref name="courses"/> follow them as further levels or take their place. The
    /// first level's menu says how many players' course files could not be loaded.</summary>
    public static LevelLibrary Register(Runtime runtime, string? levelFolder = null, PlayerCourses? courses = null)
    {
        var assets = new ContentAssets(runtime);
        var levels = new LevelLibrary(runtime.Log, levelFolder);
        if (courses != null) levels.AddPlayerCourses(courses.Folder, courses.Only, courses.Named);
        runtime.Scenes.Add("StartUp", rt => StartUpScene.Build(rt, assets));
        for (int i = 1; i <= levels.SceneCount; i++)
        {
            int scene = i;
            runtime.Scenes.Add("Level " + i, rt => LevelScene.Build(rt, levels.For(scene), assets, levels.TakeRefusedNote()));
        }
        return levels;
    }

    /// <summary>Where players' courses come from: a folder of course files; whether they take the shipped
    /// courses' place; whether the player named the folder (a missing one is then worth a log line).</summary>
    public sealed record PlayerCourses(string Folder, bool Only = false, bool Named = true);

    /// <summary>The renderer's demo scene alone, as scene 0 (window checks).</summary>
    public static void RegisterDemo(Runtime runtime) => runtime.Scenes.Add("Demo", Demo.DemoScene.Build);
}
