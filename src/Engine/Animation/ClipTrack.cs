using System.Numerics;
using System.Runtime.CompilerServices;

namespace PlankRacers.Engine;

/// <summary>How a clip's value moves from a key to the next one.</summary>
public enum KeyInterpolation
{
    Linear,
    /// <summary>Eases out of the key and into the next (smoothstep).</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>A value at a time (seconds from the clip's start); <see cref="Interpolation"/> applies towards the next key.</summary>
public readonly record struct ClipKey<T>(float Time, T Value, KeyInterpolation Interpolation = KeyInterpolation.Linear) where T : struct;

/// <summary>The node values a track can drive.</summary>
public enum NodeChannel
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    /// <summary>Local rotation as Euler angles in degrees, interpolated as angles (so 0 to 360 is a full turn).</summary>
    LocalEuler,
}

/// <summary>
/// One animated value of an <see cref="AnimationClipData"/>: a node channel, or a float / colour / vector member of a
/// component, on the player's own node (empty path) or on a descendant found by a slash-separated path of names.
/// </summary>
public abstract class ClipTrack
{
    private protected ClipTrack(string path) { Path = path ?? ""; }

    /// <summary>Path of names from the player's node to the target ("" = the player's own node).</summary>
    public string Path { get; }

    /// <summary>Time of the last key in seconds.</summary>
    public abstract float EndTime { get; }

    /// <summary>Finds the target below <paramref name="root"/>; null with a reason when there is none.</summary>
    internal abstract TrackBinding? Bind(Node root, out string? problem);

    internal Node? FindTarget(Node root) => Path.Length == 0 ? root : root.Find(Path);
}

/// <summary>A track of values of type <typeparamref name="T"/>: float, Vector2, Vector3, Vector4, Quaternion or Color.</summary>
public sealed class ClipTrack<T> : ClipTrack where T : struct
{
    private readonly List<ClipKey<T>> keys = new();

    internal ClipTrack(string path, NodeChannel channel) : base(path) { Channel = channel; }

    internal ClipTrack(string path, Type? componentType, string? componentTypeName, string member) : base(path)
    {
        ComponentType = componentType;
        ComponentTypeName = componentTypeName;
        Member = member;
    }

    /// <summary>The node channel driven, for a node track.</summary>
    public NodeChannel? Channel { get; }

    /// <summary>The component type whose member is driven (or its name, see <see cref="ComponentTypeName"/>).</summary>
    public Type? ComponentType { get; }
    public string? ComponentTypeName { get; }
    public string? Member { get; }

    public IReadOnlyList<ClipKey<T>> Keys => keys;
    public override float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    public ClipTrack<T> AddKey(float time, T value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        AddKey(new ClipKey<T>(time, value, interpolation));

    public ClipTrack<T> AddKey(ClipKey<T> key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentException($"A clip key needs a finite time, got {key.Time}.", nameof(key));
        int i = 0;
        while (i < keys.Count && keys[i].Time <= key.Time) i++;
        keys.Insert(i, key);
        return this;
    }

    /// <summary>The track's value at <paramref name="time"/> seconds; held at the first and last keys outside them.</summary>
    public T Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return default;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        float s = span <= 0f ? 1f : (time - a.Time) / span;
        switch (a.Interpolation)
        {
            case KeyInterpolation.Step: return a.Value;
            case KeyInterpolation.Smooth: s = s * s * (3f - 2f * s); break;
        }
        return TrackMath.Lerp(a.Value, b.Value, s);
    }

