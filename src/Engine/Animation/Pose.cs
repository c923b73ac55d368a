using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Bone placements relative to the rest pose that a <see cref="MotionClip"/> writes: a rotation applied in the bone's
/// own axes after its rest rotation and an offset added to its rest position. Bones a clip does not touch stay at rest.
/// </summary>
public sealed class Pose
{
    internal readonly Quaternion[] Rotations;
    internal readonly Vector3[] Offsets;
    internal readonly bool[] Touched;

    internal Pose(Skeleton skeleton)
    {
        Skeleton = skeleton;
        int n = skeleton.BoneCount;
        Rotations = new Quaternion[n];
        Offsets = new Vector3[n];
        Touched = new bool[n];
        Reset();
    }

    public Skeleton Skeleton { get; }

    /// <summary>Sets the bone's rotation relative to its rest rotation. Unknown bones are ignored.</summary>
    public void Rotate(string bone, Quaternion rotation) => Rotate(Skeleton.IndexOf(bone), rotation);

    /// <summary>Sets the bone's rotation relative to rest from Euler angles in degrees.</summary>
    public void Rotate(string bone, Vector3 eulerDegrees) => Rotate(Skeleton.IndexOf(bone), MathX.Euler(eulerDegrees));

    public void Rotate(int bone, Quaternion rotation)
    {
        if ((uint)bone >= (uint)Rotations.Length) return;
        Rotations[bone] = rotation;
        Touched[bone] = true;
    }

    /// <summary>Sets the bone's offset from its rest position, in its parent's axes, in metres.</summary>
    public void Offset(string bone, Vector3 offset) => Offset(Skeleton.IndexOf(bone), offset);

    public void Offset(int bone, Vector3 offset)
    {
        if ((uint)bone >= (uint)Offsets.Length) return;
        Offsets[bone] = offset;
        Touched[bone] = true;
    }

    public Quaternion RotationOf(int bone) => Rotations[bone];
    public Vector3 OffsetOf(int bone) => Offsets[bone];

    internal void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Offsets);
        Array.Clear(Touched);
    }

    /// <summary>this = lerp(a, b, w) per bone; an untouched side counts as rest.</summary>
    internal void Blend(Pose a, Pose b, float w)
    {
        for (int i = 0; i < Rotations.Length; i++)
        {
            bool ta = a.Touched[i], tb = b.Touched[i];
            Touched[i] = ta || tb;
            if (!Touched[i]) { Rotations[i] = Quaternion.Identity; Offsets[i] = Vector3.Zero; continue; }
            Rotations[i] = Quaternion.Slerp(ta ? a.Rotations[i] : Quaternion.Identity, tb ? b.Rotations[i] : Quaternion.Identity, w);
            Offsets[i] = Vector3.Lerp(ta ? a.Offsets[i] : Vector3.Zero, tb ? b.Offsets[i] : Vector3.Zero, w);
        }
    }

    /// <summary>Lays <paramref name="layer"/> over this pose with <paramref name="weight"/>, only on bones the layer touched.</summary>
    internal void Overlay(Pose layer, float weight)
    {
        for (int i = 0; i < Rotations.Length; i++)
        {
            if (!layer.Touched[i]) continue;
            if (weight >= 1f)
            {
                Rotations[i] = layer.Rotations[i];
                Offsets[i] = layer.Offsets[i];
            }
            else
            {
                Rotations[i] = Quaternion.Slerp(Touched[i] ? Rotations[i] : Quaternion.Identity, layer.Rotations[i], weight);
                Offsets[i] = Vector3.Lerp(Touched[i] ? Offsets[i] : Vector3.Zero, layer.Offsets[i], weight);
            }
            Touched[i] = true;
        }
    }
}
