using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// A procedural clip for an <see cref="Animator"/> state: a length and a function of normalised time [0, 1] that poses
/// bones, and optionally the root's offset from where the clip started (in the animated object's own axes, metres),
/// which moves the object when the animator applies root motion. Shared by every animator that plays it.
/// </summary>
public sealed class MotionClip : ISharedAsset
{
    public MotionClip(string name, float length, Action<Pose, float>? sample = null, Func<float, Vector3>? rootOffset = null)
    {
        Name = name;
        Length = length;
        Sample = sample;
        RootOffset = rootOffset;
    }

    public string Name { get; }

    /// <summary>Seconds for one pass at speed 1.</summary>
    public float Length { get; }

    /// <summary>Writes the pose at a normalised time in [0, 1].</summary>
    public Action<Pose, float>? Sample { get; }

    /// <summary>The root's offset at a normalised time in [0, 1]; zero at 0 by convention.</summary>
    public Func<float, Vector3>? RootOffset { get; }

    public override string ToString() => $"MotionClip {Name} ({Length} s)";
}
