/*
 * Queues the frame's water renderers and draws them with two programs that share one index buffer
 * per renderer. AddWater fills the parallel arrays waters and waterWorlds, and DrawWater then
 * refreshes the islands, picks the bottom sprite and fetches each renderer's cached GPU mesh
 * before drawing its two index ranges. The cache depends on the island data: a new gathering
 * raises islandsVersion, which makes WaterMesh split and upload again. LoadWaterLocations must run
 * after the programs are loaded and before the first draw, and DisposeWater releases the GPU
 * objects held here.
 */
using System.Buffers;
using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = PlankRacers.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace PlankRacers.Desktop.Rendering;

// The water: drawn opaque after everything else that is opaque, in two parts from one GPU mesh made for it,
// open water and the triangles near a shore, which also draw foam. The shores are the solid boxes tagged
// "Ground" (islands and their slopes), gathered once a scene (they do not move) with the picture of the
// distance to them; the picture seen through the water is the largest sprite below its surface (the water
// bottom), which is then not drawn on its own.
internal sealed unsafe partial class SceneRenderer
{
    private const string GroundTag = "Ground";

    /// <summary>
    /// A cache entry for one renderer. Mesh, MeshVersion, Islands and World record what the upload
    /// was built from; a difference in one of them makes it stale. The index buffer holds the open
    /// triangles first and the shore triangles after them, so the two counts are enough to find
    /// both ranges.
    /// </summary>
    private sealed class WaterGpu
    {
        public EMesh? Mesh;
        public int MeshVersion, Islands;
        public Matrix4x4 World;
        public RMesh Gpu;
        public int OpenTriangles, ShoreTriangles;
        public long LastUsed;
    }

    /// <summary>
    /// Kept once per program, since the same uniform name can have a different location in each
    /// linked program.
    /// </summary>
    private struct WaterLocations
    {
        public int BottomCenter, BottomU, BottomV, BottomRect, BottomTint, SurfaceTextured;
        public int ShoreMap, ShoreOrigin, ShoreScale, ShoreRange;
    }

    /// <summary>
    /// Keyed by object identity, so two renderers with equal contents still get separate entries.
    /// </summary>
    private readonly Dictionary<MeshRenderer, WaterGpu> waterMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> dropWaters = new();
    private WaterLocations waterLocs, shoreLocs;
    private MeshRenderer[] waters = new MeshRenderer[2];
    private Matrix4x4[] waterWorlds = new Matrix4x4[2];
    private int waterCount;

    private Vector4[] islands = new Vector4[32]; // centre x, centre z, half width, half length
    /// <summary>
    /// Raised by each gathering, so meshes split against older islands no longer match.
    /// </summary>
    private int islandCount, islandsVersion;
    private int islandScene = int.MinValue;
    private bool islandsDirty = true;
    private Runtime? islandRuntime;
    private readonly List<BoxCollider> boxScratch = new(256);
    /// <summary>
    /// An Id of 0 means there is no distance picture.
    /// </summary>
    private Texture2D shoreMap;
    /// <summary>
    /// Origin is the picture's corner in world x and z, and Texel the side of one texel in metres,
    /// so the picture spans Width * Texel by Height * Texel.
    /// </summary>
    private (Vector2 Origin, float Texel, int Width, int Height) shoreExtent;

    /// <summary>Island rectangles found in the current scene (diagnostics and tests).</summary>
    public int IslandCount => islandCount;

    /// <summary>Water triangles drawn with foam last frame (diagnostics and tests).</summary>
    public int ShoreTriangles { get; private set; }

    private void LoadWaterLocations()
    {
        waterLocs = Locations(water);
        shoreLocs = Locations(shore);
        static WaterLocations Locations(GpuProgram p) => new()
        {
            BottomCenter = p.Location("bottomCenter"), BottomU = p.Location("bottomU"), BottomV = p.Location("bottomV"),
            BottomRect = p.Location("bottomRect"), BottomTint = p.Location("bottomTint"), SurfaceTextured = p.Location("surfaceTextured"),
            ShoreMap = p.Location("shoreMap"), ShoreOrigin = p.Location("shoreOrigin"), ShoreScale = p.Location("shoreScale"),
            ShoreRange = p.Location("shoreRange"),
        };
    }

    /// <summary>
    /// Needs a renderer with a material. The first water queued alone decides how strongly shadows
    /// show through: a surface alpha of 0.7 gives 0.3.
    /// </summary>
    private void AddWater(MeshRenderer r, in Matrix4x4 world)
    {
        if (waterCount == waters.Length)
        {
            Array.Resize(ref waters, waterCount * 2);
            Array.Resize(ref waterWorlds, waterCount * 2);
        }
        if (waterCount == 0) shadowThroughWater = 1f - MathX.Clamp01(r.Material!.Color.A);
        waters[waterCount] = r;
        waterWorlds[waterCount++] = world;
    }

