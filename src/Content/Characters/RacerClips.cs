using System.Numerics;
using PlankRacers.Engine;
using static PlankRacers.Content.Characters.PoseWriter;

namespace PlankRacers.Content.Characters;

/// <summary>
/// The racers' procedural clips, each a function of normalised time. They are shared assets: one set serves
/// every racer. Running clips loop; the hops, the landing and the climb play once; the poses at the finish
/// hold. Only <see cref="Climb"/> moves the root (the racer itself, when the animator applies root motion).
/// </summary>
public static class RacerClips
{
    /// <summary>Metres the climb lifts the racer: from hanging 1.07 below a ledge's top edge to just above it,
    /// so the racer ends standing on the ledge.</summary>
    public const float ClimbHeight = 1.12f;

    /// <summary>Metres the climb carries the racer forward: from hanging 0.3 out from the wall face to well
    /// onto the ledge (its feet clear of the edge).</summary>
    public const float ClimbReach = 0.75f;

    /// <summary>Seconds of the climb at speed 1.</summary>
    public const float ClimbSeconds = 1.0f;

    /// <summary>How far the hanging pose lowers the body below the racer's position, in metres, so the hands
    /// reach a ledge 1.07 above it.</summary>
    public const float HangDrop = 0.57f;

    /// <summary>How far the hanging pose brings the body towards the wall, in metres.</summary>
    private const float HangLean = 0.08f;

    public static readonly MotionClip Idle = new("Idle", 2.4f, (p, t) => IdlePose(p, t, carry: false));
    public static readonly MotionClip CarryIdle = new("CarryIdle", 2.4f, (p, t) => IdlePose(p, t, carry: true));
    public static readonly MotionClip Run = new("Run", 0.5f, (p, t) => RunPose(p, t, lean: 12f, stride: 1f, carry: false));
    public static readonly MotionClip Sprint = new("Sprint", 0.38f, (p, t) => RunPose(p, t, lean: 20f, stride: 1.2f, carry: false));
    public static readonly MotionClip Carry = new("Carry", 0.5f, (p, t) => RunPose(p, t, lean: 6f, stride: 0.9f, carry: true));
    public static readonly MotionClip CarrySprint = new("CarrySprint", 0.4f, (p, t) => RunPose(p, t, lean: 10f, stride: 1.05f, carry: true));
    public static readonly MotionClip JumpStart = new("JumpStart", 0.32f, JumpStartPose);
    public static readonly MotionClip Fall = new("Fall", 0.7f, (p, t) => FallPose(p, t, carry: false));
    public static readonly MotionClip CarryFall = new("CarryFall", 0.7f, (p, t) => FallPose(p, t, carry: true));
    public static readonly MotionClip Land = new("Land", 0.24f, (p, t) => LandPose(p, t, carry: false));
    public static readonly MotionClip CarryLand = new("CarryLand", 0.24f, (p, t) => LandPose(p, t, carry: true));
    public static readonly MotionClip Hang = new("Hang", 1.2f, HangPose);
    public static readonly MotionClip Climb = new("Climb", ClimbSeconds, ClimbPose, ClimbRoot);
    public static readonly MotionClip Win = new("Win", 1.0f, WinPose);
    public static readonly MotionClip Lose = new("Lose", 2.5f, LosePose);

    private const float Tau = MathF.Tau;

    /// <summary>The arms holding the plank column up behind the head.</summary>
    private static void CarryArms(Pose p, float bob)
    {
        p.Arms(165f + bob, 32f, 165f + bob, 32f, twist: 10f);
        p.Forearms(-98f - bob, -98f - bob);
        p.Rot(Bone.RightHand, -20f);
        p.Rot(Bone.LeftHand, -20f);
    }

    private static void IdlePose(Pose p, float t, bool carry)
    {
        float s = MathF.Sin(t * Tau);
        p.HipsAt(-0.006f - 0.006f * s);
        p.Rot(Bone.Spine, 2f + s);
        p.Rot(Bone.Chest, 1.5f * s);
        p.Rot(Bone.Head, -1f, 6f * MathF.Sin(t * Tau), 0f);
        p.Legs(-3f, 5f, -3f, 5f, spread: 2f);
        if (carry)
        {
            CarryArms(p, 2f * s);
            return;
        }
        p.Arms(3f, 9f + 2f * s, 3f, 9f + 2f * s);
        p.Forearms(-14f, -14f);
    }

