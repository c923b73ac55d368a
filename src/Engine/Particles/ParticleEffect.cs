using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Emits and simulates camera-facing particles: bursts and a rate over time during each cycle of
/// <see cref="Duration"/> seconds, start values picked from the runtime's shared random generator,
/// gravity, size and colour over life. Particles live in a pre-sized array of <see cref="MaxParticles"/>;
/// nothing is allocated per frame. Playing effects are stepped by <see cref="ParticleSystem"/> in the
/// animation phase on game time (on real time with <see cref="UnscaledTime"/>). The node's scale scales the shape, speeds and sizes, so a pooled copy
/// can be played at any size. Copies play independently: all run-time state is per copy.
/// </summary>
public sealed class ParticleEffect : Component
{
    // ---- Tuning -----------------------------------------------------------------------------------

    /// <summary>Length of one emission cycle in seconds. Bursts fire at times in [0, Duration).</summary>
    public float Duration = 1f;

    /// <summary>Start a new cycle when one ends (true) or stop emitting (false).</summary>
    public bool Loop;

    /// <summary>Play whenever the component becomes live (shown, enabled, or copied live).</summary>
    public bool PlayOnEnable = true;

    /// <summary>Runs on real time: a slowed game (<see cref="Time.TimeScale"/>) does not slow it. For effects that
    /// mark a moment the game slows down for, such as a splash behind an offer.</summary>
    public bool UnscaledTime;

    /// <summary>Most particles alive at once; the buffer is sized to it when the effect is created or played.</summary>
    public int MaxParticles = 64;

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime = 1f;

    /// <summary>Start speed in metres per second along the shape's direction.</summary>
    public FloatRange StartSpeed = 2f;

    /// <summary>Start width of a particle in metres.</summary>
    public FloatRange StartSize = 0.3f;

    public ColorRange StartColor = Color.White;

    /// <summary>Start spin angle in degrees.</summary>
    public FloatRange StartRotation = 0f;

    /// <summary>Spin in degrees per second.</summary>
    public FloatRange AngularVelocity = 0f;

    /// <summary>Acceleration towards world down in metres per second squared (9.81 for real weight).</summary>
    public float Gravity;

    /// <summary>Particles per second emitted during a cycle.</summary>
    public float RateOverTime = 10f;

    /// <summary>Particles emitted at once at set times of each cycle.</summary>
    public List<ParticleBurst> Bursts = new();

    /// <summary>Multiplier of the start size over normalised age [0, 1]; null keeps the start size.</summary>
    public Curve? SizeOverLife;

    /// <summary>Multiplier of the start colour over normalised age [0, 1]; null keeps the start colour.</summary>
    public Gradient? ColorOverLife;

    public SimulationSpace Space = SimulationSpace.Local;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Radius in metres of the sphere or of the cone's base disc.</summary>
    public float Radius = 0.5f;

    /// <summary>Spread of the cone in degrees from its axis (local +z).</summary>
    public float ConeAngle = 25f;

    /// <summary>Size of the box shape in metres.</summary>
    public Vector3 BoxSize = Vector3.One;

    /// <summary>Picture drawn on each particle; null draws a soft round dot.</summary>
    public Texture? Texture;

    /// <summary>Blend additively (glows) instead of with alpha.</summary>
    public bool Additive;

    // ---- Run-time state (per copy) ----------------------------------------------------------------

    [NotCopied] private ParticleState[]? states;
    [NotCopied] private Particle[]? output;
    [NotCopied] private int count;
    [NotCopied] private double cycleTime; // double so a cycle stepped for exactly its duration ends
    [NotCopied] private double emitCarry;
    [NotCopied] private bool emitting;
    [NotCopied] private int outputVersion = -1;
    // The drawn particles are worked out when first read after a simulation step: a run without a window
    // never reads them.
    [NotCopied] private bool outputStale;
    // Made with the component (copies are made as pools fill), not at the first play mid-race.
    [NotCopied] private readonly List<ParticleEffect> family = new(4);
    [NotCopied] internal int SystemIndex = -1;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => (float)cycleTime;

    /// <summary>The live particles in world space, for drawing. Valid until the next animation phase.</summary>
    public ReadOnlySpan<Particle> LiveParticles
    {
        get
        {
            if (output == null || count == 0) return ReadOnlySpan<Particle>.Empty;
            // Local particles follow their node even when it moved after the animation phase.
            if (outputStale || Space == SimulationSpace.Local && IsAttached && outputVersion != Node.Version) BuildOutput();
            return new ReadOnlySpan<Particle>(output, 0, count);
        }
    }

    // ---- Control ----------------------------------------------------------------------------------

