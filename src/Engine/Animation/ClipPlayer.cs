using System.Collections.Concurrent;
using System.Reflection;

namespace PlankRacers.Engine;

/// <summary>
/// Plays named <see cref="AnimationClipData"/> clips on this object's node and its descendants, one clip at a time,
/// stepped once per frame in the animation phase (on game time unless <see cref="UnscaledTime"/>). Events in a clip
/// call methods by name on this object's components. A name that is not among <see cref="Clips"/> is logged once.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Receivers = new();

    /// <summary>The clips this player knows, by name.</summary>
    public List<AnimationClipData> Clips = new();

    /// <summary>The clip <see cref="Play()"/> and <see cref="PlayAutomatically"/> play; null for the first of <see cref="Clips"/>.</summary>
    public AnimationClipData? Clip;

    /// <summary>Play <see cref="Clip"/> whenever the component becomes live.</summary>
    public bool PlayAutomatically;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;

    /// <summary>Step on real time, so a clip runs at full speed while the game's time is slowed.</summary>
    public bool UnscaledTime;

    [NotCopied] private AnimationClipData? current;
    [NotCopied] private double playhead;
    [NotCopied] private bool playing;
    [NotCopied] private bool fresh;
    [NotCopied] private int generation;
    // Each clip's track bindings; a player holds a clip or three, so a short list beats a dictionary.
    [NotCopied] private ClipBindings[] bindings = Array.Empty<ClipBindings>();
    [NotCopied] private int boundClips;

    private struct ClipBindings
    {
        public AnimationClipData Clip;
        public TrackBinding?[] Tracks;
    }

    [NotCopied] private HashSet<(string, int)>? reported;
    [NotCopied] private int animationSlot = -1;

    int IAnimated.AnimationSlot { get => animationSlot; set => animationSlot = value; }

    /// <summary>True while a clip plays (with a name: while that clip plays). A clip that played once to its end is
    /// no longer playing.</summary>
    public bool IsPlaying(string? name = null) => playing && current != null && (name == null || current.Name == name);

    /// <summary>The clip last played, playing or not.</summary>
    public AnimationClipData? CurrentClip => current;

    /// <summary>Seconds since the current clip started (counts on through loops).</summary>
    public float PlayTime => (float)playhead;

    public AnimationClipData? GetClip(string name)
    {
        foreach (var c in Clips) if (c.Name == name) return c;
        return null;
    }

    public ClipPlayer AddClip(AnimationClipData clip)
    {
        if (!Clips.Contains(clip)) Clips.Add(clip);
        return this;
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        var clip = Clip ?? (Clips.Count > 0 ? Clips[0] : null);
        if (clip == null)
        {
            if (FirstReport("", 0)) Log.Error($"ClipPlayer on '{Owner.Name}' has no clip to play.");
            return false;
        }
        return Play(clip);
    }

    /// <summary>Plays the named clip from its start (restarting it if it is already playing); false when unknown.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null && Clip != null && Clip.Name == name) clip = Clip;
        if (clip == null)
        {
            if (FirstReport(name, -1)) Log.Error($"ClipPlayer on '{OwnerName}' has no clip '{name}'.");
            return false;
        }
        return Play(clip);
    }

    public bool Play(AnimationClipData clip)
    {
        if (!IsAttached) return false;
        current = clip;
        playhead = 0.0;
        fresh = true;
        playing = true;
        generation++;
        Bindings(clip);
        if (IsActiveAndEnabled) AnimationSystem.Of(Runtime).Add(this);
        return true;
    }

    /// <summary>Stops playing; the values stay where they are.</summary>
    public void Stop()
    {
        playing = false;
        generation++;
    }

    public void Stop(string name)
    {
        if (current != null && current.Name == name) Stop();
    }

    /// <summary>Moves the current clip back to its start and applies its first values.</summary>
    public void Rewind()
    {
        if (current == null) return;
        playhead = 0.0;
        fresh = true;
        Apply(current, 0f);
    }

    public void Rewind(string name)
    {
        if (current != null && current.Name == name) Rewind();
    }

    /// <summary>Applies the current clip's values at the current time without advancing.</summary>
    public void Sample()
    {
        if (current != null) Apply(current, LocalTime(current, playhead, out _));
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Of(Runtime).Add(this);
        if (PlayAutomatically) Play();
    }

    // Every clip is bound to its targets as the player is made (a level's start, for what the level
    // holds and its pools) and again as it starts (clips given after it was made), so that a clip's
    // first play mid-race makes nothing.
    protected internal override void OnCreate() => BindClips();

    protected internal override void OnStart() => BindClips();

    /// <summary>Binds every clip to its targets now, for a player whose object is still hidden and will
    /// first show mid-race (a results panel): its first play then makes nothing.</summary>
    public void BindClips()
    {
        for (int i = 0; i < Clips.Count; i++) Bindings(Clips[i], report: false);
        if (Clip != null) Bindings(Clip, report: false);
    }

    protected internal override void OnDisable()
    {
        playing = false;
        AnimationSystem.Of(Runtime).Remove(this);
    }

    private string OwnerName => IsAttached ? Owner.Name : "(detached)";

    private bool FirstReport(string name, int index)
    {
        reported ??= new HashSet<(string, int)>();
        return reported.Add((name, index));
    }

    // ---- Stepping (animation phase) ---------------------------------------------------------------

    void IAnimated.Animate(float deltaTime, float unscaledDeltaTime)
    {
        var clip = current;
        if (!playing || clip == null) return;
        float dt = (UnscaledTime ? unscaledDeltaTime : deltaTime) * Speed;
        double before = fresh ? -1.0 : playhead;
        playhead += dt;
        fresh = false;
        int gen = generation;

        float local = LocalTime(clip, playhead, out bool ended);
        Apply(clip, local);
        FireEvents(clip, before, playhead, gen);
        if (ended && generation == gen) playing = false;
    }

    private static float LocalTime(AnimationClipData clip, double t, out bool ended)
    {
        ended = false;
        float len = clip.Length;
        if (len <= 0f) { ended = clip.Wrap == ClipWrap.Once; return 0f; }
        switch (clip.Wrap)
        {
            case ClipWrap.Loop:
                return (float)(t - Math.Floor(t / len) * len);
            case ClipWrap.PingPong:
            {
                double cycle = Math.Floor(t / len);
                float f = (float)(t - cycle * len);
                return ((long)cycle & 1) == 0 ? f : len - f;
            }
            case ClipWrap.ClampForever:
                return (float)Math.Min(t, len);
            default:
                if (t >= len) { ended = true; return len; }
                return (float)t;
        }
    }

    private int BindingSlot(AnimationClipData clip)
    {
        for (int i = 0; i < boundClips; i++) if (ReferenceEquals(bindings[i].Clip, clip)) return i;
        return -1;
    }

    /// <summary>The clip's bindings, binding what is not bound yet; a track without a target is logged
    /// once when <paramref name="report"/> (a play), and silently tried again later otherwise.</summary>
    private TrackBinding?[] Bindings(AnimationClipData clip, bool report = true)
    {
        int slot = BindingSlot(clip);
        if (slot < 0)
        {
            if (boundClips == bindings.Length) Array.Resize(ref bindings, Math.Max(2, bindings.Length * 2));
            slot = boundClips++;
            bindings[slot] = new ClipBindings { Clip = clip, Tracks = new TrackBinding?[clip.Tracks.Count] };
        }
        else if (bindings[slot].Tracks.Length != clip.Tracks.Count)
            Array.Resize(ref bindings[slot].Tracks, clip.Tracks.Count);
        var b = bindings[slot].Tracks;
        // Bind what is unbound or gone (a widget added later, a child replaced); report each failure once.
        for (int i = 0; i < b.Length; i++)
        {
            if (b[i] != null && b[i]!.IsValid) continue;
            b[i] = clip.Tracks[i].Bind(Node, out var problem);
            if (b[i] == null && report && FirstReport(clip.Name, i))
                Log.Error($"ClipPlayer on '{OwnerName}': track {i} of clip '{clip.Name}' has no target ({problem}); it is skipped.");
        }
        return b;
    }

    private void Apply(AnimationClipData clip, float local)
    {
        int slot = BindingSlot(clip);
        var b = slot >= 0 ? bindings[slot].Tracks : Bindings(clip);
        for (int i = 0; i < b.Length; i++)
        {
            var binding = b[i];
            if (binding != null && binding.IsValid) binding.Apply(local);
        }
    }

    /// <summary>Fires the events whose times the playhead passed in (from, to]; from = -1 on the first step so events at
    /// 0 fire. Stops early when an event plays or stops a clip on this player.</summary>
    private void FireEvents(AnimationClipData clip, double from, double to, int gen)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        float len = clip.Length;
        if (len <= 0f || clip.Wrap is ClipWrap.Once or ClipWrap.ClampForever)
        {
            for (int i = 0; i < events.Count && generation == gen; i++)
                if (events[i].Time > from && events[i].Time <= to) Send(clip, i);
            return;
        }
        // Looping clips: walk each pass the playhead touched this frame (a few at most).
        long first = (long)Math.Floor(Math.Max(from, 0.0) / len);
        long last = (long)Math.Floor(to / len);
        for (long k = first; k <= last && k < first + 8 && generation == gen; k++)
        {
            double a = from - k * len, b = to - k * len;
            bool backwards = clip.Wrap == ClipWrap.PingPong && (k & 1) == 1;
            for (int i = 0; i < events.Count && generation == gen; i++)
            {
                double t = backwards ? len - events[i].Time : events[i].Time;
                if (t > a && t <= b && !(t == 0.0 && k > 0 && a < 0.0)) Send(clip, i);
            }
        }
    }

    private void Send(AnimationClipData clip, int index)
    {
        var e = clip.Events[index];
        var argType = e.Argument?.GetType();
        bool received = false;
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var m = Receivers.GetOrAdd((c.GetType(), e.Method, argType), static key => FindReceiver(key.Item1, key.Item2, key.Item3));
            if (m == null) continue;
            received = true;
            try { m.Invoke(c, e.Argument == null ? null : new[] { e.Argument }); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"clip event {e.Method} of '{clip.Name}' on {c}"); }
            catch (Exception ex) { Log.Exception(ex, $"clip event {e.Method} of '{clip.Name}' on {c}"); }
        }
        if (!received && FirstReport(clip.Name, -2 - index))
            Log.Error($"ClipPlayer on '{OwnerName}': no component has a method '{e.Method}' for the event at {e.Time} s of clip '{clip.Name}'.");
    }

    private static MethodInfo? FindReceiver(Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argType == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) return m;
            }
        return null;
    }

    public override string ToString() => IsAttached ? $"{Owner.Name} (ClipPlayer)" : "ClipPlayer";
}
