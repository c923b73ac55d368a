using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>The renderer walks the live renderer lists instead of the tree; they must follow every way an object comes and goes.</summary>
public class RenderListTests
{
    [Fact]
    public void RendererListsFollowActivationEnablingCopiesAndDestruction()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var g = rt.Graphics;

        var a = new SceneObject(rt, "A");
        var ra = a.Add<MeshRenderer>();
        var child = new SceneObject(rt, "Child", a.Node);
        var rc = child.Add<MeshRenderer>();
        var s = new SceneObject(rt, "S").Add<SpriteRenderer>();
        var l1 = new SceneObject(rt, "L1").Add<Light>();
        var l2 = new SceneObject(rt, "L2").Add<Light>();
        host.Step();
        Assert.Equal(new[] { ra, rc }.ToHashSet(), g.MeshRenderers.ToHashSet());
        Assert.Single(g.SpriteRenderers);
        Assert.Same(l1, g.Sun);

        a.SetActive(false);          // hides the child too
        Assert.Empty(g.MeshRenderers);
        a.SetActive(true);
        Assert.Equal(2, g.MeshRenderers.Count);

        rc.Enabled = false;
        Assert.Equal(new[] { ra }, g.MeshRenderers);

        l1.Enabled = false;          // the next light becomes the sun, and comes back second
        Assert.Same(l2, g.Sun);
        l1.Enabled = true;
        Assert.Same(l2, g.Sun);

        var copy = SceneObject.Copy(a);
        host.Step();
        Assert.Equal(2, g.MeshRenderers.Count); // the copy's disabled child stays out
        Assert.Contains(copy.Get<MeshRenderer>()!, g.MeshRenderers);

        a.Destroy();
        s.Owner.Destroy();
        host.Step();
        Assert.Equal(new[] { copy.Get<MeshRenderer>()! }, g.MeshRenderers);
        Assert.Empty(g.SpriteRenderers);
        // Each renderer is listed once, whatever the order of events.
        Assert.Equal(g.MeshRenderers.Count, g.MeshRenderers.Distinct().Count());
    }
}
