using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>What a <see cref="ClipPlayer"/> does when its clip reaches the end.</summary>
public enum ClipWrap
{
    /// <summary>Play once, hold the last values, stop.</summary>
    Once,
    /// <summary>Start again from the beginning.</summary>
    Loop,
    /// <summary>Play forwards, then backwards, and so on.</summary>
    PingPong,
    /// <summary>Hold the last values and keep counting as playing.</summary>
    ClampForever,
}

/// <summary>A call made when a clip's playhead passes <see cref="Time"/> (seconds): the method <see cref="Method"/> of
/// every component of the player's object that has it, with no argument or with <see cref="Argument"/> (a string,
/// float, int or bool).</summary>
public readonly record struct ClipEvent(float Time, string Method, object? Argument = null);

/// <summary>
/// A named clip for a <see cref="ClipPlayer"/>: tracks over node channels and component members, and events at times.
/// Built in code by Content and shared by every player that holds it.
/// </summary>
public sealed class AnimationClipData : ISharedAsset
{
    private readonly List<ClipTrack> tracks = new();
    private readonly List<ClipEvent> events = new();
    private float length;

    /// <param name="name">The name <see cref="ClipPlayer.Play(string)"/> finds it by.</param>
    /// <param name="length">Seconds; 0 takes the time of the last key or event.</param>
    public AnimationClipData(string name, float length = 0f, ClipWrap wrap = ClipWrap.Once)
    {
        Name = name;
        this.length = length;
        Wrap = wrap;
    }

    public string Name { get; }
    public ClipWrap Wrap { get; set; }
    public IReadOnlyList<ClipTrack> Tracks => tracks;
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Seconds of one pass.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float end = 0f;
            foreach (var t in tracks) end = MathF.Max(end, t.EndTime);
            foreach (var e in events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => length = value;
    }

    public ClipTrack<Vector3> AnimatePosition(string path, params ClipKey<Vector3>[] keys) => Track(new ClipTrack<Vector3>(path, NodeChannel.LocalPosition), keys);
    public ClipTrack<Vector3> AnimateScale(string path, params ClipKey<Vector3>[] keys) => Track(new ClipTrack<Vector3>(path, NodeChannel.LocalScale), keys);
    public ClipTrack<Quaternion> AnimateRotation(string path, params ClipKey<Quaternion>[] keys) => Track(new ClipTrack<Quaternion>(path, NodeChannel.LocalRotation), keys);

    /// <summary>Local rotation keys given as Euler angles in degrees, interpolated as angles: keys 0 and 360 make a full turn.</summary>
    public ClipTrack<Vector3> AnimateEuler(string path, params ClipKey<Vector3>[] keys) => Track(new ClipTrack<Vector3>(path, NodeChannel.LocalEuler), keys);

    /// <summary>Drives the member <paramref name="member"/> (field or property of type T) of the first
    /// <paramref name="componentType"/> on the target.</summary>
    public ClipTrack<T> AnimateMember<T>(string path, Type componentType, string member, params ClipKey<T>[] keys) where T : struct
    {
        CheckValueType<T>();
        return Track(new ClipTrack<T>(path, componentType, null, member), keys);
    }

    /// <summary>As above with the component type given by its name (short or full), for types this code does not reference.</summary>
    public ClipTrack<T> AnimateMember<T>(string path, string componentTypeName, string member, params ClipKey<T>[] keys) where T : struct
    {
        CheckValueType<T>();
        return Track(new ClipTrack<T>(path, null, componentTypeName, member), keys);
    }

    public AnimationClipData AddEvent(float time, string method, object? argument = null)
    {
        if (argument is not (null or string or float or int or bool))
            throw new ArgumentException($"A clip event argument must be a string, float, int or bool, not {argument.GetType().Name}.", nameof(argument));
        int i = 0;
        while (i < events.Count && events[i].Time <= time) i++;
        events.Insert(i, new ClipEvent(time, method, argument));
        return this;
    }

    private static void CheckValueType<T>()
    {
        if (!TrackMath.Supports(typeof(T)))
            throw new ArgumentException($"Clip tracks hold float, Vector2, Vector3, Vector4, Quaternion or Color, not {typeof(T).Name}.");
    }

    private ClipTrack<T> Track<T>(ClipTrack<T> track, ClipKey<T>[] keys) where T : struct
    {
        foreach (var k in keys) track.AddKey(k);
        tracks.Add(track);
        return track;
    }

    public override string ToString() => $"Clip {Name} ({Length} s, {Wrap})";
}
