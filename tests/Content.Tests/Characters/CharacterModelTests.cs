/*
 * Checks the catalogue of 27 racer looks: the models built from them, how far the looks differ,
 * the sharing of meshes and materials, and the portrait icons. Tests that need models build them
 * in a headless host and inspect nodes and renderers, while Bounds, Differences and MeanDifference
 * turn geometry, traits and pixels into numbers to compare. Most failure messages name the look or
 * pair at fault, since one test covers many.
 */
using System.Numerics;
using PlankRacers.Content.Characters;
using PlankRacers.Engine;

namespace PlankRacers.Content.Tests.Characters;

public sealed class CharacterModelTests
{
    /// <summary>World-space box of every mesh a model draws, relative to its root.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(SceneObject model)
    {
        // Undoes the root's own placement, so that a height of 0 means the model's ground wherever
        // the root stands.
        Matrix4x4.Invert(model.Node.WorldMatrix, out var toRoot);
        // Starts from reversed extremes so that the first point sets both corners. A model without
        // any points would come back with Min above Max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            // System.Numerics multiplies row vectors, so the left matrix acts first: mesh to
            // world, then world to root.
            var m = r.Node.WorldMatrix * toRoot;
            foreach (var p in r.Mesh!.Positions)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    [Fact]
    public void EveryLookBuildsARiggedModelStandingOnTheGround()
    {
        using var host = new HeadlessHost();
        Assert.Equal(27, Catalogue.Count);
        foreach (var look in Catalogue.Looks)
        {
            var model = Catalogue.BuildModel(host.Runtime, look);
            Assert.True(model.IsTemplate, $"{look} is not a template");
            foreach (var bone in RacerSkeleton.BoneNames)
            {
                var nodes = new List<Node>();
                // Walks the whole tree by hand because a search that returns one node could not
                // reveal a duplicate.
                void Walk(Node n) { foreach (var c in n.Children) { if (c.Owner.Name == bone) nodes.Add(c); Walk(c); } }
                Walk(model.Node);
                // Exactly one node per bone, or the animator would bind the wrong one.
                Assert.True(nodes.Count == 1, $"{look}: {nodes.Count} nodes named {bone}");
            }
            Assert.NotNull(model.Node.FindDeep(Skeleton.Head));

            var (min, max) = Bounds(model);
            // The top of the bare head, kept apart from the top of the meshes: hair and headwear
            // may rise up to 0.75 above it, but no mesh top may end more than 0.01 below it.
            float top = HumanoidBuilder.HeadTop(look);
            Assert.True(MathF.Abs(min.Y) < 0.01f, $"{look}: lowest point at {min.Y}, not on the ground");
            Assert.InRange(top, 1.6f, 2.05f);
            Assert.True(max.Y >= top - 0.01f && max.Y <= top + 0.75f, $"{look}: top at {max.Y}, head top at {top}");
            Assert.True(max.X - min.X < 1.2f && max.Z - min.Z < 1.2f, $"{look}: {max - min} is too wide");
            var head = model.Node.FindDeep(Skeleton.Head)!;
            Assert.True(head.Position.Y > 1.2f && head.Position.Y < top, $"{look}: head bone at {head.Position.Y}");
        }
    }

    /// <summary>
    /// Counts in how many of seven traits two looks differ. Hair style and hair colour share one
    /// trait, so changing both adds 1, not 2.
    /// </summary>
    private static int Differences(CharacterLook a, CharacterLook b)
    {
        // Sums the gaps of the three channels and leaves alpha out. Grey 0.5 against (0.7, 0.7,
        // 0.5) gives 0.4 and counts as different; against (0.6, 0.6, 0.5) it gives 0.2 and does
        // not.
        static float D(Color x, Color y) => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B);
        int n = 0;
        if (D(a.Shirt, b.Shirt) > 0.3f) n++;
        if (D(a.Trousers, b.Trousers) > 0.3f) n++;
        if (a.HairStyle != b.HairStyle || D(a.Hair, b.Hair) > 0.3f) n++;
        if (a.Headwear != b.Headwear) n++;
        if (a.Face != b.Face) n++;
        if (a.Back != b.Back) n++;
        if (a.Build != b.Build) n++;
        return n;
    }

    [Fact]
    public void TheLooksComeInThreeTiersOfNineThatAreClearlyDifferent()
    {
        var looks = Catalogue.Looks;
        // Integer division ties the tier to the position: indices 0 to 8 are tier 1, 9 to 17 tier
        // 2 and 18 to 26 tier 3. Reordering the catalogue breaks this.
        for (int i = 0; i < looks.Count; i++) Assert.Equal(i / 9 + 1, looks[i].Tier);
        Assert.All(new[] { 1, 2, 3 }, t => Assert.Equal(9, Catalogue.Tier(t).Count));
        Assert.Empty(Catalogue.Tier(4));
        Assert.Equal(27, looks.Select(l => l.Name).Distinct().Count());
        // Compares each pair once, 351 pairs for 27 looks.
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
                Assert.True(Differences(looks[i], looks[j]) >= 2, $"{looks[i]} and {looks[j]} look too alike");
        // Tier 1 wears everyday things; tier 3 shows off.
        Assert.All(Catalogue.Tier(1), l => Assert.True(l.Back == BackWear.None && l.Face == FaceWear.None, l.ToString()));
        Assert.All(Catalogue.Tier(3), l => Assert.True(l.Back != BackWear.None || l.Face != FaceWear.None || l.Headwear != Headwear.None, l.ToString()));
        // An index outside the list gives the first look instead of throwing; 27 is one past the
        // last.
        Assert.Equal(looks[0], Catalogue.Look(-1));
        Assert.Equal(looks[0], Catalogue.Look(27));
    }

