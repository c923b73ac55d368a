using System.Numerics;
using System.Runtime.CompilerServices;
using PlankRacers.Engine;
using Raylib_cs;
using EMaterial = PlankRacers.Engine.Material;
using EMesh = PlankRacers.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace PlankRacers.Desktop.Rendering;

// Gathering the mesh renderers into batches (opaque) and a sorted list (transparent), and drawing them:
// opaque draws nearest first, so the depth test turns away what lies behind before it is shaded.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Every opaque use of one mesh with one material this frame that no static mesh covers.</summary>
    private sealed class Batch
    {
        public EMesh Mesh = null!;
        public EMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[8]; // world matrices, an object's shade in the spare row
        public float[] Keys = new float[8];                // distances from the eye, for the order of drawing
        public int Count;
        public int First;                                  // its first matrix in the frame's instance buffer
        public long LastFrame;
    }

    private readonly Dictionary<(EMesh, EMaterial), Batch> batches = new(256);
    private readonly List<Batch> liveBatches = new(64);
    private readonly List<(EMesh, EMaterial)> staleBatches = new(64);
    // Batches let go of (their pair not drawn for a while) serve the next new pair with their room for
    // transforms: a splash or a crown drawn now and then would otherwise make a batch each time.
    private readonly Stack<Batch> spareBatches = new(64);
    private long frameNumber;

    // The opaque draws of the frame (batches and static meshes), sorted nearest first.
    private object[] opaque = new object[128];
    private float[] opaqueKeys = new float[128];
    private int opaqueCount;

    private MeshRenderer[] transparent = new MeshRenderer[32];
    private Matrix4x4[] transparentWorld = new Matrix4x4[32];
    private float[] transparentKeys = new float[32];
    private int[] transparentOrder = new int[32];
    private int[] transparentFirst = new int[32];
    private int transparentCount;

    // Blob shadow casters and the surfaces they fall on, as world boxes.
    private (Vector3 Min, Vector3 Max)[] casters = new (Vector3, Vector3)[64];
    // Every ground tile in view is a receiver.
    private (Vector3 Min, Vector3 Max)[] receivers = new (Vector3, Vector3)[1024];
    private bool[] receiverIsWater = new bool[1024];
    private int casterCount, receiverCount;
    // How much of a shadow on the water shows through its surface colour.
    private float shadowThroughWater = 1f;

    // Top of the highest water surface this frame; sprites below it lie under the water.
    private float waterLevel = float.NegativeInfinity;

    /// <summary>Set by <see cref="Collect"/> when a renderer's coming into view ran listeners that may have moved
    /// nodes (a racer's pose written, a pick-up placed) after their placements were read.</summary>
    private bool caughtUp;

    /// <summary>Gathers what to draw, stamping every renderer in view or within the scene's visibility margin as
    /// seen. When that brings looks up to date, gathers once more so the draw shows them as they are now.
    /// Then orders the draws and sends their matrices to the GPU.</summary>
    private void CollectSeen(Runtime runtime)
    {
        drawFrame++;
        Collect(runtime);
        if (caughtUp) Collect(runtime);
        UpdateStatics();
        OrderDraws();
    }

    private void Collect(Runtime runtime)
    {
        frameNumber++;
        liveBatches.Clear();
        transparentCount = casterCount = receiverCount = 0;
        waterCount = 0;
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
            bool merged = TrackStatic(r, world);
            var box = WorldBounds(r.Mesh, world);
            if (r.Material.Water) waterLevel = MathF.Max(waterLevel, box.Max.Y);
            if (!InView(box, margin)) { Culled++; continue; }
            if (r.MarkVisible()) caughtUp = true;
            if (margin > 0f && !InView(box, 0f)) { Culled++; continue; }
            if (r.CastShadow) Push(ref casters, ref casterCount, box);
            else if (!r.Material.Transparent || r.Material.Water)
            {
                if (receiverCount == receiverIsWater.Length) Array.Resize(ref receiverIsWater, receiverCount * 2);
                receiverIsWater[receiverCount] = r.Material.Water;
                Push(ref receivers, ref receiverCount, box);
            }

            if (r.Material.Water) { AddWater(r, world); continue; }
            if (r.Material.Transparent)
            {
                if (transparentCount == transparent.Length)
                {
                    int n = transparent.Length * 2;
                    Array.Resize(ref transparent, n); Array.Resize(ref transparentWorld, n);
                    Array.Resize(ref transparentKeys, n); Array.Resize(ref transparentOrder, n);
                    Array.Resize(ref transparentFirst, n);
                }
                var centre = (box.Min + box.Max) * 0.5f;
                transparent[transparentCount] = r;
                transparentWorld[transparentCount] = WithShade(world, Shade(r));
                transparentKeys[transparentCount] = -Vector3.DistanceSquared(centre, cameraPos); // far first
                transparentOrder[transparentCount] = transparentCount;
                transparentCount++;
                continue;
            }
            if (merged) continue;
            AddToBatch(r, world, box);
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

    /// <summary>Pixels across below which a mesh draws its simpler stand-in (<see cref="EMesh.Lod"/>), if it has one.</summary>
    public const float LodPixels = 48f;

    /// <summary>The mesh to draw for a box of this size and place: its stand-in when it would look small.</summary>
    private EMesh LevelOfDetail(EMesh mesh, (Vector3 Min, Vector3 Max) box)
    {
        if (mesh.Lod == null) return mesh;
        float across = (box.Max - box.Min).Length() * pixelsPerUnitAtOne;
        float distance = Vector3.Distance((box.Min + box.Max) * 0.5f, cameraPos);
        return across < LodPixels * distance ? mesh.Lod : mesh;
    }

    private void AddToBatch(MeshRenderer r, in Matrix4x4 world, (Vector3 Min, Vector3 Max) box)
    {
        var mesh = LevelOfDetail(r.Mesh!, box);
        var key = (mesh, r.Material!);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = spareBatches.Count > 0 ? spareBatches.Pop() : new Batch();
            batch.Mesh = mesh;
            batch.Material = r.Material!;
            batch.Count = 0;
            batches[key] = batch;
        }
        if (batch.LastFrame != frameNumber)
        {
            batch.LastFrame = frameNumber;
            batch.Count = 0;
            liveBatches.Add(batch);
        }
        if (batch.Count == batch.Transforms.Length)
        {
            Array.Resize(ref batch.Transforms, batch.Count * 2);
            Array.Resize(ref batch.Keys, batch.Count * 2);
        }
        batch.Keys[batch.Count] = NearestDistance(box);
        batch.Transforms[batch.Count++] = WithShade(world, Shade(r));
    }

    /// <summary>How far the box's nearest point lies from the eye (0 inside it).</summary>
    private float NearestDistance((Vector3 Min, Vector3 Max) box) =>
        Vector3.Distance(Vector3.Clamp(cameraPos, box.Min, box.Max), cameraPos);

    /// <summary>An object's shade step: a fixed pick from its identity within ± the material's variety.</summary>
    private static float Shade(MeshRenderer r)
    {
        float variety = r.Material!.ShadeVariety;
        if (variety <= 0f) return 0f;
        uint h = (uint)RuntimeHelpers.GetHashCode(r) * 2654435761u;
        h ^= h >> 15;
        return ((h & 0xFFFF) / 65535f * 2f - 1f) * variety;
    }

    // The shade rides in the spare row of the affine matrix, where the shaders read it back (and clear it).
    private static Matrix4x4 WithShade(Matrix4x4 world, float shade)
    {
        world.M14 = shade;
        return world;
    }

    /// <summary>Sorts the opaque draws nearest first (and each batch's objects too), the transparent ones far
    /// first, and fills the frame's instance buffer in that order.</summary>
    private void OrderDraws()
    {
        instances.Clear();
        instances.Add(Matrix4x4.Identity); // static meshes: their vertices are already in the world
        opaqueCount = 0;
        for (int i = 0; i < liveBatches.Count; i++)
        {
            var b = liveBatches[i];
            if (b.Count > 1) Array.Sort(b.Keys, b.Transforms, 0, b.Count);
            b.First = instances.Count;
            for (int k = 0; k < b.Count; k++) instances.Add(b.Transforms[k]);
            AddOpaque(b, b.Keys[0]);
        }
        AddStaticDraws();
        Array.Sort(opaqueKeys, opaque, 0, opaqueCount);

        Array.Sort(transparentKeys, transparentOrder, 0, transparentCount);
        for (int i = 0; i < transparentCount; i++) transparentFirst[i] = instances.Add(transparentWorld[transparentOrder[i]]);
        instances.Upload();
    }

    private void AddOpaque(object draw, float key)
    {
        if (opaqueCount == opaque.Length)
        {
            Array.Resize(ref opaque, opaqueCount * 2);
            Array.Resize(ref opaqueKeys, opaqueCount * 2);
        }
        opaque[opaqueCount] = draw;
        opaqueKeys[opaqueCount++] = key;
    }

    // View cone for culling: objects whose bounding sphere lies wholly outside it are not drawn.
    private float cullTanX, cullTanY, cullSecX, cullSecY, cullFar;

    /// <summary>Objects left out last frame because they were off screen (diagnostics and tests).</summary>
    public int Culled { get; private set; }

    // Pixels a unit of length covers at one unit's distance.
    private float pixelsPerUnitAtOne;

    private void SetUpCulling(float fieldOfView, float aspect, float far)
    {
        cullTanY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        pixelsPerUnitAtOne = TargetHeight * 0.5f / cullTanY;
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

    private GpuProgram? current;
    private EMaterial? currentMaterial;
    private uint currentTexture;

    private void DrawOpaque()
    {
        current = null; currentMaterial = null; currentTexture = 0;
        for (int i = 0; i < opaqueCount; i++)
        {
            if (opaque[i] is Batch b)
            {
                if (!cache.TryGet(b.Mesh, out var mesh)) continue;
                DrawSurface(mesh, b.Material, b.First, b.Count);
                if (b.Count > 1) InstancedObjects += b.Count;
            }
            else if (opaque[i] is StaticGroup group) DrawSurface(group.DrawLod ? group.GpuLod : group.Gpu, group.Material, 0, 1);
        }
        Array.Clear(opaque, 0, opaqueCount);
        EndSurfaces();
    }

    private void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Rlgl.DisableDepthMask();
        current = null; currentMaterial = null; currentTexture = 0;
        for (int i = 0; i < transparentCount; i++)
        {
            var r = transparent[transparentOrder[i]];
            if (cache.TryGet(r.Mesh!, out var mesh)) DrawSurface(mesh, r.Material!, transparentFirst[i], 1);
        }
        EndSurfaces();
        Rlgl.EnableDepthMask();
        Array.Clear(transparent, 0, transparentCount);
    }

    /// <summary>One instanced draw of <paramref name="count"/> objects from the frame's instance buffer.</summary>
    private void DrawSurface(in RMesh mesh, EMaterial material, int first, int count)
    {
        var program = material.MainTexture == null ? plain : textured;
        if (!program.Valid || program.InstanceTransform < 0) return;
        if (program != current)
        {
            program.Use();
            current = program;
            currentMaterial = null;
        }
        if (material != currentMaterial)
        {
            program.SetMaterial(material);
            currentMaterial = material;
        }
        if (material.MainTexture != null)
        {
            uint tex = cache.Get(material.MainTexture).Id;
            if (tex != currentTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(tex);
                currentTexture = tex;
            }
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        instances.Bind(program.InstanceTransform, first);
        MeshUpload.DrawInstanced(mesh, count);
        InstanceBuffer.Unbind(program.InstanceTransform);
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }

    /// <summary>Hands the GL state back to Raylib's batch after our own draws.</summary>
    private void EndSurfaces()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        current = null; currentMaterial = null; currentTexture = 0;
    }
}
