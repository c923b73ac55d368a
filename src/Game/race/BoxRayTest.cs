using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A debug probe with no effect on play: each frame it sweeps a box of half extents <see cref="Size"/> ahead of
/// its object over twice the box's depth and draws a line to whatever it hits. The box it sweeps is drawn as a
/// red gizmo while gizmos are shown.
/// </summary>
public sealed class BoxRayTest : Behaviour
{
    /// <summary>Half extents of the swept box.</summary>
    public Vector3 Size = new(0.5f, 0.5f, 0.5f);

    public static readonly Color HitLine = Color.FromHex("#FFE14D");
    public static readonly Color GizmoColor = new(1f, 0f, 0f, 0.4f);

    protected override void OnFrame()
    {
        var forward = Node.Forward;
        var start = Node.Position;
        var facing = MathX.LookRotation(forward, Vector3.UnitY);
        var debug = DebugDraw.Of(Runtime);
        if (Runtime.Physics().BoxCast(start, Size, forward, facing, 2f * Size.Z, LayerMask.DefaultRaycastLayers, out var hit))
            debug.Line(start, hit.Point, HitLine);
        if (debug.ShowGizmos) debug.Box(start + forward * (2f * Size.Z), facing, 2f * Size, GizmoColor);
    }
}
