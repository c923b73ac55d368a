using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The start-up loader in scene 0: asks for 300 frames a second and, 2.1 s after start-up, opens the
/// scene of the stored level (writing level 1 on a first start).
/// </summary>
public sealed class LoadManager : Behaviour
{
    /// <summary>Level number written when none is stored.</summary>
    public int StartLevel = 1;

    protected override void OnCreate() => Runtime.App.TargetFrameRate = 300;

    protected override void OnStart() => CallLater(nameof(Load), 2.1f);

    public void Load()
    {
        var prefs = Runtime.Prefs;
        if (!prefs.Has(GameManager.Level_Key))
        {
            StartLevel = 1;
            prefs.SetInt(GameManager.Level_Key, 1);
        }
        int level = prefs.GetInt(GameManager.Level_Key, StartLevel);
        Runtime.Scenes.Load(SceneIndexFor(level, Runtime.Scenes.Count));
    }

    /// <summary>Level modulo the scene count, computed in floating point, non-negative, truncated.</summary>
    public static int SceneModulo(int level, int sceneCount)
    {
        if (sceneCount <= 0) return 0;
        double m = level % (double)sceneCount;
        if (m < 0) m += sceneCount;
        return (int)m;
    }

    /// <summary>The scene that plays a level: never the start-up scene, so a multiple of the scene
    /// count (and any level of 0 or below that maps to 0) plays scene 1.</summary>
    public static int SceneIndexFor(int level, int sceneCount) => Math.Max(SceneModulo(level, sceneCount), 1);
}
