using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Rewards;

/// <summary>
/// The real level with the results screen, the revive offer and the level ring. The level scene
/// builds them itself; where a build does not yet, they are added to its canvas here the same way.
/// </summary>
internal static class RewardScreens
{
    public static (FinishPanel Results, RevivePanel Revive) In(BuildWorld w)
    {
        var rt = w.Runtime;
        var ui = UIManager.Instance!;
        var canvas = ui.Owner.Get<Canvas>()!;
        ContentAssets? assets = null;
        ContentAssets Assets() => assets ??= new ContentAssets(rt);

        var results = ui.finishPanel;
        if (results == null || results.PlacementBars.Length == 0) results = ResultsScreen.Build(canvas, ui, Assets());
        var revive = ui.RevivePanel?.Get<RevivePanel>() ?? ReviveScreen.Build(canvas, ui);
        if (!rt.FindAll<LevelRingDriver>().Any()) LevelRing.Build(rt, ui, Assets());
        w.Host.Step();
        return (results, revive);
    }

    /// <summary>The pressable face of a pill button named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static SceneObject Control(Component root, string name) =>
        root.Node.FindDeep(name)?.Find("Face")?.Owner ?? throw new InvalidOperationException($"no control {name} under {root}");
}

/// <summary>The finish line's recording of an arrival.</summary>
internal sealed class Arrivals : FinishLine
{
    public static void Arrive(CharacterController racer)
    {
        Placements.Add(racer);
        RaiseCharacterEnter();
    }
}
