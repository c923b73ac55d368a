using System.Runtime.InteropServices;
using PlankRacers.Desktop.Rendering;
using PlankRacers.Engine;
using Raylib_cs;

namespace PlankRacers.Desktop.Tests;

/// <summary>
/// A small real window in the test process (on the collection's X display, Mesa's software GL) that draws a
/// headless runtime's scene with the game's renderer, frame by frame, and reads each frame back. Everything
/// runs on the calling thread, which owns the GL context; make one per test and dispose it.
/// </summary>
public sealed unsafe class GlWindow : IDisposable
{
    // .NET keeps its own copy of the environment: native code (GLFW, Mesa) only sees what setenv writes.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private readonly HeadlessHost host;

    public GlWindow(XDisplay display, int width = 320, int height = 240)
    {
        Skip.If(display.Display == null, display.SkipReason);
        SetEnv("DISPLAY", display.Display!, 1);
        SetEnv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Renderer test");
        Assert.True(Raylib.IsWindowReady(), "the test window did not open");
        host = new HeadlessHost(new RuntimeOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
        Renderer = new SceneRenderer(Runtime.Log);
    }

    public Runtime Runtime => host.Runtime;
    internal SceneRenderer Renderer { get; }

    /// <summary>Steps and draws <paramref name="frames"/> frames; returns the last one's picture.</summary>
    public Picture Frames(int frames = 1)
    {
        Picture? last = null;
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(HeadlessHost.FrameSeconds, () =>
            {
                Raylib.BeginDrawing();
                Renderer.Draw(Runtime);
                if (i == frames - 1) last = Read();
                Raylib.EndDrawing();
            });
        }
        return last!;
    }

    private static Picture Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Picture.Of(image); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        Renderer.Dispose();
        host.Dispose();
        Raylib.CloseWindow();
    }
}
