using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Where a box moved along a straight line first meets another box, worked out exactly for the
/// vertical short cut of the box sweep when the other box is tilted (a sloping shore). Along any axis
/// each box covers an interval; the moving box's slides along, and the two overlap for a span of the
/// move. The boxes touch where all those spans meet, and for two boxes it is enough to look along their
/// face normals and the cross products of their edges: the first moment of touching is the latest of
/// the spans' starts, provided it comes before the earliest of their ends. An answer within
/// <c>nearTouch</c> of a different one (touching at the start or the end, grazing, meeting at an edge
/// or a corner where the normal is not clear-cut) is <see cref="Impact.Unclear"/>: the caller then asks
/// the library's general sweep.
/// </summary>
internal static class BoxImpact
{
    public enum Impact { None, Hit, Unclear }

    /// <summary>Box A (centre, half extents, rotation) moved along the unit <paramref name="direction"/> for
    /// up to <paramref name="length"/> against box B. A box that already overlaps A at the start does not
    /// count, as in the general sweep. On a hit, <paramref name="distance"/> is the travel to the first
    /// touch, <paramref name="normal"/> B's surface normal there (facing A) and <paramref name="point"/> a
    /// point where they touch.</summary>
    public static Impact Find(Vector3 centerA, Vector3 halfA, Quaternion rotationA, Vector3 direction, float length,
        Vector3 centerB, Vector3 halfB, Quaternion rotationB, float nearTouch, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f; normal = default; point = default;
        Span<Vector3> a = [Vector3.Transform(Vector3.UnitX, rotationA), Vector3.Transform(Vector3.UnitY, rotationA), Vector3.Transform(Vector3.UnitZ, rotationA)];
        Span<Vector3> b = [Vector3.Transform(Vector3.UnitX, rotationB), Vector3.Transform(Vector3.UnitY, rotationB), Vector3.Transform(Vector3.UnitZ, rotationB)];
        var apart = centerB - centerA;
        float latestStart = float.NegativeInfinity, runnerUp = float.NegativeInfinity, earliestEnd = float.PositiveInfinity;
        Vector3 startAxis = default;

        for (int k = 0; k < 15; k++)
        {
            var axis = k < 3 ? a[k] : k < 6 ? b[k - 3] : Vector3.Cross(a[(k - 6) / 3], b[(k - 6) % 3]);
            float size = axis.Length();
            if (size < 1e-4f) continue; // parallel edges: their face normals already cover this
            var n = axis / size;
            float reach = halfA.X * MathF.Abs(Vector3.Dot(a[0], n)) + halfA.Y * MathF.Abs(Vector3.Dot(a[1], n)) + halfA.Z * MathF.Abs(Vector3.Dot(a[2], n))
                + halfB.X * MathF.Abs(Vector3.Dot(b[0], n)) + halfB.Y * MathF.Abs(Vector3.Dot(b[1], n)) + halfB.Z * MathF.Abs(Vector3.Dot(b[2], n));
            float d = Vector3.Dot(apart, n);
            float speed = Vector3.Dot(direction, n);
            if (MathF.Abs(speed) < 1e-6f)
            {
                // Moving across this axis: apart along it for the whole move, or overlapping all along.
                float clear = MathF.Abs(d) - reach;
                if (clear > nearTouch) return Impact.None;
                if (clear > -nearTouch) return Impact.Unclear;
                continue;
            }
            float t1 = (d - reach) / speed, t2 = (d + reach) / speed;
            float start = MathF.Min(t1, t2), end = MathF.Max(t1, t2);
            earliestEnd = MathF.Min(earliestEnd, end);
            // The runner-up start tells an edge or corner contact (two axes start together) from a face one;
            // an axis parallel to the leading one is the same plane seen twice.
            bool sameAsLeader = MathF.Abs(Vector3.Dot(n, startAxis)) > 1f - 1e-5f;
            if (start > latestStart)
            {
                if (!sameAsLeader) runnerUp = latestStart;
                latestStart = start;
                startAxis = speed > 0f ? -n : n;
            }
            else if (!sameAsLeader) runnerUp = MathF.Max(runnerUp, start);
        }

        if (latestStart > earliestEnd + nearTouch || earliestEnd < -nearTouch || latestStart > length + nearTouch) return Impact.None;
        if (latestStart > earliestEnd - nearTouch || MathF.Abs(earliestEnd) < nearTouch || MathF.Abs(latestStart - length) < nearTouch) return Impact.Unclear;
        if (latestStart < -nearTouch) return Impact.None; // overlapping at the start: not reported
        if (latestStart < nearTouch || latestStart - runnerUp < nearTouch) return Impact.Unclear;

        distance = latestStart;
        normal = startAxis;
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
