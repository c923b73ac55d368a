using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ERenderTexture = PlankRacers.Engine.RenderTexture;
using RRenderTexture = Raylib_cs.RenderTexture2D;

namespace PlankRacers.Desktop.Rendering;

// Cameras that draw into a texture (the shop's preview stage) before the window's picture, and the debug
// lines and boxes that probes ask for, over it.
internal sealed unsafe partial class SceneRenderer
{
    private readonly Dictionary<ERenderTexture, RRenderTexture> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> targetSeen = new(64);

    /// <summary>The layers the window's camera draws this frame.</summary>
    private LayerMask windowLayers = LayerMask.Everything;

    /// <summary>The GPU picture a camera drew into, or null before any camera has drawn into it.</summary>
    public Texture2D? TargetPicture(ERenderTexture texture) =>
        texture.DrawnFrame >= 0 && targets.TryGetValue(texture, out var t) && t.Id != 0 ? t.Texture : null;

    /// <summary>Draws every live camera that has a target texture, each into its texture.</summary>
    private void DrawTextureCameras(Runtime runtime)
    {
        var cameras = runtime.Graphics.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture != null && c.IsActiveAndEnabled) DrawIntoTexture(runtime, c, c.TargetTexture);
        }
    }

    private RRenderTexture TargetOf(ERenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var t)) return t;
        t = LoadRenderTexture(texture.Width, texture.Height);
        if (t.Id == 0) log.Error($">>> ERROR : the render texture '{texture.Name}' could not be made; its camera draws nothing");
        // Drawn on screen at about half its size: a bilinear look-up then averages the texels, which smooths edges.
        else SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        targets[texture] = t;
        return t;
    }

    /// <summary>The meshes on the camera's layers, lit by the scene's sun and ambient, with no sky, shadows or
    /// particles: a small stage seen close up.</summary>
    private void DrawIntoTexture(Runtime runtime, Camera camera, ERenderTexture texture)
    {
        var target = TargetOf(texture);
        if (target.Id == 0) return;
        var g = runtime.Graphics;
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(target);
        ClearBackground(ToRaylib(camera.Background));
        SetUpCamera(camera, texture.Aspect);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(g);
        try
        {
            // Seen first, then drawn: coming into view may pose a model, which moves its parts.
            var list = g.MeshRenderers;
            float alpha = runtime.Time.PhysicsAlpha;
            targetSeen.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled || !camera.Draws(r.Owner.Layer)) continue;
                if (!InView(WorldBounds(r.Mesh, WorldMatrix(r, alpha)), 0f)) continue;
                r.MarkVisible();
                targetSeen.Add(r);
            }
            // Their matrices go up first: the window's own draws refill the instance buffer afterwards.
            instances.Clear();
            for (int i = 0; i < targetSeen.Count; i++) instances.Add(WithShade(WorldMatrix(targetSeen[i], alpha), Shade(targetSeen[i])));
            instances.Upload();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawTargetMeshes(transparent: false);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            DrawTargetMeshes(transparent: true);
            Rlgl.EnableDepthMask();
        }
        finally
        {
            targetSeen.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
            EndTextureMode();
        }
        texture.DrawnFrame = runtime.Time.FrameCount;
    }

    private void DrawTargetMeshes(bool transparent)
    {
        current = null; currentMaterial = null; currentTexture = 0;
        for (int i = 0; i < targetSeen.Count; i++)
        {
            var r = targetSeen[i];
            if (r.Material!.Transparent != transparent || !cache.TryGet(r.Mesh!, out var mesh)) continue;
            DrawSurface(mesh, r.Material, i, 1);
        }
        EndSurfaces();
    }

    /// <summary>The six faces of a box by their corner numbers (bit 0 x, bit 1 y, bit 2 z).</summary>
    private static ReadOnlySpan<int> BoxFaces => new[] { 0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3 };

    /// <summary>This frame's debug lines, and boxes as see-through faces with their edges.</summary>
    private void DrawDebug(Runtime runtime)
    {
        var debug = runtime.GetSystem<DebugDraw>();
        if (debug == null) return;
        var lines = debug.Lines;
        var boxes = debug.Boxes;
        if (lines.Count == 0 && boxes.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < lines.Count; i++) DrawLine3D(lines[i].From, lines[i].To, ToRaylib(lines[i].Color));
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * b.Size;
                c[k] = b.Center + Vector3.Transform(corner, b.Rotation);
            }
            var colour = ToRaylib(b.Color);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            for (int f = 0; f < BoxFaces.Length; f++) Rlgl.Vertex3f(c[BoxFaces[f]].X, c[BoxFaces[f]].Y, c[BoxFaces[f]].Z);
            Rlgl.End();
            var edge = colour with { A = 255 };
            for (int k = 0; k < 8; k++)
                for (int bit = 1; bit < 8; bit <<= 1)
                    if ((k & bit) == 0) DrawLine3D(c[k], c[k | bit], edge);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private void DisposeTargets()
    {
        foreach (var t in targets.Values) if (t.Id != 0) UnloadRenderTexture(t);
        targets.Clear();
    }
}
