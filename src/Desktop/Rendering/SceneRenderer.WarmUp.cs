using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = PlankRacers.Engine.Color;
using EMesh = PlankRacers.Engine.Mesh;
using ETexture = PlankRacers.Engine.Texture;
using RMesh = Raylib_cs.Mesh;

namespace PlankRacers.Desktop.Rendering;

// A software rasteriser compiles a shader for good only when something is first drawn with it, and that takes
// tens of milliseconds a kind of surface. While the start-up scene shows nothing but its title card, each kind
// is drawn once, out of sight (a triangle with no area), with the textures and settings the level draws it
// with, so the level's first frame does not wait for the compiler.
internal sealed unsafe partial class SceneRenderer
{
    private int warmUpStep;
    private RMesh warmMesh;
    private readonly ETexture warmSmooth = new("Warm-up smooth", 4, 4);
    private readonly ETexture warmCrisp = new("Warm-up crisp", 4, 4) { Smooth = false };
    private readonly ETexture warmClamped = new("Warm-up clamped", 4, 4) { Repeat = false };
    private readonly ETexture warmWater = new("Warm-up water", 4, 4);
    private Texture2D warmShoreMap;

    /// <summary>
    /// A frame whose UI covers the window whole: the 3D scene is not drawn, only the cameras that draw into
    /// textures (the UI may show those). The window is cleared, and unless <paramref name="firstFrame"/> the next
    /// kind of surface is drawn once, out of sight. Call between BeginDrawing and the UI.
    /// </summary>
    public void DrawHidden(Runtime runtime, bool firstFrame)
    {
        cache.BeginFrame();
        DrawCalls = 0; InstancedObjects = 0;
        DrawTextureCameras(runtime);
        ClearBackground(Raylib_cs.Color.Black);
        if (!firstFrame) WarmUp();
    }

    /// <summary>Draws the next kind of surface once, out of sight; false once every kind has been drawn.</summary>
    private bool WarmUp()
    {
        if (warmUpStep > 5) return false;
        if (warmMesh.VaoId == 0)
        {
            // Three vertices in one place: drawn, they cover nothing.
            var v = new Vector3[3];
            var n = new Vector3[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
            warmMesh = MeshUpload.Upload(new EMesh("Warm-up", v, n, new Vector2[3], new[] { 0, 1, 2 }));
            byte texel = 255;
            warmShoreMap = new Texture2D { Id = Rlgl.LoadTexture(&texel, 1, 1, PixelFormat.UncompressedGrayscale, 1), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            SetTextureFilter(warmShoreMap, TextureFilter.Bilinear);
            SetTextureWrap(warmShoreMap, TextureWrap.Clamp);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        instances.Clear();
        instances.Add(Matrix4x4.Identity);
        instances.Upload();
        var material = new PlankRacers.Engine.Material("Warm-up", EColor.White);
        switch (warmUpStep++)
        {
            case 0: DrawSurface(warmMesh, material, 0, 1); break;
            case 1: material.MainTexture = warmSmooth; DrawSurface(warmMesh, material, 0, 1); break;
            case 2: material.MainTexture = warmCrisp; DrawSurface(warmMesh, material, 0, 1); break;
            case 3: material.MainTexture = warmClamped; DrawSurface(warmMesh, material, 0, 1); break;
            case 4: WarmWater(water, material); break;
            case 5: WarmWater(shore, material); break;
        }
        EndSurfaces();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        return true;
    }

    private void WarmWater(GpuProgram p, PlankRacers.Engine.Material material)
    {
        if (!p.Valid) return;
        p.Use();
        p.SetMaterial(material);
        GpuProgram.Int(shoreLocs.ShoreMap, 1);
        Rlgl.ActiveTextureSlot(0);
        BindWaterPicture(cache.Get(warmWater));
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(warmShoreMap.Id);
        Rlgl.EnableVertexArray(warmMesh.VaoId);
        MeshUpload.Draw(warmMesh);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void DisposeWarmUp()
    {
        if (warmMesh.VaoId != 0) UnloadMesh(warmMesh);
        if (warmShoreMap.Id != 0) UnloadTexture(warmShoreMap);
        warmMesh = default;
        warmShoreMap = default;
    }
}
