using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PlankRacers.Engine;

// Taking in what code changed since the last step: bodies and colliders switched on or off,
// colliders resized or moved, nodes of bodies moved.
public sealed partial class PhysicsWorld
{
    private const float MinExtent = 1e-4f;

    /// <summary>Applies pending changes. Runs before every step and every query.</summary>
    internal void Sync()
    {
        if (dirtyBodies.Count > 0) ProcessDirtyBodies();
        if (dirtyColliders.Count > 0) ProcessDirtyColliders();
        if (movedColliders.Count > 0) ProcessMovedColliders();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Node.Version != b.SyncedVersion || b.HasMovePosition && !b.IsKinematic || b.HasMoveRotation && !b.IsKinematic)
                PullPose(b);
        }
    }

    private void ProcessDirtyBodies()
    {
        // Hooks are not called from here, but be safe against the list growing while we walk it.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var b = dirtyBodies[i];
            b.QueuedDirty = false;
            bool want = b.IsAttached && b.IsActiveAndEnabled && !disposed;
            if (!want)
            {
                if (b.Rb != null) RemoveBody(b);
                b.Dormant = false;
            }
            else if (b.Rb == null)
            {
                if (CanRest(b)) b.Dormant = true;
                else { b.Dormant = false; CreateBody(b); }
            }
            else if (CanRest(b))
            {
                RemoveBody(b);
                b.Dormant = true;
            }
        }
        dirtyBodies.Clear();
    }

    // A kinematic body that stands still and carries no collider touches nothing: it stays out of the
    // solver (its node is all there is to it) until it gets a collider, a velocity, a move or turns
    // dynamic. Carried planks are such bodies, dozens per racer.
    private bool CanRest(Body b)
    {
        if (!b.IsKinematic || b.HasMovePosition || b.HasMoveRotation) return false;
        if (b.Rb != null)
        {
            if (b.Colliders.Count > 0 || b.Rb.Velocity != Jitter2.LinearMath.JVector.Zero || b.Rb.AngularVelocity != Jitter2.LinearMath.JVector.Zero) return false;
        }
        else if (b.StoredVelocity != Vector3.Zero || b.StoredAngularVelocity != Vector3.Zero) return false;
        // Any collider that would ride on this body keeps it in the world.
        colliderScratch.Clear();
        b.Owner.GetAllInChildren(false, colliderScratch);
        bool carries = false;
        foreach (var c in colliderScratch)
            if (c.State is { Wanted: true } && c.IsActiveAndEnabled && NearestBody(c, enabledOnly: true) == b) { carries = true; break; }
        colliderScratch.Clear();
        return !carries;
    }

    /// <summary>The nearest body at or above a collider that is in the world (solved or resting), or with
    /// <paramref name="enabledOnly"/> merely switched on.</summary>
    private static Body? NearestBody(Collider c, bool enabledOnly = false)
    {
        for (var n = c.Node; n != null; n = n.Parent)
        {
            var comps = n.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body b && (enabledOnly ? b.IsActiveAndEnabled : b.Rb != null || b.Dormant)) return b;
        }
        return null;
    }

    private void CreateBody(Body b)
    {
        CreateRigidBody(b);

        // Colliders at and below the body now move with it (those under a nested body keep theirs).
        colliderScratch.Clear();
        b.Owner.GetAllInChildren(false, colliderScratch);
        foreach (var c in colliderScratch)
            if (c.State is { Wanted: true } s) QueueCollider(s);
        colliderScratch.Clear();
        if (dirtyColliders.Count > 0) ProcessDirtyColliders();
    }

    private void CreateRigidBody(Body b)
    {
        var node = b.Node;
        RigidBody rb;
        // The longest parked first, and only once asleep: a body parked a step ago still has its
        // going to sleep pending, which would undo the waking below.
        if (spareBodies.Count > 0 && !spareBodies.Peek().IsActive)
        {
            rb = spareBodies.Dequeue();
            rb.DeactivationTime = TimeSpan.MaxValue;
        }
        else
        {
            rb = NewMovingBody();
        }
        rb.Position = node.Position.ToJ();
        rb.Orientation = node.Rotation.ToJ();
        rb.Tag = b;
        b.Rb = rb;
        b.ApplySettings();
        // A parked body has gone to sleep: wake it (our bodies never sleep again, see above).
        rb.SetActivationState(true);
        rb.Velocity = b.StoredVelocity.ToJ();
        rb.AngularVelocity = b.StoredAngularVelocity.ToJ();
        b.SyncedVersion = node.Version;
        b.PrevPosition = b.CurPosition = node.Position;
        b.PrevRotation = b.CurRotation = node.Rotation;
        b.MovedThisStep = true;
        bodies.Add(b);
    }

    private void RemoveBody(Body b)
    {
        var rb = b.Rb!;
        // Its colliders become static (or join a body further up) at the collider pass below.
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var s = b.Colliders[i];
            RemoveShape(s);
            QueueCollider(s);
        }
        b.Colliders.Clear();
        // Keep what the game may read after a switch-off.
        var v = rb.Velocity.ToV();
        var w = rb.AngularVelocity.ToV();
        ParkBody(rb);
        b.Rb = null;
        b.Velocity = v;
        b.AngularVelocity = w;
        bodies.Remove(b);
    }

    private void ProcessDirtyColliders()
    {
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var s = dirtyColliders[i];
            s.QueuedDirty = false;
            var c = s.Collider;
            bool want = s.Wanted && c.IsAttached && c.IsActiveAndEnabled && !disposed;
            Body? host = want ? FindHost(c) : null;
            if (s.Shape != null)
            {
                bool rebuild = !want || s.NeedsRebuild || host != s.Host || s.IsTrigger != c.IsTrigger || GeometryChanged(s, host);
                if (rebuild) RemoveShape(s);
            }
            s.NeedsRebuild = false;
            if (want && s.Shape == null) AddShape(s, host);
        }
        dirtyColliders.Clear();
    }

    private void ProcessMovedColliders()
    {
        for (int i = 0; i < movedColliders.Count; i++)
        {
            var s = movedColliders[i];
            s.QueuedMoved = false;
            // Read the placement in every case, so the node's next move is reported again.
            s.Collider.Node.Refresh();
            if (s.Shape == null || s.QueuedDirty) continue;
            if (s.Host == null)
            {
                ComputeGeometry(s, null, out var center, out var rot, out var half, out var scale);
                if (!NearlyEqual(half, s.HalfExtents)) { RemoveShape(s); AddShape(s, null); continue; }
                if (center == s.Center && rot == s.Rotation) continue;
                s.Center = center;
                s.Rotation = rot;
                // A static body may be placed directly: it has no contacts with other statics to keep.
                var rb = s.StaticBody!;
                rb.Position = center.ToJ();
                rb.Orientation = rot.ToJ();
            }
            else if (GeometryChanged(s, s.Host))
            {
                var host = s.Host;
                RemoveShape(s);
                AddShape(s, host);
            }
        }
        movedColliders.Clear();
    }

    private Body? FindHost(Collider c)
    {
        var b = NearestBody(c);
        // A resting body that gets a collider joins the world to carry it.
        if (b is { Rb: null }) { b.Dormant = false; CreateRigidBody(b); }
        return b;
    }

    /// <summary>The box in world space (static) or in the host body's space, world scale applied.</summary>
    private static void ComputeGeometry(ColliderState s, Body? host, out Vector3 center, out Quaternion rotation, out Vector3 half, out Vector3 scale)
    {
        var node = s.Collider.Node;
        s.Collider.GetLocalBox(out var localCenter, out var size);
        scale = node.LossyScale;
        half = Vector3.Max(Vector3.Abs(size * scale) * 0.5f, new Vector3(MinExtent));
        if (host == null)
        {
            center = node.TransformPoint(localCenter);
            rotation = node.Rotation;
            return;
        }
        if (host.Owner == s.Collider.Owner)
        {
            // The usual case: the collider sits on the body's own object.
            center = localCenter * scale;
            rotation = Quaternion.Identity;
            return;
        }
        var hostNode = host.Node;
        var inv = Quaternion.Inverse(hostNode.Rotation);
        center = Vector3.Transform(node.TransformPoint(localCenter) - hostNode.Position, inv);
        rotation = Quaternion.Normalize(inv * node.Rotation);
    }

    private static bool GeometryChanged(ColliderState s, Body? host)
    {
        if (host != null && host.Owner == s.Collider.Owner)
        {
            // Cheap check first: our own node writes after each step land here.
            s.Collider.GetLocalBox(out var lc, out var sz);
            var scale = s.Collider.Node.LossyScale;
            if (scale == s.Scale && NearlyEqual(lc * scale, s.Center) && NearlyEqual(Vector3.Abs(sz * scale) * 0.5f, s.HalfExtents)) return false;
        }
        ComputeGeometry(s, host, out var center, out var rotation, out var half, out _);
        return !NearlyEqual(half, s.HalfExtents) || !NearlyEqual(center, s.Center) || !NearlyEqual(rotation, s.Rotation);
    }

    private void AddShape(ColliderState s, Body? host)
    {
        ComputeGeometry(s, host, out var center, out var rotation, out var half, out var scale);
        s.Center = center;
        s.Rotation = rotation;
        s.HalfExtents = half;
        s.Scale = scale;
        s.IsTrigger = s.Collider.IsTrigger;
        s.Host = host;
        var size = (half * 2f).ToJ();
        if (host == null)
        {
            RigidBody rb;
            CenteredBoxShape shape;
            if (spareStatics.Count > 0)
            {
                (rb, shape) = spareStatics[^1];
                spareStatics.RemoveAt(spareStatics.Count - 1);
                shape.State = s;
                shape.Size = size;
                rb.Position = center.ToJ();
                rb.Orientation = rotation.ToJ();
                rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            else
            {
                rb = NewStaticBody();
                rb.Position = center.ToJ();
                rb.Orientation = rotation.ToJ();
                shape = new CenteredBoxShape(s, size);
                rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            s.StaticBody = rb;
            s.Shape = shape;
        }
        else
        {
            var rb = host.Rb!;
            var offset = center.ToJ();
            var turn = JMatrix.CreateFromQuaternion(rotation.ToJ());
            // A collider that comes back onto a body (a plank picked up and thrown again) takes its
            // old shape back: making a shape costs garbage every time.
            OffsetBoxShape shape;
            if (s.SpareShape is { } spare)
            {
                s.SpareShape = null;
                ((BoxShape)spare.OriginalShape).Size = size;
                spare.Translation = offset;
                spare.Transformation = turn;
                shape = spare;
            }
            else shape = new OffsetBoxShape(s, new BoxShape(size), offset, turn);
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            host.Colliders.Add(s);
            host.UpdateMass();
            s.Shape = shape;
        }
        colliders.Add(s);
    }

    private void RemoveShape(ColliderState s)
    {
        if (s.Shape == null) return;
        if (s.StaticBody != null)
        {
            Park(s.StaticBody);
            s.StaticBody = null;
        }
        else if (s.Host?.Rb is { } rb)
        {
            rb.RemoveShape(s.Shape, MassInertiaUpdateMode.Preserve);
            s.SpareShape = s.Shape as OffsetBoxShape;
            s.Host.Colliders.Remove(s);
            s.Host.UpdateMass();
        }
        s.Shape = null;
        s.Host = null;
        colliders.Remove(s);
        ForgetPairs(s);
    }

    // Static colliders come and go all race long (every laid plank is one), and a new Jitter2 body
    // costs about a kilobyte of garbage. A switched-off static collider's body is parked instead: its
    // box is taken off it (so it is in no tree and pairs with nothing) and kept with it, and after the
    // next step (when the library has dropped its contacts) the two serve the next static collider.
    // Both lists have room for a whole carried column switched off in one step (a finisher's planks).
    private readonly List<(RigidBody Body, CenteredBoxShape Shape)> spareStatics = new(1024);
    private readonly List<(RigidBody Body, CenteredBoxShape Shape)> parkedStatics = new(1024);

    private void Park(RigidBody rb)
    {
        var shape = (CenteredBoxShape)rb.Shapes[0];
        rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        shape.State = null!;
        parkedStatics.Add((rb, shape));
    }

    // The same for bodies: a body leaves the world without its shapes (its colliders move on), so it is
    // parked as a still static body with no shape, sent to sleep, and serves
    // the next body that joins (thrown planks come and go all race long).
    private readonly Queue<RigidBody> spareBodies = new(1024);

    private void ParkBody(RigidBody rb)
    {
        rb.Tag = null;
        // Our bodies never sleep, but a parked one should at once: awake, the library walks it every step.
        rb.DeactivationTime = TimeSpan.FromMilliseconds(1);
        rb.MotionType = MotionType.Static;
        spareBodies.Enqueue(rb);
    }

    /// <summary>
    /// Makes parked bodies ahead of need, so that bodies and static colliders that join the world later
    /// (thrown planks, laid planks) cost no garbage: at least <paramref name="bodies"/> spare bodies and
    /// <paramref name="staticBodies"/> spare static bodies. Meant for a level's start.
    /// </summary>
    public void Reserve(int bodies, int staticBodies)
    {
        if (disposed) return;
        while (spareBodies.Count < bodies) ParkBody(NewMovingBody());
        while (spareStatics.Count + parkedStatics.Count < staticBodies)
            parkedStatics.Add((NewStaticBody(), new CenteredBoxShape(null!, new Jitter2.LinearMath.JVector(1f))));
    }

    private RigidBody NewMovingBody()
    {
        var rb = world.CreateRigidBody();
        // Our bodies never sleep: a sleeping body would drop out of trigger tests and code moves.
        rb.DeactivationTime = TimeSpan.MaxValue;
        rb.BeginCollide += onBeginCollide;
        return rb;
    }

    private RigidBody NewStaticBody()
    {
        var rb = world.CreateRigidBody();
        rb.MotionType = MotionType.Static;
        return rb;
    }

    /// <summary>Bodies parked before this step may serve again.</summary>
    private void ReleaseParked()
    {
        if (parkedStatics.Count == 0) return;
        spareStatics.AddRange(parkedStatics);
        parkedStatics.Clear();
    }

    /// <summary>Moves a body to where code put its node (or asked it to move).</summary>
    private void PullPose(Body b)
    {
        var rb = b.Rb!;
        var node = b.Node;
        var targetPos = node.Version != b.SyncedVersion ? node.Position : rb.Position.ToV();
        var targetRot = node.Version != b.SyncedVersion ? node.Rotation : rb.Orientation.ToQ();
        if (!b.IsKinematic)
        {
            if (b.HasMovePosition) targetPos = b.MoveTargetPosition;
            if (b.HasMoveRotation) targetRot = b.MoveTargetRotation;
            b.HasMovePosition = b.HasMoveRotation = false;
        }

        ref var data = ref rb.Data;
        var from = data.Position.ToV();
        var move = targetPos - from;
        bool clamped = false;
        if (!b.IsKinematic && move != Vector3.Zero && move.LengthSquared() <= MaxSweptMove * MaxSweptMove)
        {
            data.Orientation = targetRot.ToJ();
            var allowed = SweepMove(b, from, move);
            clamped = allowed != move;
            targetPos = from + allowed;
        }
        // Written straight into the body's data: the property setters would drop its contacts,
        // and a racer moved every step would then start a new collision with the ground every step.
        data.Position = targetPos.ToJ();
        data.Orientation = targetRot.ToJ();
        RefreshBounds(rb);
        b.MovedThisStep = true;
        if (clamped) node.Position = targetPos;
        b.SyncedVersion = node.Version;
    }

    // A shape still inside its box in the broad phase's tree keeps its place there: the tree's pairs
    // come from those boxes, which only have to hold the shapes (the tree's own rule after a step).
    private void RefreshBounds(RigidBody rb)
    {
        var shapes = rb.Shapes;
        var tree = world.DynamicTree;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(0f);
            if (tree.Nodes[((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) continue;
            tree.Update(shape);
        }
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
