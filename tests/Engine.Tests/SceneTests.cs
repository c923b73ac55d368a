/*
 * Checks the life of scenes and objects, the maths of nodes, and the removal of components. Loads
 * and destruction asked for during a frame are carried out at its end, so these tests look once
 * before host.Step() and once after it. Marker and Probe record what happened to them in plain
 * fields, which can still be read after the object is gone. The node tests need no step, since
 * placement and lookup answer at once.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public static int Loads; // statics are untouched by scene loads
        public bool Destroyed;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void SceneLoadAtEndOfFrameDestroysExactlyWhatIsNotKept()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        Marker? kept = null, plain = null, child = null;
        // Belongs to the runtime but to no scene: it must outlive the load and stay out of Roots.
        var template = SceneObject.CreateTemplate("template", rt);
        rt.Scenes.Add("first", r =>
        {
            kept = new SceneObject(r, "kept").Add<Marker>();
            kept.Owner.KeepAcrossScenes();
            plain = new SceneObject(r, "plain").Add<Marker>();
            child = new SceneObject(r, "child", plain.Node).Add<Marker>();
        });
        rt.Scenes.Add("second", r => { Marker.Loads++; new SceneObject(r, "fresh"); });
        // Loads at once, unlike Load below, so that kept, plain and child are set before they are
        // used.
        rt.Scenes.LoadNow(0);
        host.Step();

        // The counter is static and may not start at zero, so the test compares the difference.
        int loadsBefore = Marker.Loads;
        rt.Scenes.Load(1);
        Assert.False(plain!.Destroyed); // nothing happens until the end of the frame
        host.Step();

        Assert.True(plain.Destroyed);
        Assert.True(child!.Destroyed);
        Assert.False(kept!.Destroyed);
        Assert.False(template.IsDestroyed);
        Assert.Equal(loadsBefore + 1, Marker.Loads);
        // The kept object stays ahead of the one made by the new scene.
        Assert.Equal(new[] { "kept", "fresh" }, rt.Roots.Select(o => o.Name).ToArray());
        Assert.Equal(1, rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void LoadingASceneThatDoesNotExistIsLoggedAndIgnored()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Log = new Log { Capture = true, ToConsole = false } });
        host.Runtime.Scenes.Add("only", _ => { });
        host.Runtime.Scenes.Load(3);
        host.Step();
        Assert.True(host.Runtime.Log.Contains("scene 3 does not exist"));
        // −1 means that no scene is active: "only" was added but never loaded, and the refused
        // load must not change that.
        Assert.Equal(-1, host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject(host.Runtime, "m").Add<Marker>();
        m.Owner.Destroy();
        Assert.False(m.Owner.IsDestroyed);
        host.Step();
        Assert.True(m.Owner.IsDestroyed);
        Assert.True(m.Destroyed);
        Assert.DoesNotContain(m.Owner, host.Runtime.Roots);
    }
}

public class NodeTests
{
    [Fact]
    public void ReparentingKeepsWorldPlacementOrLocalValues()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject(host.Runtime, "p");
        parent.Node.Position = new Vector3(10, 0, 0);
        parent.Node.Rotation = MathX.Heading(90);
        parent.Node.LocalScale = new Vector3(2, 2, 2);

        var a = new SceneObject(host.Runtime, "a");
        a.Node.Position = new Vector3(1, 2, 3);
        // World placement is kept by working out new local values: under a parent scaled 2, the
        // local scale becomes 0.5.
        a.Node.SetParent(parent.Node, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), a.Node.Position);
        AssertNear(Vector3.One * 0.5f, a.Node.LocalScale);

        var b = new SceneObject(host.Runtime, "b");
        b.Node.Position = new Vector3(0, 0, 1);
        b.Node.SetParent(parent.Node, keepWorld: false);
        // Local (0,0,1) under a parent turned to +x, scaled 2, at x=10.
        AssertNear(new Vector3(12, 0, 0), b.Node.Position);
        AssertNear(Vector3.UnitX, b.Node.Forward);
        // b already hangs under the parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.Node.SetParent(b.Node));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    public void HeadingsGrowFromZTowardsX(float heading, float x, float y, float z)
    {
        AssertNear(new Vector3(x, y, z), Vector3.Transform(Vector3.UnitZ, MathX.Heading(heading)));
        // HeadingOf answers in 0 to 360, so −90 has to be wrapped to 270 before comparing.
        Assert.Equal(MathX.Wrap360(heading), MathX.HeadingOf(new Vector3(x, y, z)), 3);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(300f, 45f, 5f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        // Angles come back in 0 to 360 too: an x of 300 must return as 300 and not as −60, though
        // both are the same turn.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    /// <summary>
    /// Names are matched level by level from the node's own children, and one missing level ends
    /// the search. A trailing slash asks for a child with an empty name, which is not there.
    /// </summary>
    [Theory]
    [InlineData("Card", "Card")]
    [InlineData("Card/Reward/Face", "Face")]
    [InlineData("Card/Reward", "Reward")]
    [InlineData("Card/Nope/Face", null)]
    [InlineData("Card/Reward/Face/", null)]
    [InlineData("", null)]
    [InlineData("Reward", null)] // a grandchild is not a child
    public void FindWalksASlashSeparatedPathOfChildNames(string path, string? expected)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject(host.Runtime, "root");
        var card = new SceneObject(host.Runtime, "Card", root.Node);
        var reward = new SceneObject(host.Runtime, "Reward", card.Node);
        new SceneObject(host.Runtime, "Face", reward.Node);
        new SceneObject(host.Runtime, "Facet", card.Node);

        Assert.Equal(expected, root.Node.Find(path)?.Owner.Name);
    }

    /// <summary>
    /// Compares by distance, since turns and scales leave small rounding errors that an exact
    /// comparison would trip over.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

public class ComponentRemovalTests
{
    [Fact]
    public void RemovingAComponentDisablesAndDestroysOnlyIt()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var o = new SceneObject(host.Runtime, "o");
        // Two components of the same type on one object, so that a removal by type instead of by
        // instance would show.
        var a = o.Add<Probe>(p => { p.Journal = journal; p.Label = "a"; });
        var b = o.Add<Probe>(p => { p.Journal = journal; p.Label = "b"; });
        host.Step();
        // Drops the entries from starting up, so that only the removal is compared.
        journal.Clear();
        o.Remove(a);
        host.Step();
        // Disable has to come before destroy, and no entry of b may appear.
        Assert.Equal(new[] { "a.disable", "a.destroy" }, journal);
        Assert.Same(b, o.Get<Probe>());
        // a took part in the step before its removal and in none after, so Frames is 1.
        Assert.Equal(0, a.Frames - 1); // ran its first frame only
    }
}
