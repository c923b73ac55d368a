using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop.Rendering;

/// <summary>What every program hears once a frame: the camera, the sun, the sky and the fog.</summary>
internal struct FrameUniforms
{
    public Matrix4x4 ViewProj; // Raylib layout (transposed)
    public Vector3 ViewPos, SunDir, SunColor, Ambient, SkyHorizon, FogColor;
    public float FogDensity, Time;
}

/// <summary>
/// One compiled shader program and the locations of the uniforms the renderer sets. Uniforms keep their
/// values in a program, so the frame's are set once a frame and a material's once a draw.
/// </summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private readonly int viewProj, viewPos, sunDir, sunColor, ambient, skyHorizon, fogColor, fogDensity, time;
    private readonly int colDiffuse, emission, tiling, lit;

    private GpuProgram(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
        Valid = shader.Id != 0 && IsShaderValid(shader);
        if (!Valid) return;
        InstanceTransform = GetShaderLocationAttrib(shader, "instanceTransform");
        viewProj = Location("matViewProj"); viewPos = Location("viewPos"); sunDir = Location("sunDir");
        sunColor = Location("sunColor"); ambient = Location("ambient"); skyHorizon = Location("skyHorizon");
        fogColor = Location("fogColor"); fogDensity = Location("fogDensity"); time = Location("time");
        colDiffuse = Location("colDiffuse"); emission = Location("emission"); tiling = Location("tiling"); lit = Location("lit");
        Model = Location("matModel");
    }

    public string Name { get; }
    public Shader Shader { get; private set; }
    /// <summary>False when the program did not compile or link; the renderer then leaves its surfaces out.</summary>
    public bool Valid { get; }
    /// <summary>First of the four attribute locations of the per-instance matrix; -1 in programs without one.</summary>
    public int InstanceTransform { get; } = -1;
    /// <summary>The model matrix uniform of programs that draw one object at a time; -1 otherwise.</summary>
    public int Model { get; } = -1;

    public static GpuProgram Load(Log log, string name, string vertex, string fragment)
    {
        var p = new GpuProgram(name, LoadShaderFromMemory(vertex, fragment));
        if (!p.Valid) log.Error($">>> ERROR : the {name} shader did not compile; those surfaces are not drawn");
        return p;
    }

    public int Location(string uniform) => GetShaderLocation(Shader, uniform);

    /// <summary>Makes the program current (Raylib's batch must have been flushed).</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Sets the frame's uniforms; the program must be current.</summary>
    public void SetFrame(in FrameUniforms f)
    {
        Rlgl.SetUniformMatrix(viewProj, f.ViewProj);
        Vec3(viewPos, f.ViewPos); Vec3(sunDir, f.SunDir); Vec3(sunColor, f.SunColor); Vec3(ambient, f.Ambient);
        Vec3(skyHorizon, f.SkyHorizon); Vec3(fogColor, f.FogColor);
        Float(fogDensity, f.FogDensity); Float(time, f.Time);
    }

    /// <summary>Sets a material's look; the program must be current.</summary>
    public void SetMaterial(PlankRacers.Engine.Material m)
    {
        var c = m.Color;
        Vec4(colDiffuse, new Vector4(c.R, c.G, c.B, c.A));
        var e = m.Emission;
        Vec3(emission, new Vector3(e.R, e.G, e.B));
        var t = m.Tiling;
        if (tiling >= 0) Rlgl.SetUniform(tiling, &t, (int)ShaderUniformDataType.Vec2, 1);
        Int(lit, m.Lit ? 1 : 0);
    }

    public static void Float(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public static void Int(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public static void Vec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public static void Vec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Vec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    public void Dispose()
    {
        if (Shader.Id != 0) UnloadShader(Shader);
        Shader = default;
    }
}
