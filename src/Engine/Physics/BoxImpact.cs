using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Where a box moved along a straight line first meets another box, worked out exactly for the short
/// cuts of the box queries (a racer's ground test over a sloping shore, a racer's move past its rivals).
/// Along any axis each box covers an interval; the moving box's slides along, and the two overlap for a
/// span of the move. The boxes touch where all those spans meet, and for two boxes it is enough to look
/// along their face normals and the cross products of their edges: the first moment of touching is the
/// latest of the spans' starts, provided it comes before the earliest of their ends.
/// Only a clear-cut answer is given, judged by distances (world units) against <c>margin</c>: boxes kept
/// apart along some axis by more than it for the whole move, or overlapping by more than it at the start
/// (which the general sweep does not report either), or met face-on well inside the move. Anything
/// nearer a different answer (touching at the start or at the end, a near miss, a graze, meeting at an
/// edge or a corner) is <see cref="Impact.Unclear"/>, and the caller asks the library's general sweep.
/// </summary>
internal static class BoxImpact
{
    public enum Impact { None, Hit, Unclear }

    /// <summary>Box A (centre, half extents, rotation) moved along the unit <paramref name="direction"/> for
    /// <paramref name="length"/> against box B. On a hit, <paramref name="distance"/> is the travel to the
    /// first touch, <paramref name="normal"/> B's surface normal there (facing A) and <paramref name="point"/>
    /// a point where they touch.</summary>
    public static Impact Find(Vector3 centerA, Vector3 halfA, Quaternion rotationA, Vector3 direction, float length,
        Vector3 centerB, Vector3 halfB, Quaternion rotationB, float margin, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f; normal = default; point = default;
        Span<Vector3> a = [Vector3.Transform(Vector3.UnitX, rotationA), Vector3.Transform(Vector3.UnitY, rotationA), Vector3.Transform(Vector3.UnitZ, rotationA)];
        Span<Vector3> b = [Vector3.Transform(Vector3.UnitX, rotationB), Vector3.Transform(Vector3.UnitY, rotationB), Vector3.Transform(Vector3.UnitZ, rotationB)];
        var apart = centerB - centerA;
        float overlapAtStart = float.PositiveInfinity;
        float latestStart = float.NegativeInfinity, runnerUp = float.NegativeInfinity, earliestEnd = float.PositiveInfinity;
        float leadSpeed = 0f, endSpeed = 0f;
        Vector3 leadAxis = default;

        for (int k = 0; k < 15; k++)
        {
            var axis = k < 3 ? a[k] : k < 6 ? b[k - 3] : Vector3.Cross(a[(k - 6) / 3], b[(k - 6) % 3]);
            float size = axis.Length();
            if (size < 1e-3f) continue; // (nearly) parallel edges: their face normals already cover this
            var n = axis / size;
            float reach = halfA.X * MathF.Abs(Vector3.Dot(a[0], n)) + halfA.Y * MathF.Abs(Vector3.Dot(a[1], n)) + halfA.Z * MathF.Abs(Vector3.Dot(a[2], n))
                + halfB.X * MathF.Abs(Vector3.Dot(b[0], n)) + halfB.Y * MathF.Abs(Vector3.Dot(b[1], n)) + halfB.Z * MathF.Abs(Vector3.Dot(b[2], n));
            float d = Vector3.Dot(apart, n);
            float speed = Vector3.Dot(direction, n);
            // Along n, B's centre seen from A's runs from d at the start to d - speed × length at the end.
            float near = MathF.Min(d, d - speed * length), far = MathF.Max(d, d - speed * length);
            if (near > reach + margin || far < -reach - margin) return Impact.None; // apart all along this axis
            overlapAtStart = MathF.Min(overlapAtStart, reach - MathF.Abs(d));
            if (MathF.Abs(speed) < 1e-6f)
            {
                // Moving across this axis: the overlap along it stays as it is.
                if (MathF.Abs(d) > reach - margin) return Impact.Unclear; // grazing all along
                continue;
            }
            float t1 = (d - reach) / speed, t2 = (d + reach) / speed;
            float start = MathF.Min(t1, t2), end = MathF.Max(t1, t2);
            if (end < earliestEnd) { earliestEnd = end; endSpeed = MathF.Abs(speed); }
            // The runner-up start tells an edge or corner contact (two planes reached together) from a face
            // one; an axis parallel to the leading one is the same plane seen twice.
            bool sameAsLeader = MathF.Abs(Vector3.Dot(n, leadAxis)) > 1f - 1e-5f;
            if (start > latestStart)
            {
                if (!sameAsLeader) runnerUp = latestStart;
                latestStart = start;
                leadSpeed = MathF.Abs(speed);
                leadAxis = speed > 0f ? -n : n;
            }
            else if (!sameAsLeader) runnerUp = MathF.Max(runnerUp, start);
        }

        if (overlapAtStart > margin) return Impact.None; // inside it at the start: not reported
        if (overlapAtStart > -margin) return Impact.Unclear; // touching at the start
        // Apart at the start and not kept apart by any axis: a hit, unless it is a near thing. Travel along
        // the move is turned into distance along an axis by that axis's share of the move.
        if (leadSpeed < 0.2f) return Impact.Unclear; // met slantwise: the point of touching is ill-defined
        if (latestStart > length - margin / leadSpeed || latestStart > earliestEnd - margin / MathF.Max(MathF.Min(leadSpeed, endSpeed), 1e-3f)
            || latestStart - runnerUp < margin / leadSpeed)
            return Impact.Unclear; // at the very end, a near miss or a graze, or at an edge or a corner

        distance = latestStart;
        normal = leadAxis;
        // A's point deepest towards B at the moment they touch.
        point = centerA + direction * distance;
        for (int i = 0; i < 3; i++)
        {
            float along = Vector3.Dot(a[i], normal);
            if (MathF.Abs(along) > 1e-4f) point -= a[i] * ((i == 0 ? halfA.X : i == 1 ? halfA.Y : halfA.Z) * MathF.Sign(along));
        }
        return Impact.Hit;
    }
}
