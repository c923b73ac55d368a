using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// Where a renderer is drawn. Objects moved by physics steps (<see cref="MeshRenderer.Interpolate"/>)
/// are drawn between their body's last two physics poses, so motion stays smooth at any frame rate;
/// a renderer below the body's node (a racer's model parts, its carried planks) keeps its offset from the body. Game state
/// itself is never interpolated.
/// </summary>
internal static class Interpolation
{
    public static Matrix4x4 WorldMatrix(MeshRenderer r, float alpha)
    {
        var node = r.Node;
        if (!r.Interpolate) return node.WorldMatrix;

        Node? bodyNode = node;
        Body? body = null;
        // Model parts sit ten or more levels below their racer's body: walk all the way up.
        for (; bodyNode != null; bodyNode = bodyNode.Parent)
        {
            body = bodyNode.Owner.Get<Body>();
            if (body != null && body.IsActiveAndEnabled && !body.IsResting) break;
            body = null;
        }
        if (body == null || bodyNode == null) return node.WorldMatrix;

        var pose = Matrix4x4.CreateScale(bodyNode.LossyScale)
                 * Matrix4x4.CreateFromQuaternion(body.InterpolatedRotation(alpha))
                 * Matrix4x4.CreateTranslation(body.InterpolatedPosition(alpha));
        if (bodyNode == node) return pose;
        // The renderer's placement relative to the body's node, carried by the drawn pose.
        if (!Matrix4x4.Invert(bodyNode.WorldMatrix, out var toBody)) return node.WorldMatrix;
        return node.WorldMatrix * toBody * pose;
    }
}
