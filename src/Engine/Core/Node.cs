using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Placement of a scene object in the hierarchy: local position, rotation and scale relative to
/// the parent node, with world values derived on demand and cached until something above changes.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private Node? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    internal Node(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public Node? Parent => parent;
    /// <summary>The children in order; <c>foreach</c> over it does not allocate.</summary>
    public ListView<Node> Children => new(children);
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="count"/> children, for a node that gains many while in play.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Node Root => parent == null ? this : parent.Root;

    /// <summary>Raised when this node's world placement goes stale: it was up to date and this node or an
    /// ancestor moved (colliders use it to follow code moves). It is raised again only after something
    /// has read the placement (or <see cref="Version"/>) since.</summary>
    internal event Action<Node>? Moved;

    private int version;

    /// <summary>Changes whenever this node's world placement changes (reading it brings the placement up to
    /// date, so a later move is always seen as a new version).</summary>
    public int Version { get { Refresh(); return version; } }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEuler
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 Euler
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 WorldMatrix { get { Refresh(); return worldMatrix; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the node so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = MathX.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>
    /// Moves this node under <paramref name="newParent"/> (null = root). With keepWorld the world
    /// placement stays; otherwise the local values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own descendant '{newParent!.Owner.Name}'.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorld)
        {
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localRotation = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
            MarkDirty();
            Position = wp;
        }
        else MarkDirty();
        Owner.OnParentChanged();
    }

    public bool IsChildOf(Node other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Node? Find(string path)
    {
        // Walked a segment at a time without splitting: screens look controls up every frame.
        Node current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Node? next = null;
            foreach (var c in current.children) if (part.SequenceEqual(c.Owner.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Finds the first descendant (depth first) with this name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Owner.Name == name) return c;
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? -1;

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    // A stale node's descendants are all stale too (a node is brought up to date only after its
    // ancestors), and everyone watching them has been told: a second move before anything reads the
    // placement has nothing to do. This keeps bone chains and carried columns from being walked once
    // per moved ancestor.
    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        version++;
        Moved?.Invoke(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>Brings the world placement up to date (watchers call it to be told of the next move).</summary>
    internal void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldPosition = worldMatrix.Translation;
        worldDirty = false;
    }
}