    private void DrawWater(Runtime runtime)
    {
        // Reset before the early return, so a frame without water reports 0.
        ShoreTriangles = 0;
        if (waterCount == 0 || !water.Valid || !shore.Valid) return;
        // Has to come before WaterMesh, which compares islandsVersion and splits by the island
        // rectangles.
        UpdateIslands(runtime);
        var bottom = FindBottom(runtime.Graphics);
        for (int i = 0; i < waterCount; i++)
        {
            var r = waters[i];
            var gpu = WaterMesh(r, waterWorlds[i]);
            // No vertex array means the mesh was refused or its upload gave nothing.
            if (gpu.Gpu.VaoId == 0) continue;
            var material = r.Material!;
            // The water's own texture wins over the bottom's; white keeps slot 0 filled when there
            // is neither.
            var picture = material.MainTexture ?? bottom?.Sprite?.Texture ?? white;
            Rlgl.ActiveTextureSlot(0);
            BindWaterPicture(cache.Get(picture));
            Rlgl.EnableVertexArray(gpu.Gpu.VaoId);
            if (gpu.OpenTriangles > 0)
            {
                SetWater(water, waterLocs, material, waterWorlds[i], bottom);
                Rlgl.DrawVertexArrayElements(0, gpu.OpenTriangles * 3, null);
                DrawCalls++;
            }
            if (gpu.ShoreTriangles > 0 && shoreMap.Id != 0)
            {
                SetWater(shore, shoreLocs, material, waterWorlds[i], bottom);
                var e = shoreExtent;
                GpuProgram.Int(shoreLocs.ShoreMap, 1);
                GpuProgram.Vec2(shoreLocs.ShoreOrigin, e.Origin);
                // Turns metres from the corner into 0 to 1 across the picture: with 128 texels of
                // 0.5 m the factor is 1/64, so a point 16 m in reads at 0.25.
                GpuProgram.Vec2(shoreLocs.ShoreScale, new Vector2(1f / (e.Width * e.Texel), 1f / (e.Height * e.Texel)));
                // The two distances that a texel's 0 and 1 stand for; the shader mixes between
                // them to get metres back.
                GpuProgram.Vec2(shoreLocs.ShoreRange, new Vector2(ShoreField.Nearest, Shaders.FoamReach));
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(shoreMap.Id);
                // The offset counts indices, not bytes: after 100 open triangles, 20 shore
                // triangles start at index 300 and take 60.
                Rlgl.DrawVertexArrayElements(gpu.OpenTriangles * 3, gpu.ShoreTriangles * 3, null);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
                DrawCalls++;
                ShoreTriangles += gpu.ShoreTriangles;
            }
        }
        // Lets go of the renderers so the array does not keep them alive. waterCount is not reset
        // here, so the slots below it are null from now on.
        Array.Clear(waters, 0, waterCount);
        EndSurfaces();
        DropUnusedWaters();
    }

    /// <summary>Binds the water's picture, read from a single mip-map level: seen through the surface, or drifting on
    /// it, it is soft anyway, and one level costs half the reads of two.</summary>
    private static void BindWaterPicture(Texture2D texture)
    {
        // Before binding: Raylib's parameter call leaves no texture bound.
        if (texture.Mipmaps > 1) Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        Rlgl.EnableTexture(texture.Id);
    }

