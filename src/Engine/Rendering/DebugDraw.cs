using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>A debug line between two world points, drawn over the scene in the frame it was asked for.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>A debug box: centre, rotation and full size in world units, drawn see-through.</summary>
public readonly record struct DebugBox(Vector3 Center, Quaternion Rotation, Vector3 Size, Color Color);

/// <summary>
/// Lines and boxes that debug probes ask for, drawn by the window over the scene in the frame they were asked
/// for and then forgotten (so a probe asks again every frame). Headless runs keep them for tests to read.
/// </summary>
public sealed class DebugDraw : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<DebugLine> lines = new(16);
    private readonly List<DebugBox> boxes = new(4);
    private long frame = -1;

    private DebugDraw(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The runtime's debug drawing, made on first use.</summary>
    public static DebugDraw Of(Runtime runtime)
    {
        var d = runtime.GetSystem<DebugDraw>();
        if (d != null) return d;
        d = new DebugDraw(runtime);
        runtime.AddAnimationSystem(d);
        return d;
    }

    /// <summary>Whether probes also show their gizmos (the shapes they test with); off unless a view turns it on.</summary>
    public bool ShowGizmos { get; set; }

    /// <summary>This frame's lines (none from earlier frames).</summary>
    public IReadOnlyList<DebugLine> Lines => frame == runtime.Time.FrameCount ? lines : Array.Empty<DebugLine>();

    /// <summary>This frame's boxes.</summary>
    public IReadOnlyList<DebugBox> Boxes => frame == runtime.Time.FrameCount ? boxes : Array.Empty<DebugBox>();

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        Fresh();
        lines.Add(new DebugLine(from, to, color));
    }

    public void Box(Vector3 center, Quaternion rotation, Vector3 size, Color color)
    {
        Fresh();
        boxes.Add(new DebugBox(center, rotation, size, color));
    }

    // What was asked for in an earlier frame is dropped by the first request of a new one.
    private void Fresh()
    {
        long now = runtime.Time.FrameCount;
        if (frame == now) return;
        frame = now;
        lines.Clear();
        boxes.Clear();
    }

    void IFrameSystem.Update(float deltaTime) { }
}
