using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>One bone of a <see cref="Skeleton"/>: its name, its parent bone (-1 for a root bone) and its rest placement
/// relative to the parent, used when the model has no node of that name.</summary>
public readonly record struct BoneInfo(string Name, int Parent, Vector3 RestPosition, Quaternion RestRotation);

/// <summary>
/// A skeleton description: named bones in parent-before-child order. An <see cref="Animator"/> binds each bone to the
/// first node of that name below its object (or makes one), so other objects can be hung on a bone node and follow
/// the pose (the crown rides on <see cref="Head"/>). Shared by every animator that uses it.
/// </summary>
public sealed class Skeleton : ISharedAsset
{
    /// <summary>The bone name of the head, which every racer skeleton has.</summary>
    public const string Head = "Head";

    private readonly List<BoneInfo> bones = new();
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    public Skeleton(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<BoneInfo> Bones => bones;
    public int BoneCount => bones.Count;

    /// <summary>Adds a bone under <paramref name="parent"/> (null for a root bone); returns its index.</summary>
    public int AddBone(string name, string? parent = null, Vector3 restPosition = default, Quaternion? restRotation = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A bone needs a name.", nameof(name));
        if (index.ContainsKey(name)) throw new ArgumentException($"Skeleton '{Name}' already has a bone '{name}'.", nameof(name));
        int p = -1;
        if (parent != null && !index.TryGetValue(parent, out p))
            throw new ArgumentException($"Skeleton '{Name}' has no bone '{parent}' to put '{name}' under.", nameof(parent));
        index[name] = bones.Count;
        bones.Add(new BoneInfo(name, p, restPosition, restRotation ?? Quaternion.Identity));
        return bones.Count - 1;
    }

    /// <summary>The bone's index, or -1.</summary>
    public int IndexOf(string name) => index.TryGetValue(name, out int i) ? i : -1;

    public override string ToString() => $"Skeleton {Name} ({bones.Count} bones)";
}
