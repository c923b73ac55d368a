using System.Numerics;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Demo;

/// <summary>
/// Built-in views of the game's own scenes, for pictures and checks by eye: the first course with the race
/// props in the lane (a turning obstacle, a jump pad that throws racers over a gate and the first gap), whose
/// race starts by itself a second in; the stored level with the character shop or the plank-skin panel open; and
/// the stored level with a piggy-bank turn due, so the bank opens and fills as the level starts.
/// </summary>
public static class Showcases
{
    /// <summary>Registers and loads the view called <paramref name="name"/> ("props", "shop", "skins" or "piggy").</summary>
    public static void Load(Runtime runtime, string name)
    {
        runtime.Scenes.Clear();
        if (name is "shop" or "skins" or "piggy")
        {
            GameBuild.Register(runtime);
            int level = Math.Max(1, runtime.Prefs.GetInt(GameManager.Level_Key, 1));
            if (name == "piggy") runtime.Prefs.SetInt(GameManager.PiggyTurnKey, 0);
            runtime.Scenes.LoadNow(LoadManager.SceneIndexFor(level, runtime.Scenes.Count));
            if (name == "shop") new SceneObject(runtime, "Shop opener").Add<OpenShopAtStart>();
            if (name == "skins") new SceneObject(runtime, "Skin panel opener").Add<OpenSkinsAtStart>();
            return;
        }
        var assets = new ContentAssets(runtime);
        var levels = new LevelLibrary(runtime.Log);
        runtime.Scenes.Add("Props", rt =>
        {
            LevelScene.Build(rt, levels.For(1), assets);
            PlaceProps(rt, assets);
            new SceneObject(rt, "Starter").Add<StartAfter>(s => s.Seconds = 1f);
        });
        runtime.Scenes.LoadNow(0);
    }

    // Along the first island of the first course (x -5 to 5, z -6 to 24), before its first gap at 24 to 27.
    private static void PlaceProps(Runtime rt, ContentAssets a)
    {
        var holder = new SceneObject(rt, "Race props");
        RaceProps.RotatingObstacle(rt, a, new Vector3(-1.6f, 0, 5f), 0f, clockWise: true, holder.Node);
        // Beside the pick-ups, the pad throws a racer over the gate and the gap beyond it.
        RaceProps.JumpPad(rt, a, new Vector3(3f, 0, 11f), 0f, holder.Node);
        RaceProps.Gate(rt, a, new Vector3(0, 0, 18f), 0f, 8f, holder.Node);
        RaceProps.DeadZone(rt, new Vector3(0, 0, 60), new Vector2(200, 200), holder.Node);
    }

    private sealed class OpenShopAtStart : Behaviour
    {
        protected override void OnStart() => UIManager.Instance?.OpenShop(true);
    }

    private sealed class OpenSkinsAtStart : Behaviour
    {
        protected override void OnStart() => UIManager.Instance?.OpenPlatformSelection(true);
    }

    private sealed class StartAfter : Behaviour
    {
        public float Seconds;
        protected override void OnStart() => CallLater(nameof(Go), Seconds);
        public void Go() => UIManager.Instance?.TouchStart();
    }
}
