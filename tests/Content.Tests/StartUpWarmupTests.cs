using PlankRacers.Content.Characters;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests;

/// <summary>The loader's idle frames make what the first level would otherwise make as it loads.</summary>
[Collection("Game")]
public sealed class StartUpWarmupTests
{
    // Every template hangs under one root: list them by name.
    private static List<SceneObject> TemplatesNamed(SceneObject anyTemplate, string name)
    {
        var list = new List<SceneObject>();
        foreach (var n in anyTemplate.Node.Parent!.Children) if (n.Owner.Name == name) list.Add(n.Owner);
        return list;
    }

    [Fact]
    public void WarmingUpMakesEachTemplateOnceAndTheRecordsUseThem()
    {
        using var host = new HeadlessHost();
        var assets = new ContentAssets(host.Runtime);
        int steps = 0;
        while (assets.WarmUpNext()) steps++;
        Assert.False(assets.WarmUpNext());

        var crown = assets.CrownTemplate;
        var player = Assert.Single(TemplatesNamed(crown, "Player"));
        Assert.Same(assets.PlayerTemplate.Owner, player);
        var characters = assets.Characters;
        Assert.Equal(Catalogue.Count, characters.Count);
        for (int i = 0; i < Catalogue.Count; i++)
        {
            var model = Assert.Single(TemplatesNamed(crown, Catalogue.Look(i).Name));
            Assert.Same(model, characters[i].CharObject);
            Assert.Same(Catalogue.Icon(Catalogue.Look(i)), characters[i].CharIcon);
        }
        Assert.True(steps >= Catalogue.Count, $"{steps} steps: one a template, so that no frame makes many");
    }

    [Fact]
    public void TheFirstLevelOpensWithTheTemplatesTheLoaderMade()
    {
        using var w = new BuildWorld().IntoLevel();
        var model = GameManager.Instance!.Cosmetics[0].CharObject!;
        Assert.Equal(1, w.Runtime.Scenes.ActiveIndex);
        // Made during the wait and not again by the level: one of each.
        Assert.Single(TemplatesNamed(model, "Player"));
        foreach (var look in Catalogue.Looks) Assert.Single(TemplatesNamed(model, look.Name));
    }
}
