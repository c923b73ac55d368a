using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlankRacers.Engine;

namespace PlankRacers.Benchmarks.UI;

/// <summary>
/// Cost of the UI in one headless frame: a canvas of 200 widgets (panels, labels, buttons) with the
/// pointer sweeping across them, so hover, hit-testing and layout all run. Goal: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private const int Frames = 600;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { Seed = 3, Log = new Log { ToConsole = false } });
        var canvas = Ui.ScreenCanvas(host.Runtime, "HUD", new Vector2(1080, 1920));
        for (int row = 0; row < 50; row++)
        {
            var panel = Ui.Image(canvas, "Panel" + row, new Color(0.1f, 0.2f, 0.3f, 0.8f));
            var rect = panel.Sibling<UiRect>()!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(1000, 34);
            rect.AnchoredPosition = new Vector2(0, -20 - row * 38);
            Ui.Text(panel, "Label", "Row " + row, 24f);
            Ui.Button(panel, "Go", "GO", new Color(0.2f, 0.8f, 0.4f), 20f);
            Ui.Image(panel, "Icon", Color.Yellow);
        }
        host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void UiFrame()
    {
        var rt = host.Runtime;
        for (int i = 0; i < Frames; i++)
        {
            float t = i / (float)Frames;
            rt.Input.SetPointer(new Vector2(1280 * t, 720 * (1 - t)), (i & 31) < 4);
            rt.Step(HeadlessHost.FrameSeconds);
        }
    }
}
