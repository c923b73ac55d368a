using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Drawing only: the planks of the racer's own column that stand between the camera and the racer are
/// drawn see-through, so the racer shows through the column it carries on its back. The camera follows
/// from behind, where a column of any height covers the racer's head and shoulders. Each faded plank
/// takes a see-through twin of its material for the frame and gets its own back before the next layout,
/// so a plank laid, thrown or handed back to its pool keeps its skin.
/// </summary>
public sealed class ColumnSeeThrough : Behaviour
{
    /// <summary>Opacity of a plank in front of the racer.</summary>
    public float Opacity = 0.3f;
    /// <summary>Height of the racer's body from its feet, world units.</summary>
    public float RacerHeight = 1.9f;
    /// <summary>Width of the racer's body, world units.</summary>
    public float RacerWidth = 0.8f;

    [NotCopied] private readonly Dictionary<Material, Material> twins = new(4);
    [NotCopied] private readonly Dictionary<Material, Material> originals = new(4);
    [NotCopied] private readonly List<MeshRenderer> faded = new(64);
    [NotCopied] private CharacterController? racer;

    /// <summary>Planks drawn see-through this frame.</summary>
    public int FadedCount => faded.Count;

    protected override void OnCreate() => racer = Owner.Get<CharacterController>();

    protected override void OnLateFrame()
    {
        Restore();
        // The skin's twin is made before the race, not when the column first grows in front of the racer.
        if (racer?.PlatData?.PlatformMat is Material skin) TwinOf(skin);
        var cam = Camera.Main(Runtime);
        if (racer == null || cam == null || racer.StackCount == 0 || !Owner.ActiveInHierarchy) return;
        var view = cam.Projection();
        var right = cam.Node.Right * (RacerWidth * 0.5f);
        var feet = racer.Node.Position;
        var head = feet + Vector3.UnitY * RacerHeight;
        var body = Bounds(view, feet - right, feet + right, head - right, head + right, out float depth);
        if (depth <= 0f) return;
        foreach (var plank in racer.Platforms)
        {
            var r = plank.PlatformMesh;
            if (r == null || r.Material == null || !r.IsActiveAndEnabled) continue;
            var m = r.Node.WorldMatrix;
            var box = Bounds(view, Corner(m, -1, -1, -1), Corner(m, 1, 1, 1), Corner(m, -1, 1, -1), Corner(m, 1, -1, 1), out float plankDepth,
                Corner(m, 1, -1, -1), Corner(m, -1, 1, 1), Corner(m, 1, 1, -1), Corner(m, -1, -1, 1));
            if (plankDepth <= 0f || plankDepth >= depth || !Overlap(body, box)) continue;
            r.Material = TwinOf(r.Material);
            faded.Add(r);
        }
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        foreach (var r in faded)
            if (r.Material != null && originals.TryGetValue(r.Material, out var own)) r.Material = own;
        faded.Clear();
    }

    private Material TwinOf(Material own)
    {
        if (originals.ContainsKey(own)) return own;
        if (!twins.TryGetValue(own, out var twin))
        {
            twin = own.Clone(own.Name + " (see-through)");
            twin.Transparent = true;
            twin.Color = own.Color.WithAlpha(own.Color.A * Opacity);
            twins[own] = twin;
            originals[twin] = own;
        }
        return twin;
    }

    // A corner of the unit box (the plank mesh's bounds, -0.5 to 0.5) under a world matrix.
    private static Vector3 Corner(in Matrix4x4 m, int x, int y, int z) => Vector3.Transform(new Vector3(x, y, z) * 0.5f, m);

    // The screen box (min x, min y, max x, max y) of up to eight points, and their nearest depth.
    private static Vector4 Bounds(ScreenProjection view, Vector3 a, Vector3 b, Vector3 c, Vector3 d, out float depth,
        Vector3? e = null, Vector3? f = null, Vector3? g = null, Vector3? h = null)
    {
        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        depth = float.MaxValue;
        Add(view, a, ref box, ref depth);
        Add(view, b, ref box, ref depth);
        Add(view, c, ref box, ref depth);
        Add(view, d, ref box, ref depth);
        if (e is Vector3 pe) Add(view, pe, ref box, ref depth);
        if (f is Vector3 pf) Add(view, pf, ref box, ref depth);
        if (g is Vector3 pg) Add(view, pg, ref box, ref depth);
        if (h is Vector3 ph) Add(view, ph, ref box, ref depth);
        return box;
    }

    private static void Add(ScreenProjection view, Vector3 p, ref Vector4 box, ref float depth)
    {
        var s = view.ToScreen(p);
        if (s.Z <= 0.05f) { depth = 0f; return; }
        depth = MathF.Min(depth, s.Z);
        box = new Vector4(MathF.Min(box.X, s.X), MathF.Min(box.Y, s.Y), MathF.Max(box.Z, s.X), MathF.Max(box.W, s.Y));
    }

    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
