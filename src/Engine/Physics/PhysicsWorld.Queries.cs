using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PlankRacers.Engine;

// Ray casts, box sweeps and box overlaps. None of them sees triggers, and none reports a collider
// that already contains (or, for a box, overlaps) the start. The filters are made once and read
// the current query's mask from fields, so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly DynamicTree.SweepCastFilterPre movePre;
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private int queryMask;
    private Body? movingBody;

    /// <summary>
    /// Casts a ray and reports the first solid collider on a layer in <paramref name="mask"/> that it
    /// enters within <paramref name="maxDistance"/> (use float.PositiveInfinity for no limit).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        Sync();
        queryMask = mask.Value;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda))
            return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToV();
        hit.Distance = lambda;
        hit.Collider = ((IColliderShape)proxy!).State.Collider;
        return true;
    }

    /// <summary>Casts a ray against <see cref="LayerMask.DefaultRaycastLayers"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, LayerMask.DefaultRaycastLayers, out hit);

    /// <summary>
    /// Sweeps a box (half extents, rotation) from <paramref name="center"/> along <paramref name="direction"/>
    /// over <paramref name="maxDistance"/> and reports the first solid collider on a layer in
    /// <paramref name="mask"/> that it meets. <see cref="RaycastHit.Point"/> is where they touch.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !IsFinite(center) || !IsFinite(direction) || !IsFinite(halfExtents) || !(maxDistance > 0f) || !float.IsFinite(maxDistance)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        Sync();
        queryMask = mask.Value;
        var rotation = Quaternion.Normalize(orientation);
        switch (!VerticalFastPath ? VerticalCast.NotApplicable : TryVerticalBoxCast(center, Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinExtent)), dir, rotation, maxDistance, out hit))
        {
            case VerticalCast.Hit: return true;
            case VerticalCast.Miss: return false;
        }
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinExtent)).ToJ();
        var q = rotation.ToJ();
        var pos = center.ToJ();
        var sweep = (dir * maxDistance).ToJ();
        if (!world.DynamicTree.SweepCastBox(in half, in q, in pos, in sweep, 1f, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        hit.Point = pointB.ToV();
        hit.Normal = Vector3.Normalize(-normal.ToV());
        hit.Distance = lambda * maxDistance;
        hit.Collider = ((IColliderShape)proxy!).State.Collider;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers in <paramref name="mask"/>
    /// that overlap a box; triggers only when <paramref name="includeTriggers"/>. Returns the count.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask mask, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        if (disposed || !IsFinite(center) || !IsFinite(halfExtents)) return 0;
        Sync();
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinExtent));
        var q = Quaternion.Normalize(orientation);
        var box = SupportPrimitives.CreateBox(half.ToJ());
        var jq = q.ToJ();
        var jp = center.ToJ();
        // Axis-aligned bounds of the rotated box, for the tree.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var bounds = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        candidates.Clear();
        world.DynamicTree.Query(candidates, in bounds);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (ColliderShape.StateOf(candidates[i]) is not { } s) continue;
            if (s.IsTrigger && !includeTriggers) continue;
            if ((mask.Value & (1 << s.Collider.Owner.Layer)) == 0) continue;
            s.WorldBox(out var oc, out var oq);
            var other = SupportPrimitives.CreateBox(s.HalfExtents.ToJ());
            var ocj = oc.ToJ();
            var oqj = oq.ToJ();
            if (NarrowPhase.Overlap(in box, in other, in jq, in oqj, in jp, in ocj)) results.Add(s.Collider);
        }
        candidates.Clear();
        return results.Count;
    }

    private enum VerticalCast { Hit, Miss, NotApplicable }

    /// <summary>Off sends every box sweep through the general sweep (tests compare the two).</summary>
    internal bool VerticalFastPath = true;

    /// <summary>Box sweeps answered by the vertical short cut (diagnostics).</summary>
    internal int VerticalFastCount;

    /// <summary>Code moves of dynamic bodies that skipped the sweep as clearly free (diagnostics).</summary>
    internal int ClearMoveCount;

    /// <summary>
    /// The common sweep (a racer's ground test, every step) done exactly and cheaply: an upright box
    /// moved straight up or down. Against a box that is upright too (turned about the vertical only)
    /// the footprints keep their overlap, so the box meets it when its bottom (or top) reaches the
    /// candidate's top (or bottom), if the footprints overlap at all; a tilted box (a sloping shore) is
    /// met where <see cref="BoxImpact"/> finds. Anything else is left to the general sweep, and so is a
    /// query that is within a hair of a different answer (footprints all but touching, two candidates of
    /// different tags at the same distance, a face at the very end of the sweep, a tilted box met at an
    /// edge): the general sweep has its own tolerance there, and a race must not depend on which path
    /// answered.
    /// </summary>
    private VerticalCast TryVerticalBoxCast(Vector3 center, Vector3 half, Vector3 dir, Quaternion rotation, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        const float upright = 1f - 1e-6f;
        if (MathF.Abs(dir.Y) < upright || !IsUpright(rotation, upright)) return VerticalCast.NotApplicable;
        float sign = dir.Y < 0f ? -1f : 1f;
        var localX = Vector3.Transform(Vector3.UnitX, rotation);
        float reachX = MathF.Abs(localX.X) * half.X + MathF.Abs(localX.Z) * half.Z;
        float reachZ = MathF.Abs(localX.Z) * half.X + MathF.Abs(localX.X) * half.Z;
        var lo = new Vector3(center.X - reachX - NearTouch, center.Y - half.Y + MathF.Min(0f, sign * maxDistance) - NearTouch, center.Z - reachZ - NearTouch);
        var hi = new Vector3(center.X + reachX + NearTouch, center.Y + half.Y + MathF.Max(0f, sign * maxDistance) + NearTouch, center.Z + reachZ + NearTouch);
        var bounds = new JBoundingBox(lo.ToJ(), hi.ToJ());
        candidates.Clear();
        world.DynamicTree.Query(candidates, in bounds);

        var result = VerticalCast.Miss;
        float best = float.PositiveInfinity;
        ColliderState? found = null;
        Vector3 bestNormal = default, bestPoint = default;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!SweepPreFilter(candidates[i])) continue;
            var st = ColliderShape.StateOf(candidates[i])!;
            st.WorldBox(out var oc, out var oq);
            var oh = st.HalfExtents;
            float gap;
            Vector3 normal, point;
            if (IsUpright(oq, upright))
            {
                float apart = FootprintGap(center, half, localX, oc, oh, Vector3.Transform(Vector3.UnitX, oq));
                if (MathF.Abs(apart) < NearTouch) { result = VerticalCast.NotApplicable; break; }
                if (apart > 0f) continue;
                // Distance the leading face travels to the candidate's facing face; a box that overlaps the
                // candidate at the start (or touches it there) does not report it.
                gap = sign < 0f ? (center.Y - half.Y) - (oc.Y + oh.Y) : (oc.Y - oh.Y) - (center.Y + half.Y);
                if (MathF.Abs(gap) < NearTouch || MathF.Abs(gap - maxDistance) < NearTouch) { result = VerticalCast.NotApplicable; break; }
                if (gap < 0f || gap > maxDistance) continue;
                normal = new Vector3(0f, -sign, 0f);
                point = center + dir * gap + new Vector3(0f, sign * half.Y, 0f);
            }
            else
            {
                // A tilted box (a sloping shore), met where the separating axes say.
                var impact = BoxImpact.Find(center, half, rotation, dir, maxDistance, oc, oh, oq, NearTouch, out gap, out normal, out point);
                if (impact == BoxImpact.Impact.Unclear) { result = VerticalCast.NotApplicable; break; }
                if (impact == BoxImpact.Impact.None) continue;
            }
            if (found != null && MathF.Abs(gap - best) < NearTouch && found.Collider.Tag != st.Collider.Tag) { result = VerticalCast.NotApplicable; break; }
            if (gap < best) { best = gap; found = st; bestNormal = normal; bestPoint = point; }
        }
        candidates.Clear();
        if (result == VerticalCast.NotApplicable) return result;
        VerticalFastCount++;
        if (found == null) return result;
        hit.Distance = best;
        hit.Normal = bestNormal;
        hit.Point = bestPoint;
        hit.Collider = found.Collider;
        return VerticalCast.Hit;
    }

    /// <summary>Distances under this (world units) are too close to call for the vertical fast path.</summary>
    private const float NearTouch = 2e-3f;

    private static bool IsUpright(Quaternion q, float threshold) => Vector3.Transform(Vector3.UnitY, q).Y >= threshold;

    /// <summary>How far apart two upright boxes' footprints (rectangles in x/z) are: the largest
    /// separation over both rectangles' edge directions, negative when they overlap. Each box is given
    /// by its centre, half extents and local x axis.</summary>
    private static float FootprintGap(Vector3 ac, Vector3 ah, Vector3 ax, Vector3 bc, Vector3 bh, Vector3 bx)
    {
        float dx = bc.X - ac.X, dz = bc.Z - ac.Z;
        float gap = float.NegativeInfinity;
        // Rectangle edge directions in x/z: a box's local x (x, z) and its perpendicular (-z, x).
        gap = MathF.Max(gap, Along(ax.X, ax.Z));
        gap = MathF.Max(gap, Along(-ax.Z, ax.X));
        gap = MathF.Max(gap, Along(bx.X, bx.Z));
        gap = MathF.Max(gap, Along(-bx.Z, bx.X));
        return gap;

        float Along(float lx, float lz) => MathF.Abs(dx * lx + dz * lz) - Reach(lx, lz, ax, ah) - Reach(lx, lz, bx, bh);

        // Half length of an upright box's footprint projected on the axis (lx, lz), its local x being (x.X, x.Z).
        static float Reach(float lx, float lz, Vector3 x, Vector3 h) =>
            MathF.Abs(lx * x.X + lz * x.Z) * h.X + MathF.Abs(-lx * x.Z + lz * x.X) * h.Z;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        ColliderShape.StateOf(proxy) is { IsTrigger: false } s && (queryMask & (1 << s.Collider.Owner.Layer)) != 0;

    // Jitter2 reports a shape that contains the origin at lambda 0 with no normal: skip it and look further.
    private static bool RayPostFilter(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    private bool SweepPreFilter(IDynamicTreeProxy proxy) =>
        ColliderShape.StateOf(proxy) is { IsTrigger: false } s && (queryMask & (1 << s.Collider.Owner.Layer)) != 0;

    private static bool SweepPostFilter(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    private bool MovePreFilter(IDynamicTreeProxy proxy) =>
        ColliderShape.StateOf(proxy) is { IsTrigger: false } s && (s.Host == null || s.Host != movingBody);

    /// <summary>How much of a code move a dynamic body can make before it meets a solid collider,
    /// sliding once along what it meets. Boxes are swept slightly shrunk, so resting contacts and
    /// seams between ground tiles do not stop a body moving along the ground.</summary>
    private Vector3 SweepMove(Body b, Vector3 from, Vector3 move)
    {
        const float shrink = 0.02f;
        var rb = b.Rb!;
        var rot = rb.Data.Orientation.ToQ();
        movingBody = b;
        if (MoveIsClear(b, from, move, rot, shrink)) { ClearMoveCount++; movingBody = null; return move; }
        var done = Vector3.Zero;
        for (int pass = 0; pass < 2 && move.LengthSquared() > 1e-12f; pass++)
        {
            float best = 1f;
            Vector3 bestNormal = default;
            for (int i = 0; i < b.Colliders.Count; i++)
            {
                var s = b.Colliders[i];
                if (s.IsTrigger) continue;
                var half = Vector3.Max(s.HalfExtents - new Vector3(shrink), new Vector3(MinExtent)).ToJ();
                var q = (rot * s.Rotation).ToJ();
                var pos = (from + done + Vector3.Transform(s.Center, rot)).ToJ();
                var sweep = move.ToJ();
                if (world.DynamicTree.SweepCastBox(in half, in q, in pos, in sweep, 1f, movePre, sweepPost, out _, out _, out _, out var normal, out var lambda)
                    && lambda < best)
                {
                    best = lambda;
                    bestNormal = -normal.ToV();
                }
            }
            if (best >= 1f) { done += move; break; }
            done += move * best;
            var rest = move * (1f - best);
            float into = Vector3.Dot(rest, bestNormal);
            move = into < 0f ? rest - bestNormal * into : rest;
        }
        movingBody = null;
        return done;
    }

    /// <summary>Clearance the quick test below needs, world units: well above the general sweep's tolerance.</summary>
    private const float ClearMargin = 5e-3f;

    /// <summary>
    /// Most code moves (a racer running along the ground, every step) meet nothing: when each (shrunk)
    /// box over the whole move stays clear of every solid box around, by a margin well above the general
    /// sweep's tolerance, the sweep would find nothing either and is skipped. Boxes whose bounds meet the
    /// move's are looked at exactly (<see cref="BoxImpact"/>).
    /// </summary>
    private bool MoveIsClear(Body b, Vector3 from, Vector3 move, Quaternion rot, float shrink)
    {
        if (!VerticalFastPath) return false;
        float length = move.Length();
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var s = b.Colliders[i];
            if (s.IsTrigger) continue;
            var half = Vector3.Max(s.HalfExtents - new Vector3(shrink), new Vector3(MinExtent));
            var pos = from + Vector3.Transform(s.Center, rot);
            var turn = rot * s.Rotation;
            var ext = AabbReach(half, turn);
            var lo = Vector3.Min(pos, pos + move) - ext - new Vector3(ClearMargin);
            var hi = Vector3.Max(pos, pos + move) + ext + new Vector3(ClearMargin);
            var bounds = new JBoundingBox(lo.ToJ(), hi.ToJ());
            candidates.Clear();
            world.DynamicTree.Query(candidates, in bounds);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (!MovePreFilter(candidates[k])) continue;
                var other = ColliderShape.StateOf(candidates[k])!;
                other.WorldBox(out var oc, out var oq);
                var oext = AabbReach(other.HalfExtents, oq);
                if (oc.X + oext.X > lo.X && oc.X - oext.X < hi.X && oc.Y + oext.Y > lo.Y && oc.Y - oext.Y < hi.Y && oc.Z + oext.Z > lo.Z && oc.Z - oext.Z < hi.Z
                    // Bounds that meet can still hold a box the move clearly misses, or one it starts inside
                    // (racers leaning on each other), which the sweep does not report either.
                    && (length < 1e-6f || BoxImpact.Find(pos, half, turn, move / length, length, oc, other.HalfExtents, oq, ClearMargin, out _, out _, out _) != BoxImpact.Impact.None))
                {
                    candidates.Clear();
                    return false;
                }
            }
        }
        candidates.Clear();
        return true;
    }

    /// <summary>Half size of the world-axis bounds of a box with these half extents turned by <paramref name="q"/>.</summary>
    private static Vector3 AabbReach(Vector3 half, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
