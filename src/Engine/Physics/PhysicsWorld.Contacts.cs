using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PlankRacers.Engine;

// Trigger and collision hooks. Jitter2 has no triggers: trigger shapes sit in its world so that the
// tree finds them, but the broad phase never pairs them, and after each step we test moving shapes
// against them ourselves. Collision starts come from Jitter2's BeginCollide, which fires once when a
// contact pair (an arbiter) is made and not again while the pair persists. Both are only queued
// during the step and delivered in the contact phase, never from inside the solver.
public sealed partial class PhysicsWorld
{
    private readonly ContactFilter contactFilter;
    private readonly Action<Arbiter> onBeginCollide;

    private readonly struct TriggerPair
    {
        public TriggerPair(ColliderState trigger, ColliderState other) { Trigger = trigger; Other = other; }
        public readonly ColliderState Trigger;
        public readonly ColliderState Other;
        public ulong Key => PairKey(Trigger, Other);
    }

    private readonly struct CollisionStart
    {
        public CollisionStart(ColliderState a, ColliderState b, Vector3 point, Vector3 normal) { A = a; B = b; Point = point; Normal = normal; }
        public readonly ColliderState A, B;
        public readonly Vector3 Point;
        /// <summary>From A towards B.</summary>
        public readonly Vector3 Normal;
    }

    private List<TriggerPair> touching = new(256);
    private List<TriggerPair> touchingBefore = new(256);
    private HashSet<ulong> touchingKeys = new(256);
    private HashSet<ulong> touchingKeysBefore = new(256);
    private readonly List<TriggerPair> triggerEnters = new(64);
    private readonly List<CollisionStart> collisionStarts = new(64);
    private readonly List<TriggerPair> deliveringTriggers = new(64);
    private readonly List<CollisionStart> deliveringCollisions = new(64);
    private int scanStamp;
    private bool loggedUnmatchedContact;

    private static ulong PairKey(ColliderState trigger, ColliderState other) => ((ulong)(uint)trigger.Id << 32) | (uint)other.Id;

