using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = PlankRacers.Engine.Color;
using EMaterial = PlankRacers.Engine.Material;
using EMesh = PlankRacers.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// Draws the scene under the main camera: sky gradient, opaque meshes (instanced where a mesh and material
/// repeat), blob shadows, transparent meshes back to front, sprites and particles.
/// Our world is left-handed (x right, y up, z forward) and OpenGL's eye space right-handed, so the
/// view flips the depth axis and +x stays on the right of the picture. A mirror keeps the screen
/// winding that a viewer in our world sees, so front faces arrive clockwise: the renderer culls
/// OpenGL's counter-clockwise "front" faces instead of its back faces.
/// All matrices go to Raylib transposed: System.Numerics keeps translation in the bottom row.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Repeats of one mesh and material from which a batch is drawn instanced.</summary>
    public const int InstancingThreshold = 4;

    private const int CullFront = 0, CullBack = 1;

    private readonly Log log;
    private readonly GpuCache cache;
    private readonly Program single, instanced;
    private readonly PlankRacers.Engine.Texture white = PlankRacers.Engine.Texture.Solid("White", EColor.White);
    private readonly PlankRacers.Engine.Texture blob = MakeBlob();
    private readonly PlankRacers.Engine.Texture dot = MakeDot();
    private Matrix4x4 viewProj, view, proj;
    private Vector3 cameraPos, cameraRight, cameraUp, cameraForward;
    private float time;

    /// <summary>Objects drawn last frame, by way (diagnostics and tests).</summary>
    public int DrawCalls { get; private set; }
    public int InstancedObjects { get; private set; }

    /// <summary>One shader program with the locations the renderer sets, and a Raylib material that uses it.</summary>
    private sealed class Program
    {
        public Shader Shader;
        public RMaterial Material;
        public int ViewProj, Mode, Time, Lit, Emission, Tiling, SunDir, SunColor, Ambient, FogColor, FogDensity, ViewPos, SkyHorizon, Shores, ShoreCount;
        public bool Valid => Shader.Id != 0 && IsShaderValid(Shader);
    }

    public SceneRenderer(Log log)
    {
        this.log = log;
        cache = new GpuCache(log);
        single = Load(Shaders.Vertex, false);
        instanced = Load(Shaders.VertexInstanced, true);
        if (!single.Valid) log.Error(">>> ERROR : the lit shader did not compile; the scene draws with Raylib's default shader");
        if (!instanced.Valid) log.Error(">>> ERROR : the instanced shader did not compile; repeated meshes draw one by one");
    }

    private Program Load(string vertex, bool isInstanced)
    {
        var p = new Program { Shader = LoadShaderFromMemory(vertex, Shaders.Fragment) };
        if (isInstanced && p.Shader.Id != 0)
        {
            // Without this Raylib's instanced draw has nowhere to put the per-instance matrices.
            p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(p.Shader, "instanceTransform");
        }
        p.ViewProj = GetShaderLocation(p.Shader, "matViewProj");
        p.Mode = GetShaderLocation(p.Shader, "mode");
        p.Time = GetShaderLocation(p.Shader, "time");
        p.Lit = GetShaderLocation(p.Shader, "lit");
        p.Emission = GetShaderLocation(p.Shader, "emission");
        p.Tiling = GetShaderLocation(p.Shader, "tiling");
        p.SunDir = GetShaderLocation(p.Shader, "sunDir");
        p.SunColor = GetShaderLocation(p.Shader, "sunColor");
        p.Ambient = GetShaderLocation(p.Shader, "ambient");
        p.FogColor = GetShaderLocation(p.Shader, "fogColor");
        p.FogDensity = GetShaderLocation(p.Shader, "fogDensity");
        p.ViewPos = GetShaderLocation(p.Shader, "viewPos");
        p.SkyHorizon = GetShaderLocation(p.Shader, "skyHorizon");
        p.Shores = GetShaderLocation(p.Shader, "shores");
        p.ShoreCount = GetShaderLocation(p.Shader, "shoreCount");
        p.Material = LoadMaterialDefault();
        if (p.Shader.Id != 0 && IsShaderValid(p.Shader)) p.Material.Shader = p.Shader;
        return p;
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
        ClearBackground(ToRaylib(camera.DrawSky ? g.SkyHorizon : camera.Background));
        windowLayers = camera.CullingMask;
        time = (float)runtime.Time.RealNow;

        int width = Math.Max(1, runtime.Screen.Width), height = Math.Max(1, runtime.Screen.Height);
        if (camera.DrawSky) DrawSky(camera, g, GetScreenWidth(), GetScreenHeight()); // 2D units
        SetUpCamera(camera, (float)width / height);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(single, g);
        SetFrameUniforms(instanced, g);
        UpdateShores(runtime);
        SetShoreUniforms(single);
        SetShoreUniforms(instanced);

        try
        {
            CollectSeen(runtime);
            DrawOpaque();
            DrawShadows(g.Sun);
            DrawSprites(g, underWater: true);
            DrawTransparent();
            DrawSprites(g, underWater: false);
            DrawParticles(runtime);
            DrawDebug(runtime);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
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
        viewProj = Raymath.MatrixMultiply(view, proj);
    }

    private void SetFrameUniforms(Program p, RenderSettings g)
    {
        if (!p.Valid) return;
        var sun = g.Sun;
        Vector3 toSun = sun != null ? -Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f));
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        SetShaderValueMatrix(p.Shader, p.ViewProj, viewProj);
        SetShaderValue(p.Shader, p.Time, time, ShaderUniformDataType.Float);
        SetShaderValue(p.Shader, p.SunDir, toSun, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Ambient, Rgb(g.Ambient), ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.FogColor, Rgb(g.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.FogDensity, MathF.Max(0f, g.FogDensity), ShaderUniformDataType.Float);
        SetShaderValue(p.Shader, p.ViewPos, cameraPos, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.SkyHorizon, Rgb(g.SkyHorizon), ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the material's look on a program; returns the Raylib material to draw with.</summary>
    private RMaterial Apply(Program p, EMaterial m, int mode)
    {
        var tex = cache.Get(m.MainTexture ?? white);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        if (p.Valid)
        {
            SetShaderValue(p.Shader, p.Mode, mode, ShaderUniformDataType.Int);
            SetShaderValue(p.Shader, p.Lit, m.Lit ? 1 : 0, ShaderUniformDataType.Int);
            SetShaderValue(p.Shader, p.Emission, Rgb(m.Emission), ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.Tiling, m.Tiling, ShaderUniformDataType.Vec2);
        }
        return p.Material;
    }

    /// <summary>Rows of the sky gradient; the colour is exact at each row edge and linear between.</summary>
    private const int SkyBands = 24;

    /// <summary>
    /// The sky gradient, drawn flat before the 3D pass: each screen row gets the colour of the view
    /// ray's height above the horizon through the picture's centre column (cameras do not roll), so
    /// the horizon follows the camera's pitch. Vertex colours only: far cheaper than a shaded dome.
    /// </summary>
    private static void DrawSky(Camera camera, RenderSettings g, int width, int height)
    {
        var rot = camera.Node.Rotation;
        float tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        RColor previous = default;
        for (int i = 0; i <= SkyBands; i++)
        {
            float ndcY = 1f - 2f * i / SkyBands;
            var dir = Vector3.Normalize(Vector3.Transform(new Vector3(0f, ndcY * tan, 1f), rot));
            float up = MathX.Clamp01(dir.Y);
            float t = 1f - MathF.Pow(1f - up, 2.5f); // eases out of the horizon haze with no kink
            var colour = ToRaylib(EColor.Lerp(g.SkyHorizon, g.SkyTop, t));
            if (i > 0)
            {
                int y0 = height * (i - 1) / SkyBands, y1 = height * i / SkyBands;
                DrawRectangleGradientV(0, y0, width, y1 - y0, previous, colour);
            }
            previous = colour;
        }
        Rlgl.DrawRenderBatchActive();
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
        cache.Dispose();
        foreach (var p in new[] { single, instanced })
        {
            // The material shares the shader; free the maps array only, then the shader.
            if (p.Material.Maps != null) MemFree(p.Material.Maps);
            p.Material.Maps = null;
            if (p.Shader.Id != 0) UnloadShader(p.Shader);
        }
    }
}