    /// <summary>Starts emitting from the beginning of a cycle; live particles stay. An effect that is already
    /// emitting goes on as it is. Does nothing while the object is not live.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        var all = Family();
        for (int i = 0; i < all.Count; i++) all[i].PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (!withChildren) { StopSelf(); return; }
        var all = Family();
        for (int i = 0; i < all.Count; i++) all[i].StopSelf();
    }

    /// <summary>Removes every live particle at once; emission goes on if it was on.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { ClearSelf(); return; }
        var all = Family();
        for (int i = 0; i < all.Count; i++) all[i].ClearSelf();
    }

    private List<ParticleEffect> Family()
    {
        family.Clear();
        if (!IsAttached) return family;
        Owner.GetAllInChildren(false, family);
        if (!family.Contains(this)) family.Insert(0, this);
        return family;
    }

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled || emitting) return;
        EnsureBuffers();
        emitting = true;
        cycleTime = 0.0;
        emitCarry = 0.0;
        ParticleSystem.Of(Runtime).Register(this);
    }

    private void StopSelf()
    {
        emitting = false;
        if (count == 0) Unregister();
    }

    private void ClearSelf()
    {
        count = 0;
        if (!emitting) Unregister();
    }

    private void Unregister()
    {
        if (SystemIndex >= 0 && IsAttached) ParticleSystem.Of(Runtime).Unregister(this);
    }

    protected internal override void OnCreate() => EnsureBuffers();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        emitting = false;
        count = 0;
        Unregister();
    }

    private void EnsureBuffers()
    {
        int cap = Math.Max(1, MaxParticles);
        if (states != null && states.Length == cap) return;
        var s = new ParticleState[cap];
        var o = new Particle[cap];
        count = Math.Min(count, cap);
        if (states != null) Array.Copy(states, s, count);
        states = s;
        output = o;
        outputVersion = -1;
    }

    // ---- Simulation (animation phase) -------------------------------------------------------------

    internal void Simulate(float dt)
    {
        if (states == null || !IsAttached) return;
        if (dt > 0f)
        {
            Age(dt);
            if (emitting) Emit(dt);
        }
        outputStale = true;
    }

    private float ScaleFactor()
    {
        var s = Node.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private void Age(float dt)
    {
        var down = new Vector3(0f, -Gravity, 0f);
        if (Space == SimulationSpace.Local && Gravity != 0f)
        {
            float k = ScaleFactor();
            down = k > 0f ? Node.InverseTransformDirection(down) / k : Vector3.Zero;
        }
        var s = states!;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref s[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                s[i] = s[--count];
                i--;
                continue;
            }
            p.Velocity += down * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private void Emit(float dt)
    {
        double duration = MathF.Max(Duration, 0.01f);
        double remaining = dt;
        // A long frame may cross several short cycles; cap the work so a hitch cannot stall the frame.
        for (int guard = 0; guard < 64 && emitting && remaining > 0f; guard++)
        {
            double start = cycleTime;
            double end = Math.Min(start + remaining, duration);
            if (end <= start && start < duration) break;

            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (burst.Time >= start && burst.Time < end)
                    Spawn(Runtime.Random.Range(burst.MinCount, Math.Max(burst.MinCount, burst.MaxCount) + 1));
            }
            if (RateOverTime > 0f)
            {
                emitCarry += RateOverTime * (end - start);
                int n = (int)emitCarry;
                emitCarry -= n;
                Spawn(n);
            }

            remaining -= end - start;
            cycleTime = end;
            if (cycleTime >= duration)
            {
                if (Loop) cycleTime = 0.0;
                else emitting = false;
            }
        }
    }

    private void Spawn(int n)
    {
        if (n <= 0) return;
        var s = states!;
        var rnd = Runtime.Random;
        bool world = Space == SimulationSpace.World;
        Matrix4x4 m = world ? Node.WorldMatrix : Matrix4x4.Identity;
        Quaternion rot = world ? Node.Rotation : Quaternion.Identity;
        float k = world ? ScaleFactor() : 1f;
        for (int i = 0; i < n && count < s.Length; i++)
        {
            SampleShape(rnd, out var pos, out var dir);
            float speed = StartSpeed.Pick(rnd);
            float life = StartLifetime.Pick(rnd);
            if (!(life > 0f)) continue;
            s[count++] = new ParticleState
            {
                Position = world ? Vector3.Transform(pos, m) : pos,
                Velocity = (world ? Vector3.Transform(dir, rot) : dir) * speed * k,
                Age = 0f,
                Lifetime = life,
                StartSize = StartSize.Pick(rnd) * k,
                StartColor = StartColor.Pick(rnd),
                Rotation = StartRotation.Pick(rnd),
                Spin = AngularVelocity.Pick(rnd),
            };
        }
    }

    private void SampleShape(SharedRandom rnd, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
                dir = RandomDirection(rnd);
                pos = dir * (Radius * MathF.Cbrt(rnd.Value));
                break;
            case EmitterShape.Cone:
            {
                float az = rnd.Range(0f, MathF.PI * 2f);
                float u = MathF.Sqrt(rnd.Value);
                float tilt = ConeAngle * MathX.Deg2Rad * u;
                float r = Radius * u;
                float c = MathF.Cos(az), sn = MathF.Sin(az);
                pos = new Vector3(c * r, sn * r, 0f);
                dir = new Vector3(MathF.Sin(tilt) * c, MathF.Sin(tilt) * sn, MathF.Cos(tilt));
                break;
            }
            case EmitterShape.Box:
                pos = new Vector3((rnd.Value - 0.5f) * BoxSize.X, (rnd.Value - 0.5f) * BoxSize.Y, (rnd.Value - 0.5f) * BoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = RandomDirection(rnd);
                break;
        }
    }

    private static Vector3 RandomDirection(SharedRandom rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float a = rnd.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private void BuildOutput()
    {
        var s = states;
        var o = output;
        if (s == null || o == null) return;
        bool local = Space == SimulationSpace.Local;
        Matrix4x4 m = local ? Node.WorldMatrix : Matrix4x4.Identity;
        float k = local ? ScaleFactor() : 1f;
        var sizeCurve = SizeOverLife;
        var colours = ColorOverLife;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref s[i];
            float life = p.Age / p.Lifetime;
            float size = p.StartSize * k;
            if (sizeCurve != null) size *= sizeCurve.Evaluate(life);
            var colour = colours == null ? p.StartColor : p.StartColor * colours.Evaluate(life);
            o[i] = new Particle(local ? Vector3.Transform(p.Position, m) : p.Position, size, colour, p.Rotation);
        }
        outputVersion = Node.Version;
        outputStale = false;
    }
}
