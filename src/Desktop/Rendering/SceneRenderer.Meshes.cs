using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMaterial = PlankRacers.Engine.Material;
using EMesh = PlankRacers.Engine.Mesh;

namespace PlankRacers.Desktop.Rendering;

// Gathering the mesh renderers into batches (opaque) and a sorted list (transparent), and drawing them.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Every opaque use of one mesh with one material this frame.</summary>
    private sealed class Batch
    {
        public EMesh Mesh = null!;
        public EMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[8]; // Raylib layout (transposed)
        public int Count;
        public long LastFrame;
    }

    private readonly Dictionary<(EMesh, EMaterial), Batch> batches = new(256);
    private readonly List<Batch> liveBatches = new(64);
    private readonly List<(EMesh, EMaterial)> staleBatches = new(64);
    // Batches let go of (their pair not drawn for a while) serve the next new pair with their room for
    // transforms: a splash or a crown drawn now and then would otherwise make a batch each time.
    private readonly Stack<Batch> spareBatches = new(64);
    private long frameNumber;

    private MeshRenderer[] transparent = new MeshRenderer[32];
    private Matrix4x4[] transparentWorld = new Matrix4x4[32];
    private float[] transparentKeys = new float[32];
    private int[] transparentOrder = new int[32];
    private int transparentCount;

    // Blob shadow casters and the surfaces they fall on, as world boxes.
    private (Vector3 Min, Vector3 Max)[] casters = new (Vector3, Vector3)[64];
    private (Vector3 Min, Vector3 Max)[] receivers = new (Vector3, Vector3)[16];
    private int casterCount, receiverCount;

    // Top of the highest water surface this frame; sprites below it are drawn before the water.
    private float waterLevel = float.NegativeInfinity;

    /// <summary>Set by <see cref="Collect"/> when a renderer's coming into view ran listeners that may have moved
    /// nodes (a racer's pose written, a pick-up placed) after their placements were read.</summary>
    private bool caughtUp;

    /// <summary>Gathers what to draw, stamping every renderer in view or within the scene's visibility margin as
    /// seen. When that brings looks up to date, gathers once more so the draw shows them as they are now.</summary>
    private void CollectSeen(Runtime runtime)
    {
        Collect(runtime);
        if (caughtUp) Collect(runtime);
    }

    private void Collect(Runtime runtime)
    {
        frameNumber++;
        liveBatches.Clear();
        transparentCount = casterCount = receiverCount = 0;
        Culled = 0;
        caughtUp = false;
        waterLevel = float.NegativeInfinity;
        float alpha = runtime.Time.PhysicsAlpha;
        float margin = MathF.Max(0f, runtime.Graphics.VisibilityMargin);
        var list = runtime.Graphics.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled || !windowLayers.Contains(r.Owner.Layer)) continue;
            var world = WorldMatrix(r, alpha);
            var box = WorldBounds(r.Mesh, world);
            if (r.Material.Water) waterLevel = MathF.Max(waterLevel, box.Max.Y);
            if (!InView(box, margin)) { Culled++; continue; }
            if (r.MarkVisible()) caughtUp = true;
            if (margin > 0f && !InView(box, 0f)) { Culled++; continue; }
            if (r.CastShadow) Push(ref casters, ref casterCount, box);
            else if (!r.Material.Transparent || r.Material.Water) Push(ref receivers, ref receiverCount, box);

            if (r.Material.Transparent)
            {
                if (transparentCount == transparent.Length)
                {
                    int n = transparent.Length * 2;
                    Array.Resize(ref transparent, n); Array.Resize(ref transparentWorld, n);
                    Array.Resize(ref transparentKeys, n); Array.Resize(ref transparentOrder, n);
                }
                var centre = (box.Min + box.Max) * 0.5f;
                transparent[transparentCount] = r;
                transparentWorld[transparentCount] = world;
                transparentKeys[transparentCount] = -Vector3.DistanceSquared(centre, cameraPos); // far first
                transparentOrder[transparentCount] = transparentCount;
                transparentCount++;
                continue;
            }

            var key = (r.Mesh, r.Material);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = spareBatches.Count > 0 ? spareBatches.Pop() : new Batch();
                batch.Mesh = r.Mesh;
                batch.Material = r.Material;
                batch.Count = 0;
                batches[key] = batch;
            }
            if (batch.LastFrame != frameNumber)
            {
                batch.LastFrame = frameNumber;
                batch.Count = 0;
                liveBatches.Add(batch);
            }
            if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
            batch.Transforms[batch.Count++] = Matrix4x4.Transpose(world);
        }

        // Forget pairs not drawn for a while, so old scenes' meshes and materials can be collected.
        if (frameNumber % 300 == 0)
        {
            foreach (var (k, b) in batches) if (frameNumber - b.LastFrame > 300) staleBatches.Add(k);
            foreach (var k in staleBatches)
            {
                if (!batches.Remove(k, out var b)) continue;
                b.Mesh = null!;
                b.Material = null!;
                b.Count = 0;
                spareBatches.Push(b);
            }
            staleBatches.Clear();
        }
    }

    // View cone for culling: objects whose bounding sphere lies wholly outside it are not drawn.
    private float cullTanX, cullTanY, cullSecX, cullSecY, cullFar;

    /// <summary>Objects left out last frame because they were off screen (diagnostics and tests).</summary>
    public int Culled { get; private set; }

    private void SetUpCulling(float fieldOfView, float aspect, float far)
    {
        cullTanY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        cullTanX = cullTanY * aspect;
        cullSecX = MathF.Sqrt(1f + cullTanX * cullTanX);
        cullSecY = MathF.Sqrt(1f + cullTanY * cullTanY);
        cullFar = far;
        Culled = 0;
    }

    /// <summary>Whether the box's bounding sphere, grown by <paramref name="margin"/> world units, reaches into the view.</summary>
    private bool InView((Vector3 Min, Vector3 Max) box, float margin)
    {
        var centre = (box.Min + box.Max) * 0.5f;
        float radius = (box.Max - box.Min).Length() * 0.5f + margin;
        var p = centre - cameraPos;
        float z = Vector3.Dot(p, cameraForward);
        if (z < -radius || z > cullFar + radius) return false;
        // Distance outside each side plane of the view, for a sphere: |x| − z·tan > r·sec.
        if (MathF.Abs(Vector3.Dot(p, cameraRight)) - z * cullTanX > radius * cullSecX) return false;
        if (MathF.Abs(Vector3.Dot(p, cameraUp)) - z * cullTanY > radius * cullSecY) return false;
        return true;
    }

    private static void Push(ref (Vector3, Vector3)[] array, ref int count, (Vector3, Vector3) box)
    {
        if (count == array.Length) Array.Resize(ref array, count * 2);
        array[count++] = box;
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(EMesh mesh, in Matrix4x4 m)
    {
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var c = Vector3.Transform(centre, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (c - e, c + e);
    }

    private void DrawOpaque()
    {
        for (int i = 0; i < liveBatches.Count; i++)
        {
            var b = liveBatches[i];
            if (!cache.TryGet(b.Mesh, out var mesh)) continue;
            int mode = b.Material.Water ? 1 : 0;
            if (b.Count >= InstancingThreshold && instanced.Valid)
            {
                var mat = Apply(instanced, b.Material, mode);
                DrawMeshInstanced(mesh, mat, b.Transforms, b.Count);
                DrawCalls++;
                InstancedObjects += b.Count;
            }
            else
            {
                var mat = Apply(single, b.Material, mode);
                for (int k = 0; k < b.Count; k++) DrawMesh(mesh, mat, b.Transforms[k]);
                DrawCalls += b.Count;
            }
        }
    }

    private void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Array.Sort(transparentKeys, transparentOrder, 0, transparentCount);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            int k = transparentOrder[i];
            var r = transparent[k];
            if (!cache.TryGet(r.Mesh!, out var mesh)) continue;
            var mat = Apply(single, r.Material!, r.Material!.Water ? 1 : 0);
            DrawMesh(mesh, mat, Matrix4x4.Transpose(transparentWorld[k]));
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
        Array.Clear(transparent, 0, transparentCount);
    }
}
