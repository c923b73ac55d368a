using System.Numerics;
using Raylib_cs;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// The frame's object matrices in one vertex buffer that stays on the GPU: filled as the frame's draws are
/// gathered, sent up once, and read by every instanced draw from its own first entry. It grows when a
/// frame needs more room and is never freed before the renderer is.
/// A matrix goes in as System.Numerics keeps it (rows, translation last), which is the column order a
/// GLSL mat4 attribute reads back as the same transform.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int Stride = 64; // one mat4 of floats

    private Matrix4x4[] data = new Matrix4x4[1024];
    private uint vbo;
    private int gpuCapacity;

    /// <summary>Matrices gathered this frame.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds a world matrix; returns its index.</summary>
    public int Add(in Matrix4x4 world)
    {
        if (Count == data.Length) Array.Resize(ref data, data.Length * 2);
        data[Count] = world;
        return Count++;
    }

    /// <summary>Sends this frame's matrices to the GPU.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        fixed (Matrix4x4* p = data)
        {
            if (vbo == 0 || Count > gpuCapacity)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                gpuCapacity = Math.Max(data.Length, 1024);
                vbo = Rlgl.LoadVertexBuffer(null, gpuCapacity * Stride, true);
            }
            Rlgl.UpdateVertexBuffer(vbo, p, Count * Stride, 0);
        }
    }

    /// <summary>Points the bound vertex array's matrix attribute (four vec4 locations from
    /// <paramref name="location"/>) at the matrices from <paramref name="first"/> on, one per instance.</summary>
    public void Bind(int location, int first)
    {
        Rlgl.EnableVertexBuffer(vbo);
        for (int i = 0; i < 4; i++)
        {
            uint loc = (uint)(location + i);
            Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, Stride, first * Stride + i * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    /// <summary>Switches the matrix attribute off again in the bound vertex array, so other programs that use
    /// the same mesh find its locations as they were.</summary>
    public static void Unbind(int location)
    {
        for (int i = 0; i < 4; i++)
        {
            uint loc = (uint)(location + i);
            Rlgl.SetVertexAttributeDivisor(loc, 0);
            Rlgl.DisableVertexAttribute(loc);
        }
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
