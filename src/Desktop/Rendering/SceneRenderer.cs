using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = PlankRacers.Engine.Color;
using RColor = Raylib_cs.Color;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// Draws the scene under the main camera: sky gradient, opaque meshes front to back (what stands still is
/// merged into a few static meshes, the rest drawn instanced), the water, blob shadows, transparent meshes
/// back to front, sprites and particles. At a <see cref="RenderScale"/> below 1 the scene is drawn into a
/// smaller picture that is then stretched over the window, under the UI.
/// Our world is left-handed (x right, y up, z forward) and OpenGL's eye space right-handed, so the
/// view flips the depth axis and +x stays on the right of the picture. A mirror keeps the screen
/// winding that a viewer in our world sees, so front faces arrive clockwise: the renderer culls
/// OpenGL's counter-clockwise "front" faces instead of its back faces.
/// All matrices go to Raylib transposed: System.Numerics keeps translation in the bottom row.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly Log log;
    private readonly GpuCache cache;
    private readonly GpuProgram plain, textured, water, shore;
    private readonly GpuProgram[] programs;
    private readonly InstanceBuffer instances = new();
    private readonly PlankRacers.Engine.Texture white = PlankRacers.Engine.Texture.Solid("White", EColor.White);
    private readonly PlankRacers.Engine.Texture blob = MakeBlob();
    private readonly PlankRacers.Engine.Texture dot = MakeDot();
    private FrameUniforms frame;
    private Matrix4x4 view, proj;
    private Vector3 cameraPos, cameraRight, cameraUp, cameraForward;
    private float time;

    /// <summary>Draw calls made last frame (diagnostics and tests).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Objects drawn last frame by instanced draws of more than one object.</summary>
    public int InstancedObjects { get; private set; }

    public SceneRenderer(Log log)
    {
        this.log = log;
        cache = new GpuCache(log);
        plain = GpuProgram.Load(log, "plain surface", Shaders.SurfaceVertex, Shaders.PlainFragment);
        textured = GpuProgram.Load(log, "textured surface", Shaders.SurfaceVertex, Shaders.TexturedFragment);
        water = GpuProgram.Load(log, "water", Shaders.WaterVertex, Shaders.WaterFragment(shore: false));
        shore = GpuProgram.Load(log, "shore water", Shaders.WaterVertex, Shaders.WaterFragment(shore: true));
        programs = new[] { plain, textured, water, shore };
        LoadWaterLocations();
    }

    /// <summary>Draws one frame of <paramref name="runtime"/>'s scene; call between BeginDrawing and the UI.</summary>
    public void Draw(Runtime runtime)
    {
        cache.BeginFrame();
        DrawCalls = 0; InstancedObjects = 0;
        DrawTextureCameras(runtime);
        var g = runtime.Graphics;
        var camera = Camera.Main(runtime);
        if (camera == null)
        {
            ClearBackground(ToRaylib(g.SkyHorizon));
            return;
        }
        windowLayers = camera.CullingMask;
        time = (float)runtime.Time.RealNow;

        int width = Math.Max(1, runtime.Screen.Width), height = Math.Max(1, runtime.Screen.Height);
        bool scaled = BeginScaled(GetScreenWidth(), GetScreenHeight());
        ClearBackground(ToRaylib(camera.DrawSky ? g.SkyHorizon : camera.Background));
        SetUpCamera(camera, (float)width / height);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        try
        {
            SetFrameUniforms(g);
            CollectSeen(runtime);
            // Opaque surfaces replace what lies behind them: no blending, so no reading back of the picture.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawOpaque();
            Rlgl.EnableColorBlend();
            DrawShadows(g.Sun, onWater: false);
            Rlgl.DisableColorBlend();
            DrawWater(runtime);
            if (camera.DrawSky) DrawSky(camera, g);
            Rlgl.EnableColorBlend();
            DrawShadows(g.Sun, onWater: true);
            DrawTransparent();
            DrawSprites(g);
            DrawParticles(runtime);
            DrawDebug(runtime);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableShader();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            if (scaled) EndScaled(GetScreenWidth(), GetScreenHeight());
        }
    }

    private void SetUpCamera(Camera camera, float aspect)
    {
        var node = camera.Node;
        cameraPos = node.Position;
        var rot = node.Rotation;
        cameraRight = Vector3.Transform(Vector3.UnitX, rot);
        cameraUp = Vector3.Transform(Vector3.UnitY, rot);
        cameraForward = Vector3.Transform(Vector3.UnitZ, rot);

        // World to camera space (x right, y up, z forward), then z flipped into OpenGL's eye space.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(cameraPos), out var worldToCamera);
        var viewS = worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
        view = Matrix4x4.Transpose(viewS);
        float near = MathF.Max(camera.Near, 0.001f), far = MathF.Max(camera.Far, near + 0.01f);
        proj = Raymath.MatrixPerspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathX.Deg2Rad, aspect, near, far);
        SetUpCulling(camera.FieldOfView, aspect, far);
        frame.ViewProj = Raymath.MatrixMultiply(view, proj);
    }

    private void SetFrameUniforms(RenderSettings g)
    {
        var sun = g.Sun;
        frame.SunDir = sun != null ? -Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f));
        frame.SunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        frame.ViewPos = cameraPos;
        frame.Ambient = Rgb(g.Ambient);
        frame.FogColor = Rgb(g.FogColor);
        frame.FogDensity = MathF.Max(0f, g.FogDensity);
        frame.SkyHorizon = Rgb(g.SkyHorizon);
        frame.Time = time;
        foreach (var p in programs)
        {
            if (!p.Valid) continue;
            p.Use();
            p.SetFrame(frame);
        }
    }

    /// <summary>Rows of the sky gradient; the colour is exact at each row edge and linear between.</summary>
    private const int SkyBands = 24;

    /// <summary>Depth the sky is drawn at: just inside the far end of the depth range, so it fills only the
    /// pixels nothing else has covered (the few metres in front of the far plane are fogged to sky anyway).</summary>
    private const float SkyDepth = 0.99999f;

    /// <summary>
    /// The sky gradient, drawn flat after the opaque scene and behind it: each screen row gets the colour of the
    /// view ray's height above the horizon through the picture's centre column (cameras do not roll), so the
    /// horizon follows the camera's pitch. Vertex colours only: far cheaper than a shaded dome, and only the
    /// open sky is shaded.
    /// </summary>
    private void DrawSky(Camera camera, RenderSettings g)
    {
        int width = TargetWidth, height = TargetHeight;
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0f, 1f)); // as Raylib draws 2D
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var rot = camera.Node.Rotation;
        float tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        // In this projection a depth of z maps to -z.
        float z = -SkyDepth;
        Rlgl.Begin(DrawMode.Quads);
        RColor previous = default;
        bool previousBelow = false;
        for (int i = 0; i <= SkyBands; i++)
        {
            float ndcY = 1f - 2f * i / SkyBands;
            var dir = Vector3.Normalize(Vector3.Transform(new Vector3(0f, ndcY * tan, 1f), rot));
            float up = MathX.Clamp01(dir.Y);
            float t = 1f - MathF.Pow(1f - up, 2.5f); // eases out of the horizon haze with no kink
            var colour = ToRaylib(EColor.Lerp(g.SkyHorizon, g.SkyTop, t));
            // A band wholly below the horizon has the horizon's colour, which the picture was cleared to.
            bool belowHorizon = dir.Y <= 0f && previousBelow;
            previousBelow = dir.Y <= 0f;
            if (i > 0 && !belowHorizon)
            {
                float y0 = height * (i - 1) / (float)SkyBands, y1 = height * i / (float)SkyBands;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(previous.R, previous.G, previous.B, 255); Rlgl.Vertex3f(0, y0, z);
                Rlgl.Color4ub(colour.R, colour.G, colour.B, 255); Rlgl.Vertex3f(0, y1, z);
                Rlgl.Vertex3f(width, y1, z);
                Rlgl.Color4ub(previous.R, previous.G, previous.B, 255); Rlgl.Vertex3f(width, y0, z);
            }
            previous = colour;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }

    private static PlankRacers.Engine.Texture MakeBlob() =>
        new PlankRacers.Engine.Texture("Blob shadow", 64, 64) { Repeat = false }.Fill((u, v) =>
        {
            float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            float a = MathX.Clamp01(1f - d);
            return new EColor(1, 1, 1, a * a * (3f - 2f * a));
        });

    private static PlankRacers.Engine.Texture MakeDot() =>
        new PlankRacers.Engine.Texture("Particle dot", 32, 32) { Repeat = false }.Fill((u, v) =>
        {
            float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            float a = MathX.Clamp01(1f - d);
            return new EColor(1, 1, 1, MathF.Pow(a, 1.5f));
        });

    internal static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        DisposeTargets();
        DisposeStatics();
        DisposeWarmUp();
        DisposeWater();
        DisposeScaled();
        instances.Dispose();
        cache.Dispose();
        foreach (var p in programs) p.Dispose();
    }
}
