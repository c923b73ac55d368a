/*
 * Checks what SceneObject.Copy does with each kind of field a behaviour can hold, and when the
 * copy's hooks run. Racer carries one field per case, and the first test fills them on a template,
 * copies it and compares the two sides. The second test copies a template with an inactive child,
 * whose OnCreate must wait until the child is shown.
 */
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// With this attribute the object is duplicated along with the list inside it, so template and
    /// copy can be tuned apart.
    /// </summary>
    [CopiedByValue]
    public sealed class Settings { public float Speed; public List<int> Steps = new(); }

    /// <summary>
    /// A reference to an ISharedAsset is carried over as it is, and both sides point at one
    /// instance.
    /// </summary>
    public sealed class Shared : ISharedAsset { }

    private sealed class Racer : Behaviour
    {
        public Node? Hand;
        public Racer? Self;
        public SceneObject? Outside;
        public List<Node> Bones = new();
        public Node[] Points = Array.Empty<Node>();
        public Settings Tuning = new();
        public Shared? Asset;
        public event Action? Finished;
        /// <summary>
        /// The template holds 9 when it is copied, yet the copy starts from the field's default of
        /// 0.
        /// </summary>
        [NotCopied] public int RuntimeCounter;
        public int CreateCount;
        /// <summary>
        /// An event can be compared with null only inside the class that declares it, so the test
        /// has to ask through this property.
        /// </summary>
        public bool HasListener => Finished != null;
        protected internal override void OnCreate() => CreateCount++;
    }

    [Fact]
    public void CopyRepointsInternalReferencesSharesAssetsAndDropsListeners()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var outside = new SceneObject(rt, "world");
        var template = SceneObject.CreateTemplate("racer", rt);
        var hand = new SceneObject(rt, "hand", template.Node);
        hand.Node.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        var r = template.Add<Racer>();
        r.Hand = hand.Node;
        r.Self = r;
        r.Outside = outside;
        r.Bones.Add(hand.Node);
        r.Points = new[] { template.Node, hand.Node };
        r.Tuning.Speed = 3;
        r.Tuning.Steps.Add(7);
        r.Asset = new Shared();
        r.Finished += () => { };
        r.RuntimeCounter = 9;
        // This must be 0 before copying, so that the 1 found on the copy can only come from its
        // own OnCreate.
        Assert.Equal(0, r.CreateCount); // templates never run

        var copy = SceneObject.Copy(template, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var c = copy.Get<Racer>()!;
        var copiedHand = copy.Node.Find("hand")!;

        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.IsTemplate);
        Assert.Equal(1, c.CreateCount);
        Assert.Same(copiedHand, c.Hand);
        Assert.Same(c, c.Self);
        Assert.Same(outside, c.Outside);
        Assert.Same(copiedHand, Assert.Single(c.Bones));
        Assert.NotSame(r.Bones, c.Bones);
        // References are repointed inside arrays and lists too: the template's root becomes the
        // copy's root, and the hand the copied hand.
        Assert.Equal(new[] { copy.Node, copiedHand }, c.Points);
        Assert.NotSame(r.Tuning, c.Tuning);
        Assert.Equal(3, c.Tuning.Speed);
        Assert.NotSame(r.Tuning.Steps, c.Tuning.Steps);
        Assert.Same(r.Asset, c.Asset);
        Assert.False(c.HasListener);
        Assert.Equal(0, c.RuntimeCounter);
        // The hand keeps its local (0, 1, 0) under a root placed at (5, 0, 0), which gives (5, 1,
        // 0).
        NodeTests.AssertNear(new System.Numerics.Vector3(5, 1, 0), copiedHand.Position);

        // A change to the copy leaves the template alone.
        c.Tuning.Steps.Add(8);
        Assert.Single(r.Tuning.Steps);
    }

    [Fact]
    public void CopyOfAnInactiveChildStaysInactiveUntilShown()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("fx", host.Runtime);
        var inner = new SceneObject(host.Runtime, "inner", template.Node);
        // Deactivated before Racer is added and before copying, so the copy takes over the
        // inactive state along with the child.
        inner.SetActive(false);
        inner.Add<Racer>();

        var copy = SceneObject.Copy(template);
        var innerCopy = copy.Node.Find("inner")!.Owner;
        Assert.False(innerCopy.ActiveInHierarchy);
        Assert.Equal(0, innerCopy.Get<Racer>()!.CreateCount);
        innerCopy.SetActive(true);
        Assert.Equal(1, innerCopy.Get<Racer>()!.CreateCount);
    }
}
