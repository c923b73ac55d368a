using System.Numerics;

namespace PlankRacers.Content.Characters;

/// <summary>
/// Joint placements and part sizes of one build, in metres. The standard build stands 1.81 m to the top of
/// the head: short legs, a big soft head and thick limbs keep the silhouette readable from the follow camera.
/// The ankles sit at a fixed height so every build's soles touch y = 0.
/// </summary>
internal sealed class Proportions
{
    public const float AnkleHeight = 0.10f;

    private Proportions(BodyBuild b)
    {
        float h = Math.Clamp(b.Height, 0.7f, 1.3f), g = Math.Clamp(b.Girth, 0.7f, 1.5f);
        float head = Math.Clamp(b.HeadSize, 0.7f, 1.4f), legs = Math.Clamp(b.LegLength, 0.7f, 1.3f);
        Girth = g;
        HeadScale = head;
        Shin = 0.30f * h * legs;
        Thigh = 0.32f * h * legs;
        HipJoint = AnkleHeight + Shin + Thigh;
        HipsY = HipJoint + 0.05f;
        HipSpread = 0.12f * g;
        SpineUp = 0.10f * h;
        ChestUp = 0.16f * h;
        NeckUp = 0.31f * h;
        HeadUp = 0.05f * h;
        ShoulderOut = 0.19f * g;
        ShoulderUp = 0.24f * h;
        UpperArm = 0.24f * h;
        Forearm = 0.21f * h;
        HeadSize = new Vector3(0.52f, 0.46f, 0.47f) * head;
        HeadCentreUp = HeadSize.Y * 0.42f;
    }

    public static Proportions Of(BodyBuild b) => new(b);

    public float Girth { get; }
    public float HeadScale { get; }
    public float Shin { get; }
    public float Thigh { get; }
    public float HipJoint { get; }
    public float HipsY { get; }
    public float HipSpread { get; }
    public float SpineUp { get; }
    public float ChestUp { get; }
    public float NeckUp { get; }
    public float HeadUp { get; }
    public float ShoulderOut { get; }
    public float ShoulderUp { get; }
    public float UpperArm { get; }
    public float Forearm { get; }
    public Vector3 HeadSize { get; }
    public float HeadCentreUp { get; }

    /// <summary>Height of the Head bone above the soles.</summary>
    public float HeadBoneY => HipsY + SpineUp + ChestUp + NeckUp + HeadUp;

    /// <summary>Height of the Head's centre above the soles.</summary>
    public float HeadCentreY => HeadBoneY + HeadCentreUp;

    /// <summary>Height of the top of the head (without headwear) above the soles.</summary>
    public float Top => HeadCentreY + HeadSize.Y * 0.5f;

    /// <summary>Height of the shoulder joints above the soles.</summary>
    public float ShoulderY => HipsY + SpineUp + ChestUp + ShoulderUp;

    /// <summary>A bone's parent and its position relative to it.</summary>
    public (string? Parent, Vector3 Local) Placement(string bone) => bone switch
    {
        RacerSkeleton.Hips => (null, new Vector3(0, HipsY, 0)),
        RacerSkeleton.Spine => (RacerSkeleton.Hips, new Vector3(0, SpineUp, 0)),
        RacerSkeleton.Chest => (RacerSkeleton.Spine, new Vector3(0, ChestUp, 0)),
        RacerSkeleton.Neck => (RacerSkeleton.Chest, new Vector3(0, NeckUp, 0)),
        RacerSkeleton.Head => (RacerSkeleton.Neck, new Vector3(0, HeadUp, 0)),
        RacerSkeleton.LeftShoulder => (RacerSkeleton.Chest, new Vector3(-ShoulderOut, ShoulderUp, 0)),
        RacerSkeleton.RightShoulder => (RacerSkeleton.Chest, new Vector3(ShoulderOut, ShoulderUp, 0)),
        RacerSkeleton.LeftUpperArm => (RacerSkeleton.LeftShoulder, new Vector3(-0.07f, -0.01f, 0)),
        RacerSkeleton.RightUpperArm => (RacerSkeleton.RightShoulder, new Vector3(0.07f, -0.01f, 0)),
        RacerSkeleton.LeftForearm => (RacerSkeleton.LeftUpperArm, new Vector3(0, -UpperArm, 0)),
        RacerSkeleton.RightForearm => (RacerSkeleton.RightUpperArm, new Vector3(0, -UpperArm, 0)),
        RacerSkeleton.LeftHand => (RacerSkeleton.LeftForearm, new Vector3(0, -Forearm, 0)),
        RacerSkeleton.RightHand => (RacerSkeleton.RightForearm, new Vector3(0, -Forearm, 0)),
        RacerSkeleton.LeftThigh => (RacerSkeleton.Hips, new Vector3(-HipSpread, HipJoint - HipsY, 0)),
        RacerSkeleton.RightThigh => (RacerSkeleton.Hips, new Vector3(HipSpread, HipJoint - HipsY, 0)),
        RacerSkeleton.LeftShin => (RacerSkeleton.LeftThigh, new Vector3(0, -Thigh, 0)),
        RacerSkeleton.RightShin => (RacerSkeleton.RightThigh, new Vector3(0, -Thigh, 0)),
        RacerSkeleton.LeftFoot => (RacerSkeleton.LeftShin, new Vector3(0, -Shin, 0)),
        RacerSkeleton.RightFoot => (RacerSkeleton.RightShin, new Vector3(0, -Shin, 0)),
        _ => throw new ArgumentException($"'{bone}' is not a racer bone.", nameof(bone)),
    };
}