    private void SetWater(GpuProgram p, in WaterLocations locs, PlankRacers.Engine.Material m, in Matrix4x4 world, SpriteRenderer? bottom)
    {
        // Uniform writes go to the program in use, so this must come first.
        p.Use();
        p.SetMaterial(m);
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(world));
        GpuProgram.Int(locs.SurfaceTextured, m.MainTexture != null ? 1 : 0);
        // The other bottom uniforms may keep older values on this path: the shader multiplies the
        // picture's weight by the tint's alpha, and zero removes it.
        if (bottom == null || m.MainTexture != null)
        {
            GpuProgram.Vec4(locs.BottomTint, Vector4.Zero); // nothing below: the sky shows through
            return;
        }
        var s = bottom.Sprite!;
        var tex = s.Texture;
        var node = bottom.Node;
        float ppu = bottom.PixelsPerUnit > 0f ? bottom.PixelsPerUnit : 100f;
        var scale = node.LossyScale;
        float w = s.Width / ppu * scale.X, h = s.Height / ppu * scale.Y;
        // The unit square of the picture: right along its width, down its height (v = 0 is its top row).
        GpuProgram.Vec3(locs.BottomCenter, node.Position);
        // Dividing the unit axis by the width makes the shader's dot product run from -0.5 to 0.5
        // across the picture. At a width of 50, a point 10 to the right of the centre gives 0.2,
        // and the shader's added half makes that 0.7 of the rectangle. The floor avoids dividing
        // by zero.
        GpuProgram.Vec3(locs.BottomU, node.Right / MathF.Max(w, 1e-4f));
        GpuProgram.Vec3(locs.BottomV, -node.Up / MathF.Max(h, 1e-4f));
        // The sprite's pixel rectangle as fractions of its texture; the casts prevent integer
        // division.
        GpuProgram.Vec4(locs.BottomRect, new Vector4((float)s.X / tex.Width, (float)s.Y / tex.Height, (float)s.Width / tex.Width, (float)s.Height / tex.Height));
        var c = bottom.Color;
        GpuProgram.Vec4(locs.BottomTint, new Vector4(c.R, c.G, c.B, 1f));
    }

    /// <summary>The largest sprite below the water's surface, or null.</summary>
    private SpriteRenderer? FindBottom(RenderSettings g)
    {
        SpriteRenderer? best = null;
        float bestArea = 0f;
        var list = g.SpriteRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!UnderWater(s)) continue;
            var scale = s.Node.LossyScale;
            // The absolute value lets a sprite mirrored by a negative scale count at its full
            // size.
            float area = s.Sprite!.Width * s.Sprite.Height * MathF.Abs(scale.X * scale.Y);
            // On a tie the earlier sprite stays, and one of zero area is not chosen.
            if (area > bestArea) { best = s; bestArea = area; }
        }
        return best;
    }

    /// <summary>Sprites below the water's surface: the water shows the largest of them and hides the rest.</summary>
    private bool UnderWater(SpriteRenderer s) =>
        s.Sprite != null && s.IsActiveAndEnabled && s.Node.Position.Y < waterLevel - 0.05f;

    /// <summary>
    /// Returns the renderer's entry, rebuilt only when its key has changed. The world matrix is
    /// part of the key because the split is made against islands in world space, so water that
    /// moves is split and uploaded again.
    /// </summary>
    private WaterGpu WaterMesh(MeshRenderer r, in Matrix4x4 world)
    {
        if (!waterMeshes.TryGetValue(r, out var w))
        {
            w = new WaterGpu();
            waterMeshes[r] = w;
        }
        // Stamped before the early return, or meshes that never change would be dropped as unused.
        w.LastUsed = drawFrame;
        var mesh = r.Mesh!;
        if (w.Mesh == mesh && w.MeshVersion == mesh.Version && w.Islands == islandsVersion && w.World.Equals(world)) return w;
        if (w.Gpu.VaoId != 0) UnloadMesh(w.Gpu);
        w.Gpu = default;
        // The key is stored before the upload is tried, so a refused mesh is logged once per
        // change and not every frame.
        w.Mesh = mesh; w.MeshVersion = mesh.Version; w.Islands = islandsVersion; w.World = world;
        w.OpenTriangles = w.ShoreTriangles = 0;
        if (mesh.Positions.Length > MeshUpload.MaxIndexedVertices || mesh.Indices.Length == 0)
        {
            log.Error($">>> ERROR : the water mesh '{mesh.Name}' has too many vertices to draw");
            return w;
        }
        // Rented arrays can be longer than asked for and hold old data, hence the slices and the
        // fill below.
        var order = ArrayPool<ushort>.Shared.Rent(mesh.Indices.Length);
        var colors = ArrayPool<byte>.Shared.Rent(mesh.Positions.Length * 4);
        try
        {
            ShoreField.Split(mesh, world, islands.AsSpan(0, islandCount), Shaders.FoamReach, order, out int shoreTriangles);
            colors.AsSpan(0, mesh.Positions.Length * 4).Fill(255);
            w.Gpu = MeshUpload.Upload(mesh.Positions, mesh.Normals, mesh.Uvs, colors.AsSpan(0, mesh.Positions.Length * 4),
                order.AsSpan(0, mesh.Indices.Length));
            w.ShoreTriangles = shoreTriangles;
            // With 960 indices and 20 shore triangles, 300 are open.
            w.OpenTriangles = mesh.Indices.Length / 3 - shoreTriangles;
        }
        finally
        {
            ArrayPool<ushort>.Shared.Return(order);
            ArrayPool<byte>.Shared.Return(colors);
        }
        return w;
    }

    /// <summary>
    /// Sweeps on frames divisible by 300 and drops entries unused for more than 300 frames: one
    /// last drawn at frame 299 goes at 600, one last drawn at 300 stays until 900.
    /// </summary>
    private void DropUnusedWaters()
    {
        if (drawFrame % 300 != 0) return;
        foreach (var (r, w) in waterMeshes) if (drawFrame - w.LastUsed > 300) dropWaters.Add(r);
        foreach (var r in dropWaters)
        {
            if (waterMeshes.Remove(r, out var w) && w.Gpu.VaoId != 0) UnloadMesh(w.Gpu);
        }
        dropWaters.Clear();
    }

    /// <summary>
    /// Subscribes once per runtime. The event catches a scene loaded again under the same index,
    /// which the index comparison would miss.
    /// </summary>
    private void UpdateIslands(Runtime runtime)
    {
        if (!ReferenceEquals(islandRuntime, runtime))
        {
            islandRuntime = runtime;
            runtime.Scenes.Loaded += _ => islandsDirty = true;
            islandsDirty = true;
        }
        if (islandsDirty || islandScene != runtime.Scenes.ActiveIndex) GatherIslands(runtime);
    }

    private void GatherIslands(Runtime runtime)
    {
        islandsDirty = false;
        islandScene = runtime.Scenes.ActiveIndex;
        islandCount = 0;
        islandsVersion++;
        boxScratch.Clear();
        runtime.FindAll(boxScratch);
        foreach (var box in boxScratch)
        {
            if (box.Owner.Tag != GroundTag || box.IsTrigger) continue;
            // The box's footprint on the water, as an axis-aligned rectangle.
            var world = box.Node.WorldMatrix;
            var h = box.Size * 0.5f;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            // The two low bits of c pick the signs of x and z, giving the four corners at the
            // box's middle height. For a turned box the rectangle encloses them: a 2 by 2 box
            // turned 45 degrees about y gets half sizes of about 1.41.
            for (int c = 0; c < 4; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -h.X : h.X, 0f, (c & 2) == 0 ? -h.Z : h.Z) + box.Center;
                var p = Vector3.Transform(corner, world);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
            if (islandCount == islands.Length) Array.Resize(ref islands, islands.Length * 2);
            var centre = (min + max) * 0.5f;
            var half = (max - min) * 0.5f;
            // centre.Y and half.Y hold world z here.
            islands[islandCount++] = new Vector4(centre.X, centre.Y, half.X, half.Y);
        }
        // Drops the references so the scratch list does not keep a past scene's colliders alive.
        boxScratch.Clear();
        BakeShoreMap();
    }

    private void BakeShoreMap()
    {
        if (shoreMap.Id != 0) UnloadTexture(shoreMap);
        // Cleared first, so that leaving early does not keep the handle of an unloaded texture.
        shoreMap = default;
        shoreExtent = ShoreField.Extent(islands.AsSpan(0, islandCount), Shaders.FoamReach);
        var e = shoreExtent;
        if (e.Width == 0 || e.Height == 0) return;
        var texels = ArrayPool<byte>.Shared.Rent(e.Width * e.Height);
        try
        {
            ShoreField.Bake(islands.AsSpan(0, islandCount), Shaders.FoamReach, e, texels.AsSpan(0, e.Width * e.Height));
            // Pinned for the native call, which copies the pixels to the GPU; the array can then
            // go back to the pool.
            fixed (byte* p = texels)
            {
                uint id = Rlgl.LoadTexture(p, e.Width, e.Height, PixelFormat.UncompressedGrayscale, 1);
                shoreMap = new Texture2D { Id = id, Width = e.Width, Height = e.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            }
            if (shoreMap.Id == 0) { log.Error(">>> ERROR : the shore foam's distance picture could not be uploaded; no foam is drawn"); return; }
            SetTextureFilter(shoreMap, TextureFilter.Bilinear);
            // Positions outside the picture read its edge texel instead of wrapping round to the
            // opposite shore.
            SetTextureWrap(shoreMap, TextureWrap.Clamp);
        }
        finally { ArrayPool<byte>.Shared.Return(texels); }
    }

    /// <summary>
    /// Clears the handle and the cache as well, so a second call finds nothing to unload.
    /// </summary>
    private void DisposeWater()
    {
        if (shoreMap.Id != 0) UnloadTexture(shoreMap);
        shoreMap = default;
        foreach (var w in waterMeshes.Values) if (w.Gpu.VaoId != 0) UnloadMesh(w.Gpu);
        waterMeshes.Clear();
    }
}