    /// <summary>Finds trigger overlaps after a step: moving shapes are tested, pairs of things that
    /// did not move keep their state from the last step.</summary>
    private void DetectTriggers()
    {
        (touching, touchingBefore) = (touchingBefore, touching);
        (touchingKeys, touchingKeysBefore) = (touchingKeysBefore, touchingKeys);
        touching.Clear();
        touchingKeys.Clear();
        scanStamp++;

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Colliders.Count == 0 || (b.IsKinematic && !b.MovedThisStep)) continue;
            b.ScanStamp = scanStamp;
            for (int k = 0; k < b.Colliders.Count; k++) ScanCollider(b.Colliders[k]);
        }

        for (int i = 0; i < touchingBefore.Count; i++)
        {
            var p = touchingBefore[i];
            if (p.Trigger.Host?.ScanStamp == scanStamp || p.Other.Host?.ScanStamp == scanStamp) continue;
            if (p.Trigger.Shape == null || p.Other.Shape == null) continue;
            if (touchingKeys.Add(p.Key)) touching.Add(p);
        }

        for (int i = 0; i < bodies.Count; i++) bodies[i].MovedThisStep = false;
    }

    private void ScanCollider(ColliderState s)
    {
        var box = s.Shape!.WorldBoundingBox;
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        s.WorldBox(out var c, out var q);
        var me = SupportPrimitives.CreateBox(s.HalfExtents.ToJ());
        var cj = c.ToJ();
        var qj = q.ToJ();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (ColliderShape.StateOf(candidates[i]) is not { } o) continue;
            if (o == s || o.IsTrigger == s.IsTrigger || (o.Host != null && o.Host == s.Host)) continue;
            var trigger = s.IsTrigger ? s : o;
            var other = s.IsTrigger ? o : s;
            ulong key = PairKey(trigger, other);
            if (touchingKeys.Contains(key)) continue;
            o.WorldBox(out var oc, out var oq);
            var them = SupportPrimitives.CreateBox(o.HalfExtents.ToJ());
            var ocj = oc.ToJ();
            var oqj = oq.ToJ();
            if (!NarrowPhase.Overlap(in me, in them, in qj, in oqj, in cj, in ocj)) continue;
            touchingKeys.Add(key);
            var pair = new TriggerPair(trigger, other);
            touching.Add(pair);
            if (!touchingKeysBefore.Contains(key)) triggerEnters.Add(pair);
        }
        candidates.Clear();
    }

    /// <summary>A collider leaving the world leaves its overlaps, so it enters again when it comes back.</summary>
    private void ForgetPairs(ColliderState s)
    {
        for (int i = touching.Count - 1; i >= 0; i--)
        {
            var p = touching[i];
            if (p.Trigger != s && p.Other != s) continue;
            touchingKeys.Remove(p.Key);
            touching.RemoveAt(i);
        }
    }

    // ---- collisions -------------------------------------------------------------------------

    // The narrow phase hands each contact to the filter before it registers it, and a new pair raises
    // BeginCollide inside that registration. Several pairs can begin in one step (a body moved by
    // code re-makes its contacts), so the step's contacts are kept and each new pair looks up its own.
    private struct ContactRecord
    {
        public RigidBodyShape A, B;
        public Vector3 Point, Normal;
    }

    private readonly List<ContactRecord> stepContacts = new(256);
    private readonly List<Arbiter> reportedArbiters = new(256);

    /// <summary>Forgets the last step's contacts; called before each world step.</summary>
    private void BeginContactStep()
    {
        stepContacts.Clear();
        reportedArbiters.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies raise the event for the same new pair: report it once.
        if (reportedArbiters.Contains(arbiter)) return;
        for (int i = stepContacts.Count - 1; i >= 0; i--)
        {
            var c = stepContacts[i];
            var b1 = c.A.RigidBody;
            var b2 = c.B.RigidBody;
            if (!((arbiter.Body1 == b1 && arbiter.Body2 == b2) || (arbiter.Body1 == b2 && arbiter.Body2 == b1))) continue;
            if (c.A is IColliderShape a && c.B is IColliderShape b)
            {
                reportedArbiters.Add(arbiter);
                collisionStarts.Add(new CollisionStart(a.State, b.State, c.Point, c.Normal));
            }
            return;
        }
        if (!loggedUnmatchedContact)
        {
            loggedUnmatchedContact = true;
            runtime.Log.Error("Physics: a contact began that the narrow phase did not report; its collision hooks were skipped.");
        }
    }

    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        private readonly INarrowPhaseFilter? inner;

        public ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) { this.owner = owner; this.inner = inner; }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            owner.stepContacts.Add(new ContactRecord
            {
                A = shapeA,
                B = shapeB,
                Point = ((pointA + pointB) * 0.5f).ToV(),
                Normal = normal.ToV(),
            });
            // Treat the pair as a little deeper than it is, so the solver settles it touching rather than sunk.
            pointA += normal * ContactSkin;
            penetration += ContactSkin;
            if (!OnePointWillDo(shapeA, shapeB)) return true;
            // Bodies that cannot turn need no more than the deepest point: the library's four-point
            // manifold would only multiply the solver's work (a racer on the ground is most contacts). The
            // point is this step's alone: racers are moved by code, and a point kept from the step before
            // would hold on where the racer was.
            owner.world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
            arbiter.Handle.Data.UsageMask = 0;
            owner.world.RegisterContact(arbiter, in pointA, in pointB, in normal);
            return false;
        }

        // Every body of the pair that contacts move (a dynamic one) has its rotation locked.
        private static bool OnePointWillDo(RigidBodyShape a, RigidBodyShape b) => CannotTurn(a) && CannotTurn(b);

        private static bool CannotTurn(RigidBodyShape shape)
        {
            var host = ColliderShape.StateOf(shape)?.Host;
            return host == null || host.IsKinematic || host.LockRotation;
        }
    }

    // ---- delivery ---------------------------------------------------------------------------

    private void DeliverTriggerEnters()
    {
        if (triggerEnters.Count == 0) return;
        // Hooks may step nothing, but they may switch colliders off: check each pair as it comes.
        deliveringTriggers.Clear();
        deliveringTriggers.AddRange(triggerEnters);
        triggerEnters.Clear();
        SortTriggers(deliveringTriggers);
        for (int i = 0; i < deliveringTriggers.Count; i++)
        {
            var p = deliveringTriggers[i];
            if (!p.Trigger.Live || !p.Other.Live) continue;
            Send(p.Trigger, new TriggerEnterHook(p.Other.Collider));
            if (!p.Trigger.Live || !p.Other.Live) continue;
            Send(p.Other, new TriggerEnterHook(p.Trigger.Collider));
        }
        deliveringTriggers.Clear();
    }

    // Jitter2 begins the pairs of one step in an order of its own, which is not the same from run to
    // run; hooks run in collider order instead, so a run with the same input replays the same way.
    // Insertion sorts: the lists are short, already nearly in order, and must not allocate.
    private static void SortTriggers(List<TriggerPair> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            ulong key = item.Key;
            int j = i - 1;
            while (j >= 0 && list[j].Key > key) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static void SortCollisions(List<CollisionStart> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.A.Id > c.B.Id) list[i] = new CollisionStart(c.B, c.A, c.Point, -c.Normal);
        }
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            ulong key = PairKey(item.A, item.B);
            int j = i - 1;
            while (j >= 0 && PairKey(list[j].A, list[j].B) > key) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private void DeliverCollisionEnters()
    {
        if (collisionStarts.Count == 0) return;
        deliveringCollisions.Clear();
        deliveringCollisions.AddRange(collisionStarts);
        collisionStarts.Clear();
        SortCollisions(deliveringCollisions);
        for (int i = 0; i < deliveringCollisions.Count; i++)
        {
            var c = deliveringCollisions[i];
            if (!c.A.Live || !c.B.Live) continue;
            Send(c.A, new CollisionEnterHook(new Contact(c.B.Collider, c.Point, -c.Normal)));
            if (!c.A.Live || !c.B.Live) continue;
            Send(c.B, new CollisionEnterHook(new Contact(c.A.Collider, c.Point, c.Normal)));
        }
        deliveringCollisions.Clear();
    }

    /// <summary>Calls a contact hook on the collider's object and, when the collider sits on a child of its
    /// body's object, on the body's object too.</summary>
    private void Send<THook>(ColliderState to, THook hook) where THook : struct, IComponentHook
    {
        var obj = to.Collider.Owner;
        Send(obj, hook);
        var bodyObj = to.Host?.Owner;
        if (bodyObj != null && bodyObj != obj) Send(bodyObj, hook);
    }

    private void Send<THook>(SceneObject obj, THook hook) where THook : struct, IComponentHook
    {
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled && c.Created) runtime.Lifecycle.Call(c, hook);
        }
    }
}
