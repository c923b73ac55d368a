using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>The racer skeleton's bones, named as in <see cref="RacerSkeleton"/>.</summary>
internal enum Bone
{
    Hips, Spine, Chest, Neck, Head,
    LeftShoulder, LeftUpperArm, LeftForearm, LeftHand,
    RightShoulder, RightUpperArm, RightForearm, RightHand,
    LeftThigh, LeftShin, LeftFoot,
    RightThigh, RightShin, RightFoot,
}

/// <summary>
/// Small helpers the racer clips pose bones with. Angles are Euler degrees relative to the unrotated rest
/// pose. Paired limbs are given for the right side and mirrored onto the left (y and z flip sign), so
/// "z positive" always lifts a limb outwards and "x negative" swings a hanging limb forwards.
/// Every racer samples its clips every frame it is seen, so bones are found by index on the shared racer
/// skeleton (by name only on any other), and a turn about x alone skips the general Euler composition.
/// </summary>
internal static class PoseWriter
{
    private static readonly string[] Names = Enum.GetNames<Bone>();
    private static readonly Skeleton Standard = RacerSkeleton.Skeleton;
    private static readonly int[] StandardIndex = Array.ConvertAll(Names, Standard.IndexOf);

    private static int Index(Pose p, Bone bone) =>
        ReferenceEquals(p.Skeleton, Standard) ? StandardIndex[(int)bone] : p.Skeleton.IndexOf(Names[(int)bone]);

    /// <summary>The rotation of <see cref="MathX.Euler(float,float,float)"/>: about x alone it is a plain half-angle turn.</summary>
    internal static Quaternion Euler(float x, float y, float z)
    {
        if (y != 0f || z != 0f) return MathX.Euler(x, y, z);
        var (s, c) = MathF.SinCos(x * (MathX.Deg2Rad * 0.5f));
        return new Quaternion(s, 0f, 0f, c);
    }

    public static void Rot(this Pose p, Bone bone, float x, float y = 0f, float z = 0f) => p.Rotate(Index(p, bone), Euler(x, y, z));

    public static void Arms(this Pose p, float rx, float rz, float lx, float lz, float twist = 0f)
    {
        p.Rot(Bone.RightUpperArm, rx, twist, rz);
        p.Rot(Bone.LeftUpperArm, lx, -twist, -lz);
    }

    public static void Forearms(this Pose p, float right, float left)
    {
        p.Rot(Bone.RightForearm, right);
        p.Rot(Bone.LeftForearm, left);
    }

    public static void Legs(this Pose p, float rightThigh, float rightShin, float leftThigh, float leftShin, float spread = 0f)
    {
        p.Rot(Bone.RightThigh, rightThigh, 0f, spread);
        p.Rot(Bone.RightShin, rightShin);
        p.Rot(Bone.LeftThigh, leftThigh, 0f, -spread);
        p.Rot(Bone.LeftShin, leftShin);
        // Feet stay roughly level with the ground whatever the knees do.
        p.Rot(Bone.RightFoot, -0.6f * (rightThigh + rightShin));
        p.Rot(Bone.LeftFoot, -0.6f * (leftThigh + leftShin));
    }

    public static void HipsAt(this Pose p, float up, float forward = 0f) =>
        p.Offset(Index(p, Bone.Hips), new Vector3(0f, up, forward));

    /// <summary>Smooth 0 to 1 over [0, 1].</summary>
    public static float Ease(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Eased progress of <paramref name="t"/> through [a, b].</summary>
    public static float Span(float t, float a, float b) => Ease(b > a ? (t - a) / (b - a) : 1f);
}
