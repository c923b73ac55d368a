using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// Small helpers the racer clips pose bones with. Angles are Euler degrees relative to the unrotated rest
/// pose. Paired limbs are given for the right side and mirrored onto the left (y and z flip sign), so
/// "z positive" always lifts a limb outwards and "x negative" swings a hanging limb forwards.
/// </summary>
internal static class PoseWriter
{
    public static void Rot(this Pose p, string bone, float x, float y = 0f, float z = 0f) => p.Rotate(bone, MathX.Euler(x, y, z));

    public static void Arms(this Pose p, float rx, float rz, float lx, float lz, float twist = 0f)
    {
        p.Rot(RacerSkeleton.RightUpperArm, rx, twist, rz);
        p.Rot(RacerSkeleton.LeftUpperArm, lx, -twist, -lz);
    }

    public static void Forearms(this Pose p, float right, float left)
    {
        p.Rot(RacerSkeleton.RightForearm, right);
        p.Rot(RacerSkeleton.LeftForearm, left);
    }

    public static void Legs(this Pose p, float rightThigh, float rightShin, float leftThigh, float leftShin, float spread = 0f)
    {
        p.Rot(RacerSkeleton.RightThigh, rightThigh, 0f, spread);
        p.Rot(RacerSkeleton.RightShin, rightShin);
        p.Rot(RacerSkeleton.LeftThigh, leftThigh, 0f, -spread);
        p.Rot(RacerSkeleton.LeftShin, leftShin);
        // Feet stay roughly level with the ground whatever the knees do.
        p.Rot(RacerSkeleton.RightFoot, -0.6f * (rightThigh + rightShin));
        p.Rot(RacerSkeleton.LeftFoot, -0.6f * (leftThigh + leftShin));
    }

    public static void HipsAt(this Pose p, float up, float forward = 0f) =>
        p.Offset(RacerSkeleton.Hips, new Vector3(0f, up, forward));

    /// <summary>Smooth 0 to 1 over [0, 1].</summary>
    public static float Ease(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Eased progress of <paramref name="t"/> through [a, b].</summary>
    public static float Span(float t, float a, float b) => Ease(b > a ? (t - a) / (b - a) : 1f);
}
