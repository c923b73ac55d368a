using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// The one humanoid skeleton every racer look is built on. All bones rest unrotated (the model's own axes:
/// x right, y up, z forward), so clip rotations read the same on every bone: about x, positive tips an
/// upright bone forward and swings a hanging limb backward. The rest positions here are the standard
/// build's; a model's own bone nodes carry its proportions and take precedence when the animator binds.
/// </summary>
public static class RacerSkeleton
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = Skeleton.Head;
    public const string LeftShoulder = "LeftShoulder", RightShoulder = "RightShoulder";
    public const string LeftUpperArm = "LeftUpperArm", RightUpperArm = "RightUpperArm";
    public const string LeftForearm = "LeftForearm", RightForearm = "RightForearm";
    public const string LeftHand = "LeftHand", RightHand = "RightHand";
    public const string LeftThigh = "LeftThigh", RightThigh = "RightThigh";
    public const string LeftShin = "LeftShin", RightShin = "RightShin";
    public const string LeftFoot = "LeftFoot", RightFoot = "RightFoot";

    /// <summary>Every bone name, parents before children.</summary>
    public static readonly IReadOnlyList<string> BoneNames = Array.AsReadOnly(new[]
    {
        Hips, Spine, Chest, Neck, Head,
        LeftShoulder, LeftUpperArm, LeftForearm, LeftHand,
        RightShoulder, RightUpperArm, RightForearm, RightHand,
        LeftThigh, LeftShin, LeftFoot,
        RightThigh, RightShin, RightFoot,
    });

    private static readonly Lazy<Skeleton> Shared = new(Make);

    /// <summary>The shared skeleton description (the racers' <c>TargetAvatar</c>).</summary>
    public static Skeleton Skeleton => Shared.Value;

    private static Skeleton Make()
    {
        var joints = Proportions.Of(BodyBuild.Standard);
        var s = new Skeleton("Racer");
        foreach (var name in BoneNames)
        {
            var (parent, local) = joints.Placement(name);
            s.AddBone(name, parent, local, Quaternion.Identity);
        }
        return s;
    }
}