    [Fact]
    public void LooksShareMeshesAndMaterials()
    {
        using var host = new HeadlessHost();
        // All looks are built before the caches are counted, so that building look 5 a second time
        // has nothing new to add.
        var first = Catalogue.Looks.Select(l => Catalogue.BuildModel(host.Runtime, l)).ToList();
        int meshes = ShapeMeshes.CachedCount, materials = Palette.CachedCount;
        var again = Catalogue.BuildModel(host.Runtime, Catalogue.Look(5));
        Assert.Equal(meshes, ShapeMeshes.CachedCount);
        Assert.Equal(materials, Palette.CachedCount);
        var a = first[5].GetAllInChildren<MeshRenderer>(true);
        var b = again.GetAllInChildren<MeshRenderer>(true);
        Assert.Equal(a.Select(r => r.Mesh), b.Select(r => r.Mesh));
        Assert.Equal(a.Select(r => r.Material), b.Select(r => r.Material));

        var all = first.SelectMany(m => m.GetAllInChildren<MeshRenderer>(true)).ToList();
        // Materials are cached by colour and finish: no two alike.
        var materials27 = all.Select(r => r.Material!).Distinct().ToList();
        // Two separate materials with equal colour and finish would make the distinct value count
        // smaller than the instance count.
        Assert.Equal(materials27.Count, materials27.Select(m => (m.Color, m.Emission, m.Lit, m.Transparent)).Distinct().Count());
        // Meshes are cached by shape: one instance per shape, however many looks use it.
        var meshes27 = all.Select(r => r.Mesh!).Distinct().ToList();
        Assert.Equal(meshes27.Count, meshes27.Select(m => m.Name).Distinct().Count());
        // One soft shadow per racer: only the pelvis and the feet cast.
        Assert.All(first, m => Assert.Equal(3, m.GetAllInChildren<MeshRenderer>(true).Count(r => r.CastShadow)));
    }

    [Fact]
    public void EveryLookHasItsOwnRoundIcon()
    {
        var icons = Catalogue.Looks.Select(Catalogue.Icon).ToList();
        // Asking again must return the cached icon, not a redrawn one.
        Assert.Same(icons[3], Catalogue.Icon(Catalogue.Look(3)));
        foreach (var icon in icons)
        {
            var t = icon.Texture;
            Assert.Equal((CharacterIcons.Size, CharacterIcons.Size), (t.Width, t.Height));
            Assert.Equal(0f, t.GetPixel(0, 0).A);                    // outside the round background
            Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A, 2); // the face
        }
        for (int i = 0; i < icons.Count; i++)
            for (int j = i + 1; j < icons.Count; j++)
                Assert.True(MeanDifference(icons[i].Texture, icons[j].Texture) > 0.02f, $"icons {i} and {j} look alike");

        // The portrait wears the look's shirt at the bottom middle.
        var sunny = Catalogue.Look(0);
        // Rows count from the top, so 0.86 of the height lies near the bottom edge.
        var shirt = icons[0].Texture.GetPixel(CharacterIcons.Size / 2, (int)(CharacterIcons.Size * 0.86f));
        Assert.True(MathF.Abs(shirt.R - sunny.Shirt.R) + MathF.Abs(shirt.G - sunny.Shirt.G) + MathF.Abs(shirt.B - sunny.Shirt.B) < 0.1f, shirt.ToString());
    }

    /// <summary>
    /// Averages the byte gaps over all channels and scales them to 0..1; the 0.02 limit used above
    /// is about 5 of 255 levels. Both textures must have the same size, since the loop runs over
    /// the first one's length.
    /// </summary>
    private static float MeanDifference(Texture a, Texture b)
    {
        double sum = 0;
        for (int i = 0; i < a.Pixels.Length; i++) sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        return (float)(sum / a.Pixels.Length / 255.0);
    }

    [Fact]
    public void CharacterDataPairsEachModelWithItsIcon()
    {
        using var host = new HeadlessHost();
        var data = Catalogue.MakeCharacterData(host.Runtime);
        Assert.Equal(27, data.Count);
        for (int i = 0; i < data.Count; i++)
        {
            Assert.Equal(Catalogue.Look(i).Name, data[i].CharObject!.Name);
            // Icon and model are matched by index, so a shift in either list would show the wrong
            // portrait.
            Assert.Same(Catalogue.Icon(Catalogue.Look(i)), data[i].CharIcon);
        }
    }
}