    private static void RunPose(Pose p, float t, float lean, float stride, bool carry)
    {
        float ph = t * Tau, s = MathF.Sin(ph), c = MathF.Cos(ph);
        float bounce = MathF.Abs(s);
        // Low at mid-stance (legs together), high in flight (legs apart).
        p.HipsAt(-0.045f + 0.055f * bounce);
        p.Rot(Bone.Hips, 0f, -9f * s, 0f);
        p.Rot(Bone.Spine, lean + 3f * bounce, 0f, 0f);
        p.Rot(Bone.Chest, carry ? -4f : 2f, (carry ? 5f : 14f) * s, 0f);
        p.Rot(Bone.Neck, -lean * 0.45f);
        p.Rot(Bone.Head, -2f + 3f * c, -4f * s, 0f);

        float swing = 42f * stride;
        p.Legs(-swing * s, 14f + 70f * stride * MathF.Max(0f, c),
               swing * s, 14f + 70f * stride * MathF.Max(0f, -c), spread: 1.5f);
        if (carry)
        {
            CarryArms(p, 4f * bounce);
            return;
        }
        float arm = 48f * stride;
        p.Arms(arm * s, 11f, -arm * s, 11f);
        p.Forearms(-78f - 18f * s, -78f + 18f * s);
    }

    private static void JumpStartPose(Pose p, float t)
    {
        // Crouch over the first third, then spring up with the arms thrown forward and up.
        float crouch = t < 0.35f ? Ease(t / 0.35f) : 1f - Ease((t - 0.35f) / 0.65f);
        float spring = Span(t, 0.35f, 1f);
        p.HipsAt(-0.15f * crouch + 0.04f * spring);
        p.Rot(Bone.Spine, 22f * crouch - 4f * spring);
        p.Rot(Bone.Head, -10f * spring);
        p.Legs(-48f * crouch + 6f * spring, 80f * crouch + 10f * spring, -48f * crouch - 12f * spring, 80f * crouch + 30f * spring);
        float arm = MathX.LerpUnclamped(35f * Ease(t / 0.3f), -150f, Span(t, 0.3f, 1f));
        p.Arms(arm, 16f, arm, 16f);
        p.Forearms(-25f, -25f);
    }

    private static void FallPose(Pose p, float t, bool carry)
    {
        float ph = t * Tau, s = MathF.Sin(ph), s2 = MathF.Sin(ph + MathF.PI);
        p.HipsAt(0f);
        p.Rot(Bone.Spine, -4f);
        p.Rot(Bone.Head, -8f + 3f * s);
        p.Legs(-28f + 16f * s, 40f - 12f * s, -28f + 16f * s2, 40f - 12f * s2, spread: 6f);
        if (carry)
        {
            CarryArms(p, 6f * s);
            return;
        }
        // Arms up and out, paddling at the air.
        p.Arms(-25f + 14f * MathF.Sin(ph * 2f), 118f + 14f * s, -25f + 14f * MathF.Sin(ph * 2f + 1f), 118f + 14f * s2);
        p.Forearms(-30f + 10f * s, -30f + 10f * s2);
    }

    private static void LandPose(Pose p, float t, bool carry)
    {
        float squash = (1f - t) * (1f - t) * Ease(t * 6f + 0.3f);
        p.HipsAt(-0.17f * squash);
        p.Rot(Bone.Spine, 8f + 16f * squash);
        p.Rot(Bone.Head, -6f * squash);
        p.Legs(-8f - 42f * squash, 14f + 74f * squash, -8f - 42f * squash, 14f + 74f * squash, spread: 3f);
        if (carry)
        {
            CarryArms(p, -6f * squash);
            return;
        }
        p.Arms(-18f * squash, 14f + 34f * squash, -18f * squash, 14f + 34f * squash);
        p.Forearms(-30f - 20f * squash, -30f - 20f * squash);
    }

    private static void HangPose(Pose p, float t)
    {
        float s = MathF.Sin(t * Tau);
        p.HipsAt(-HangDrop, HangLean);
        p.Rot(Bone.Hips, 2f * s);
        p.Rot(Bone.Spine, -4f);
        p.Rot(Bone.Head, -12f);
        p.Arms(-132f, 14f, -132f, 14f);
        p.Forearms(-12f, -12f);
        p.Rot(Bone.RightHand, -35f);
        p.Rot(Bone.LeftHand, -35f);
        p.Legs(-12f + 6f * s, 22f, -8f - 6f * s, 28f, spread: 3f);
    }