    internal override TrackBinding? Bind(Node root, out string? problem)
    {
        var target = FindTarget(root);
        if (target == null) { problem = $"no node at path '{Path}'"; return null; }
        if (Channel is NodeChannel channel)
        {
            problem = null;
            return new NodeBinding<T>(this, target, channel);
        }
        Component? component = null;
        var components = target.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (ComponentType != null ? ComponentType.IsInstanceOfType(c) : MemberSetters.HasTypeName(c.GetType(), ComponentTypeName!)) { component = c; break; }
        }
        string typeName = ComponentType?.Name ?? ComponentTypeName ?? "?";
        if (component == null) { problem = $"no {typeName} on '{target.Owner.Name}'"; return null; }
        var setter = MemberSetters.For<T>(component.GetType(), Member!);
        if (setter == null) { problem = $"{component.GetType().Name} has no settable {typeof(T).Name} member '{Member}'"; return null; }
        problem = null;
        return new MemberBinding<T>(this, component, setter);
    }
}

/// <summary>A track bound to its target on one player.</summary>
internal abstract class TrackBinding
{
    public abstract bool IsValid { get; }
    public abstract void Apply(float time);
}

internal sealed class NodeBinding<T> : TrackBinding where T : struct
{
    private readonly ClipTrack<T> track;
    private readonly Node node;
    private readonly NodeChannel channel;

    public NodeBinding(ClipTrack<T> track, Node node, NodeChannel channel) { this.track = track; this.node = node; this.channel = channel; }

    public override bool IsValid => !node.Owner.IsDestroyed;

    public override void Apply(float time)
    {
        T v = track.Evaluate(time);
        switch (channel)
        {
            case NodeChannel.LocalPosition when typeof(T) == typeof(Vector3): node.LocalPosition = Unsafe.As<T, Vector3>(ref v); break;
            case NodeChannel.LocalScale when typeof(T) == typeof(Vector3): node.LocalScale = Unsafe.As<T, Vector3>(ref v); break;
            case NodeChannel.LocalRotation when typeof(T) == typeof(Quaternion): node.LocalRotation = Unsafe.As<T, Quaternion>(ref v); break;
            case NodeChannel.LocalEuler when typeof(T) == typeof(Vector3): node.LocalRotation = MathX.Euler(Unsafe.As<T, Vector3>(ref v)); break;
        }
    }
}

internal sealed class MemberBinding<T> : TrackBinding where T : struct
{
    private readonly ClipTrack<T> track;
    private readonly Component target;
    private readonly Action<object, T> setter;

    public MemberBinding(ClipTrack<T> track, Component target, Action<object, T> setter) { this.track = track; this.target = target; this.setter = setter; }

    public override bool IsValid => !target.IsDestroyedFlag;

    public override void Apply(float time) => setter(target, track.Evaluate(time));
}

/// <summary>Interpolation of the value types a clip track may hold, without boxing.</summary>
internal static class TrackMath
{
    public static bool Supports(Type t) =>
        t == typeof(float) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

    public static T Lerp<T>(T a, T b, float s) where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            float r = Unsafe.As<T, float>(ref a) + (Unsafe.As<T, float>(ref b) - Unsafe.As<T, float>(ref a)) * s;
            return Unsafe.As<float, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var r = Vector2.Lerp(Unsafe.As<T, Vector2>(ref a), Unsafe.As<T, Vector2>(ref b), s);
            return Unsafe.As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var r = Vector3.Lerp(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b), s);
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Vector4))
        {
            var r = Vector4.Lerp(Unsafe.As<T, Vector4>(ref a), Unsafe.As<T, Vector4>(ref b), s);
            return Unsafe.As<Vector4, T>(ref r);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            var r = Quaternion.Slerp(Unsafe.As<T, Quaternion>(ref a), Unsafe.As<T, Quaternion>(ref b), s);
            return Unsafe.As<Quaternion, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            var ca = Unsafe.As<T, Color>(ref a);
            var cb = Unsafe.As<T, Color>(ref b);
            var r = new Color(ca.R + (cb.R - ca.R) * s, ca.G + (cb.G - ca.G) * s, ca.B + (cb.B - ca.B) * s, ca.A + (cb.A - ca.A) * s);
            return Unsafe.As<Color, T>(ref r);
        }
        return s < 1f ? a : b;
    }
}
