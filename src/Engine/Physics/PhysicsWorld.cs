using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PlankRacers.Engine;

/// <summary>
/// The physics of one runtime, on a Jitter2 world. It runs in the physics phase of every frame:
/// after the physics-step hooks it takes in what code changed (colliders switched on or off, nodes
/// moved, forces added), advances the world by one physics step (0.02 s, solved as two 0.01 s
/// substeps because Jitter2 wants steps of 1/60 s or less), moves the nodes of dynamic and
/// kinematic bodies to their bodies, and finds new trigger overlaps; <see cref="DeliverEvents"/>
/// then calls the trigger and collision hooks. Stepping is single-threaded, so the same scene
/// built the same way gives the same result. Gravity is (0, −9.81, 0). A touching pair whose moving
/// bodies all have their rotation locked (racers on the ground, racers bumping) is solved at its deepest
/// point alone, found afresh each step; other pairs get the library's manifold of up to four points.
///
/// Moving the node of a dynamic body from code teleports the body, but a short move (up to
/// <see cref="MaxSweptMove"/>) is swept first: the body stops at the first solid collider on the way
/// and slides along it, so a body pushed into a wall every step stays outside the wall. Longer moves
/// are plain teleports. Kinematic bodies follow their nodes exactly.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    /// <summary>Solver substeps per physics step.</summary>
    public const int Substeps = 2;

    /// <summary>Longest code move of a dynamic body (world units) that is swept rather than teleported.</summary>
    public const float MaxSweptMove = 1f;

    /// <summary>Resting contacts settle this much nearer than Jitter2's own slop, so boxes rest on, not in, the ground.</summary>
    internal const float ContactSkin = 0.01f;

    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<Body> bodies = new(1024); // every thrown plank is a body for a while
    private readonly List<ColliderState> colliders = new(2048);
    private readonly List<Body> dirtyBodies = new(64);
    private readonly List<ColliderState> dirtyColliders = new(256);
    private readonly List<ColliderState> movedColliders = new(256);
    private readonly List<Collider> colliderScratch = new(64);
    private readonly PairTableTrim pairTable;
    private int nextColliderId = 1;
    private bool disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            SubstepCount = Substeps,
            // Deactivation stays on so static boxes go to rest and leave the broad phase;
            // our own bodies opt out of sleeping (see CreateBody).
            AllowDeactivation = true,
            // Contacts solved in creation order: the same scene steps the same way in every run.
            SolveMode = SolveMode.Deterministic,
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
        };
        // Two static boxes never collide, but the library pairs every overlapping two, and a bridge of
        // laid planks overlaps plank by plank: keep such pairs out of the pair table altogether.
        // Triggers never touch anything in the library either (trigger overlaps are found by our own
        // tests), so their pairs stay out of the table too.
        var sameBody = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => !(a is CenteredBoxShape && b is CenteredBoxShape)
            && ColliderShape.StateOf(a) is not { IsTrigger: true } && ColliderShape.StateOf(b) is not { IsTrigger: true }
            && sameBody(a, b);
        // The library's tree maintenance reinserts a budget of leaves from the root every step, and nearly
        // all of a course's leaves are static boxes (ground tiles, shores, laid planks) that never move and
        // already sit where they were inserted. Left on, it walked those boxes step after step; the moving
        // leaves (racers, thrown planks) are reinserted anyway whenever they leave their boxes.
        world.DynamicTree.EnableAutomaticOptimization = false;
        pairTable = new PairTableTrim(world.DynamicTree, runtime.Log);
        contactFilter = new ContactFilter(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = contactFilter;
        onBeginCollide = OnBeginCollide;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        sweepPre = SweepPreFilter;
        sweepPost = SweepPostFilter;
        movePre = MovePreFilter;
    }

    /// <summary>Gravity in m/s².</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Number of bodies in the world (diagnostics).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Slots and pairs of the broad phase's pair table (diagnostics).</summary>
    internal (int Slots, int Pairs) PairTable => world.DynamicTree.HashSetInfo;

    /// <summary>Whether the pair table is kept to its pairs' size (false when Jitter2 lacks the member it needs).</summary>
    internal bool TrimsPairTable => pairTable.Works;

    /// <summary>Bodies in the library's world, parked ones included (diagnostics).</summary>
    internal int LibraryBodyCount => world.RigidBodies.Count;

    /// <summary>Number of colliders in the world (diagnostics).</summary>
    public int ColliderCount => colliders.Count;

    // ---- the physics phase ------------------------------------------------------------------

    /// <summary>Advances the world by <paramref name="dt"/> seconds (the engine passes its 0.02 s step).</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        Sync();
        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt);
        BeginContactStep();
        world.Step(dt, multiThread: false);
        ReleaseParked();
        pairTable.Apply();
        for (int i = 0; i < bodies.Count; i++) PostStep(bodies[i]);
        DetectTriggers();
    }

    private void PreStep(Body b, float dt)
    {
        var rb = b.Rb!;
        if (!b.IsKinematic)
        {
            if (b.PendingDv != Vector3.Zero) rb.Velocity += b.PendingDv.ToJ();
            if (b.PendingDw != Vector3.Zero || b.PendingAngularImpulse != Vector3.Zero)
            {
                var dw = b.PendingDw.ToJ();
                var impulse = b.PendingAngularImpulse.ToJ();
                var inv = rb.Data.InverseInertiaWorld;
                dw += Jitter2.LinearMath.JVector.Transform(impulse, inv);
                rb.AngularVelocity += dw;
            }
        }
        b.PendingDv = b.PendingDw = b.PendingAngularImpulse = Vector3.Zero;

        b.KinematicDriven = false;
        if (b.IsKinematic && (b.HasMovePosition || b.HasMoveRotation))
        {
            // Travel to the target within this step, so the body sweeps what is in its way.
            var pos = rb.Position.ToV();
            var rot = rb.Orientation.ToQ();
            b.DriveTargetPosition = b.HasMovePosition ? b.MoveTargetPosition : pos;
            b.DriveTargetRotation = b.HasMoveRotation ? b.MoveTargetRotation : rot;
            b.SavedVelocity = rb.Velocity.ToV();
            b.SavedAngularVelocity = rb.AngularVelocity.ToV();
            rb.Velocity = ((b.DriveTargetPosition - pos) / dt).ToJ();
            rb.AngularVelocity = (MathXAngular(rot, b.DriveTargetRotation) / dt).ToJ();
            b.KinematicDriven = true;
            b.HasMovePosition = b.HasMoveRotation = false;
        }
    }

    private void PostStep(Body b)
    {
        var rb = b.Rb!;
        if (b.KinematicDriven)
        {
            // Land exactly on the target, then go on with the velocity the game set.
            ref var data = ref rb.Data;
            data.Position = b.DriveTargetPosition.ToJ();
            data.Orientation = b.DriveTargetRotation.ToJ();
            RefreshBounds(rb);
            rb.Velocity = b.SavedVelocity.ToJ();
            rb.AngularVelocity = b.SavedAngularVelocity.ToJ();
        }

        var pos = rb.Position.ToV();
        var rot = rb.Orientation.ToQ();
        b.MovedThisStep |= pos != b.CurPosition || rot != b.CurRotation;
        b.PrevPosition = b.CurPosition;
        b.PrevRotation = b.CurRotation;
        b.CurPosition = pos;
        b.CurRotation = rot;

        var node = b.Node;
        if (b.MovedThisStep || node.Version != b.SyncedVersion)
        {
            node.SetPositionAndRotation(pos, rot);
            b.SyncedVersion = node.Version;
        }
    }

    /// <summary>Calls the trigger and collision hooks found by the last step.</summary>
    public void DeliverEvents()
    {
        if (disposed) return;
        DeliverTriggerEnters();
        DeliverCollisionEnters();
    }

    // ---- registration (called from component hooks; applied at the next step or query) ------

    internal void BodyEnabled(Body b) => QueueBody(b);

    internal void BodyDisabled(Body b) => QueueBody(b);

    internal void BodyChanged(Body b) => QueueBody(b);

    private void QueueBody(Body b)
    {
        if (b.QueuedDirty) return;
        b.QueuedDirty = true;
        dirtyBodies.Add(b);
    }

    internal void ColliderEnabled(Collider c)
    {
        var s = c.State;
        if (s == null)
        {
            s = c.State = new ColliderState(c, nextColliderId++);
            // A collider under a body gets the shape it will have on that body now, at its first
            // switch-on (a level's start, for pooled planks), rather than mid-race.
            if (c.Owner.GetInParent<Body>() != null) s.SpareShape = new OffsetBoxShape(s, new BoxShape(Jitter2.LinearMath.JVector.One), Jitter2.LinearMath.JVector.Zero, Jitter2.LinearMath.JMatrix.Identity);
        }
        s.World = this;
        if (!s.Wanted) c.Node.Moved += s.OnNodeMoved;
        s.Wanted = true;
        QueueCollider(s);
    }

    internal void ColliderDisabled(Collider c)
    {
        var s = c.State;
        if (s == null) return;
        if (s.Wanted) c.Node.Moved -= s.OnNodeMoved;
        s.Wanted = false;
        // Switched off and on again before the next step still counts as leaving: overlaps start anew.
        s.NeedsRebuild = true;
        QueueCollider(s);
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.State is { Wanted: true } s) QueueCollider(s);
    }

    internal void ColliderMoved(ColliderState s)
    {
        if (s.QueuedMoved) return;
        s.QueuedMoved = true;
        movedColliders.Add(s);
    }

    private void QueueCollider(ColliderState s)
    {
        if (s.QueuedDirty) return;
        s.QueuedDirty = true;
        dirtyColliders.Add(s);
    }

    private static Vector3 MathXAngular(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = -d;
        float s = MathF.Sqrt(Math.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * angle;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