    /// <summary>One moment of the climb: hips height and the big joint angles.</summary>
    private readonly record struct ClimbKey(float T, float HipsY, float Spine, float ArmX, float ArmZ, float Fore,
        float RThigh, float RShin, float LThigh, float LShin);

    private static readonly ClimbKey[] ClimbKeys =
    {
        new(0.00f, -HangDrop, -4f, -132f, 14f, -12f, -12f, 22f, -8f, 28f),
        new(0.30f, -0.45f, 10f, -70f, 22f, -105f, -20f, 40f, -5f, 30f),
        new(0.55f, -0.3f, 38f, 8f, 18f, -15f, -100f, 115f, 12f, 35f),
        new(0.80f, -0.06f, 18f, 14f, 16f, -30f, -42f, 62f, -4f, 20f),
        new(1.00f, 0f, 8f, 4f, 11f, -45f, -6f, 14f, -6f, 14f),
    };

    private static void ClimbPose(Pose p, float t)
    {
        int i = 0;
        while (i < ClimbKeys.Length - 2 && t > ClimbKeys[i + 1].T) i++;
        var a = ClimbKeys[i];
        var b = ClimbKeys[i + 1];
        float k = Span(t, a.T, b.T);
        float L(float x, float y) => x + (y - x) * k;
        p.HipsAt(L(a.HipsY, b.HipsY), HangLean * (1f - Span(t, 0f, 0.3f)));
        p.Rot(Bone.Spine, L(a.Spine, b.Spine));
        p.Rot(Bone.Head, -10f * (1f - t));
        p.Arms(L(a.ArmX, b.ArmX), L(a.ArmZ, b.ArmZ), L(a.ArmX, b.ArmX), L(a.ArmZ, b.ArmZ));
        p.Forearms(L(a.Fore, b.Fore), L(a.Fore, b.Fore));
        p.Legs(L(a.RThigh, b.RThigh), L(a.RShin, b.RShin), L(a.LThigh, b.LThigh), L(a.LShin, b.LShin), spread: 3f);
    }

    /// <summary>Up first (the pull), then forward over the edge (the mantle); both reach their full
    /// distance at the end.</summary>
    private static Vector3 ClimbRoot(float t) =>
        new(0f, ClimbHeight * Span(t, 0f, 0.62f), ClimbReach * Span(t, 0.3f, 1f));

    private static void WinPose(Pose p, float t)
    {
        float ph = t * Tau, s = MathF.Sin(ph), hop = MathF.Abs(MathF.Sin(ph));
        p.HipsAt(-0.05f + 0.09f * hop);
        p.Rot(Bone.Hips, 0f, 10f * s, 5f * s);
        p.Rot(Bone.Spine, -4f, 0f, -6f * s);
        p.Rot(Bone.Chest, -3f, -8f * s, -4f * s);
        p.Rot(Bone.Head, -8f, 10f * s, 8f * s);
        p.Legs(-14f * (1f - hop), 28f * (1f - hop), -14f * (1f - hop), 28f * (1f - hop), spread: 5f);
        // Both arms up, waving in turn.
        p.Arms(-10f, 150f + 22f * s, -10f, 150f - 22f * s);
        p.Forearms(-20f - 20f * MathF.Max(0f, s), -20f - 20f * MathF.Max(0f, -s));
    }

    private static void LosePose(Pose p, float t)
    {
        // Slump over the first fifth, then one heavy sigh, then hold.
        float k = Span(t, 0f, 0.2f);
        float sigh = MathF.Sin(Span(t, 0.35f, 0.85f) * MathF.PI);
        p.HipsAt(-0.035f * k);
        p.Rot(Bone.Spine, 8f * k - 4f * sigh);
        p.Rot(Bone.Chest, 8f * k - 3f * sigh);
        p.Rot(Bone.Neck, 10f * k);
        p.Rot(Bone.Head, 12f * k + 5f * sigh, 0f, 0f);
        p.Arms(6f * k, 4f + 3f * sigh, 6f * k, 4f + 3f * sigh);
        p.Forearms(-8f, -8f);
        p.Legs(-9f * k, 16f * k, -9f * k, 16f * k, spread: 2f);
    }
}
