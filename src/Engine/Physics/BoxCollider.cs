using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// A box collider: <see cref="Center"/> and full <see cref="Size"/> in the object's local space;
/// the node's world scale applies to both. Rotates with the node.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre of the box in local units.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; ShapeChanged(); }
    }

    /// <summary>Full edge lengths of the box in local units (not half extents).</summary>
    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    internal override void GetLocalBox(out Vector3 c, out Vector3 s) { c = center; s = size; }
}
