using System.Numerics;
using PlankRacers.Engine;
using static Raylib_cs.Raylib;
using EColor = PlankRacers.Engine.Color;
using EMaterial = PlankRacers.Engine.Material;
using EMesh = PlankRacers.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace PlankRacers.Desktop.Rendering;

// What stands still is drawn from merged meshes: opaque renderers whose placement, mesh and material have not
// changed for a while join the static mesh of their material and patch of ground (the tiles of an island, the
// planks of a finished bridge), merged with the faces between touching pieces left out. Each renderer is still
// checked every frame: one that moves, changes or goes away leaves its static mesh, which is rebuilt without it
// (until then its other pieces draw one by one again), so nothing ever shows where it no longer is.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Frames a renderer must keep still before it joins a static mesh.</summary>
    public const int StaticAfterFrames = 30;

    /// <summary>Side of the square patches of ground that static meshes are gathered by, metres: small enough that
    /// a rebuild stays quick and off-screen patches are culled, large enough to need few draws.</summary>
    public const float StaticCell = 12f;

    /// <summary>Meshes with more vertices than this draw on their own: merging gains them nothing.</summary>
    private const int StaticMeshLimit = 4096;

    /// <summary>Vertices merged a frame at most; more waiting rebuilds wait for the next frames.</summary>
    private const int RebuildBudget = 40_000;

    /// <summary>Frames newly joined renderers wait before their static mesh is rebuilt to take them in, so that a
    /// bridge laid plank by plank is rebuilt a few times, not once a plank.</summary>
    private const int JoinDelayFrames = 30;

    private sealed class Tracked
    {
        public MeshRenderer Renderer = null!;
        public EMesh? Mesh;
        public EMaterial? Material;
        public int MeshVersion;
        public Matrix4x4 World;
        public int Stable;
        public long Seen;
        public StaticGroup? Group;
        public bool InBuilt; // its vertices are in the group's current static mesh
    }

    private sealed class StaticGroup
    {
        public EMaterial Material = null!;
        public (int X, int Z, int Slot) Cell;
        public readonly List<Tracked> Members = new();
        public int Vertices;           // of all members
        public long CountFrame;
        public int SeenCount;
        public RMesh Gpu;
        public RMesh GpuLod;           // the same with each member's stand-in, where it has one
        public float MemberAcross;     // the largest member's size, for choosing between them
        public bool DrawLod;           // this frame's choice
        public bool Built;             // Gpu holds the members marked InBuilt
        public bool Stale;             // a built member left or changed: Gpu shows something no longer there
        public long JoinedFrame = -1;  // a member waits to be merged since this frame
        public (Vector3 Min, Vector3 Max) Bounds;
    }

    private readonly Dictionary<MeshRenderer, Tracked> tracked = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(EMaterial, int, int, int), StaticGroup> groups = new();
    private readonly List<StaticGroup> groupList = new();
    private readonly List<MeshRenderer> untrack = new();
    // Records of renderers let go of serve the next renderers seen: a level's pooled planks come and go.
    private readonly Stack<Tracked> spareTracked = new();
    private readonly MeshMerger merger = new();
    private long drawFrame;

    /// <summary>Static meshes drawn last frame and the renderers they stood for (diagnostics and tests).</summary>
    public int StaticDraws { get; private set; }
    public int StaticObjects { get; private set; }
    /// <summary>Static meshes rebuilt so far.</summary>
    public int StaticRebuilds { get; private set; }

    /// <summary>Keeps the renderer's record up to date; true when its static mesh draws it.</summary>
    private bool TrackStatic(MeshRenderer r, in Matrix4x4 world)
    {
        if (!tracked.TryGetValue(r, out var t))
        {
            t = spareTracked.Count > 0 ? spareTracked.Pop() : new Tracked();
            t.Renderer = r;
            t.Mesh = null; t.Material = null; t.Group = null; t.InBuilt = false; t.Stable = 0;
            tracked[r] = t;
        }
        bool again = t.Seen == drawFrame; // a second gathering in the same frame
        t.Seen = drawFrame;
        var mesh = r.Mesh!;
        var material = r.Material!;
        bool same = t.Mesh == mesh && t.Material == material && t.MeshVersion == mesh.Version && t.World.Equals(world);
        if (!same)
        {
            if (t.Group != null) Leave(t);
            t.Mesh = mesh; t.Material = material; t.MeshVersion = mesh.Version; t.World = world;
            t.Stable = 0;
        }
        else if (!again && t.Stable < StaticAfterFrames) t.Stable++;

        if (t.Group == null && t.Stable >= StaticAfterFrames && !material.Transparent && !material.Water
            && mesh.Positions.Length <= StaticMeshLimit) Join(t);
        var g = t.Group;
        if (g == null) return false;
        if (g.CountFrame != drawFrame) { g.CountFrame = drawFrame; g.SeenCount = 0; }
        if (!again) g.SeenCount++;
        return t.InBuilt;
    }

    private void Join(Tracked t)
    {
        var box = WorldBounds(t.Mesh!, t.World);
        var c = (box.Min + box.Max) * 0.5f;
        int cx = (int)MathF.Floor(c.X / StaticCell), cz = (int)MathF.Floor(c.Z / StaticCell);
        int n = t.Mesh!.Positions.Length;
        // A patch whose mesh is full (16-bit indices) continues in the next slot.
        for (int slot = 0; ; slot++)
        {
            var key = (t.Material!, cx, cz, slot);
            if (!groups.TryGetValue(key, out var g))
            {
                g = new StaticGroup { Material = t.Material!, Cell = (cx, cz, slot) };
                groups[key] = g;
                groupList.Add(g);
            }
            if (g.Vertices + n > MeshUpload.MaxIndexedVertices) continue;
            g.Members.Add(t);
            g.Vertices += n;
            if (g.JoinedFrame < 0) g.JoinedFrame = drawFrame;
            t.Group = g;
            t.InBuilt = false;
            return;
        }
    }

    private static void Leave(Tracked t)
    {
        var g = t.Group!;
        g.Members.Remove(t);
        g.Vertices -= t.Mesh!.Positions.Length;
        if (t.InBuilt) g.Stale = true;
        t.Group = null;
        t.InBuilt = false;
    }

    /// <summary>After gathering: drops members that were not seen (switched off or gone), rebuilds static meshes
    /// within the frame's budget, and sends the pieces of meshes still out of date to the batches.</summary>
    private void UpdateStatics()
    {
        for (int i = 0; i < groupList.Count; i++)
        {
            var g = groupList[i];
            int seen = g.CountFrame == drawFrame ? g.SeenCount : 0;
            if (seen == g.Members.Count) continue;
            for (int k = g.Members.Count - 1; k >= 0; k--)
            {
                var t = g.Members[k];
                if (t.Seen == drawFrame) continue;
                Leave(t);
            }
        }

        int budget = RebuildBudget;
        for (int i = 0; i < groupList.Count && budget > 0; i++)
        {
            var g = groupList[i];
            bool waiting = g.JoinedFrame >= 0 && drawFrame - g.JoinedFrame >= JoinDelayFrames;
            if (!g.Stale && !waiting) continue;
            Rebuild(g);
            budget -= g.Vertices;
        }

        // A stale mesh is not drawn: its pieces go to the batches until it is rebuilt.
        for (int i = 0; i < groupList.Count; i++)
        {
            var g = groupList[i];
            if (!g.Stale) continue;
            foreach (var t in g.Members)
                if (t.InBuilt && t.Seen == drawFrame)
                {
                    var box = WorldBounds(t.Mesh!, t.World);
                    if (InView(box, 0f)) AddToBatch(t.Renderer, t.World, box);
                }
        }

        // Forget renderers not seen for a while (old scenes), and empty groups.
        if (drawFrame % 300 == 0)
        {
            foreach (var (r, t) in tracked) if (drawFrame - t.Seen > 300 && t.Group == null) untrack.Add(r);
            foreach (var r in untrack)
                if (tracked.Remove(r, out var t))
                {
                    t.Renderer = null!; t.Mesh = null; t.Material = null;
                    spareTracked.Push(t);
                }
            untrack.Clear();
            for (int i = groupList.Count - 1; i >= 0; i--)
            {
                var g = groupList[i];
                if (g.Members.Count > 0) continue;
                if (g.Gpu.VaoId != 0) UnloadMesh(g.Gpu);
                if (g.GpuLod.VaoId != 0) UnloadMesh(g.GpuLod);
                groups.Remove((g.Material, g.Cell.X, g.Cell.Z, g.Cell.Slot));
                groupList.RemoveAt(i);
            }
            merger.ForgetMeshes();
        }
    }

    private void Rebuild(StaticGroup g)
    {
        if (g.Gpu.VaoId != 0) UnloadMesh(g.Gpu);
        if (g.GpuLod.VaoId != 0) UnloadMesh(g.GpuLod);
        g.Gpu = g.GpuLod = default;
        g.Built = g.Members.Count > 0;
        g.Stale = false;
        g.JoinedFrame = -1;
        if (!g.Built) return;
        bool stands = false;
        g.MemberAcross = 0f;
        foreach (var t in g.Members)
        {
            t.InBuilt = true;
            stands |= t.Mesh!.Lod != null;
            var box = WorldBounds(t.Mesh, t.World);
            g.MemberAcross = MathF.Max(g.MemberAcross, (box.Max - box.Min).Length());
        }
        g.Gpu = Merge(g, lod: false);
        // Far away, the patch draws its pieces' stand-ins, as each of them would on its own.
        if (stands) g.GpuLod = Merge(g, lod: true);
        StaticRebuilds++;
    }

    private RMesh Merge(StaticGroup g, bool lod)
    {
        merger.Clear();
        foreach (var t in g.Members)
        {
            float shade = Shade(t.Renderer);
            var mesh = lod ? t.Mesh!.Lod ?? t.Mesh : t.Mesh!;
            merger.Add(mesh, t.World, shade == 0f ? EColor.White : new EColor(1f + shade, 1f + shade, 1f + shade));
        }
        merger.Finish();
        if (!lod)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in merger.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            g.Bounds = (min, max);
        }
        return MeshUpload.Upload(merger.Positions, merger.Normals, merger.Uvs, merger.Colors, merger.Indices);
    }

    /// <summary>Adds the static meshes in view to the frame's opaque draws.</summary>
    private void AddStaticDraws()
    {
        StaticDraws = StaticObjects = 0;
        for (int i = 0; i < groupList.Count; i++)
        {
            var g = groupList[i];
            if (!g.Built || g.Stale || g.Gpu.VaoId == 0 || !InView(g.Bounds, 0f)) continue;
            float distance = NearestDistance(g.Bounds);
            g.DrawLod = g.GpuLod.VaoId != 0 && g.MemberAcross * pixelsPerUnitAtOne < LodPixels * distance;
            AddOpaque(g, distance);
            StaticDraws++;
            foreach (var t in g.Members) if (t.InBuilt) StaticObjects++;
        }
    }

    private void DisposeStatics()
    {
        foreach (var g in groupList)
        {
            if (g.Gpu.VaoId != 0) UnloadMesh(g.Gpu);
            if (g.GpuLod.VaoId != 0) UnloadMesh(g.GpuLod);
        }
        groupList.Clear();
        groups.Clear();
        tracked.Clear();
    }
}
