/*
 * Measures the per-frame cost of animation and particles without a window. Setup builds one
 * skeleton and one two-layer controller, gives both to every racer, adds the particle effects,
 * then steps the host until things have settled. The benchmark method only steps that same
 * runtime, so poses, particles and timers carry on from one invocation to the next. In each frame
 * a Driver writes its racer's parameters, and these decide which transitions the controller takes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlankRacers.Engine;

namespace PlankRacers.Benchmarks.Animation;

/// <summary>
/// The animation phase of a race: 30 racer animators (a ten-bone skeleton, a running loop with root motion off,
/// parameters written every frame, a state behaviour) and 20 looping particle effects of 64 particles each, stepped
/// headless. Figures are per frame; the goal is no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class AnimationFrameBenchmark
{
    /// <summary>
    /// Serves as both the loop count and OperationsPerInvoke; the two must stay equal or the
    /// per-frame figures come out wrong.
    /// </summary>
    private const int Frames = 1000;
    private HeadlessHost host = null!;
    private readonly List<Animator> animators = new();

    private sealed class Counter : StateBehaviour
    {
        public float Last;
        public override void OnStateUpdate(Animator animator, AnimatorState state, float normalisedTime) => Last = normalisedTime;
    }

    /// <summary>Writes the racer's parameters every frame, as the racer's own frame hook does.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first OnFrame, which dereferences it unchecked; Setup does
        /// so in the Add callback.
        /// </summary>
        public Animator? Anim;
        private float t;
        protected internal override void OnFrame()
        {
            t += Time.DeltaTime;
            Anim!.SetBool("IsRunning", true);
            Anim.SetBool("IsOnGround", true);
            // True in the second half of every two seconds: t = 0.5 gives false, t = 1.5 gives
            // true. The Arms layer therefore keeps blending between Free and Carry during
            // measurement.
            Anim.SetBool("HasStack", t % 2f > 1f);
            // Swings between 0.5 and 1.5.
            Anim.SetFloat("MoveSpeed", 1f + 0.5f * MathF.Sin(t));
        }
    }

    [Params(30)]
    public int Animators;

    [Params(20)]
    public int Effects;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Log.ToConsole = false;
        var rt = host.Runtime;

        var skeleton = new Skeleton("racer");
        skeleton.AddBone("Hips");
        skeleton.AddBone("Spine", "Hips", new Vector3(0, 0.3f, 0));
        skeleton.AddBone(Skeleton.Head, "Spine", new Vector3(0, 0.4f, 0));
        foreach (var side in new[] { "L", "R" })
        {
            skeleton.AddBone("Arm" + side, "Spine", new Vector3(side == "L" ? -0.2f : 0.2f, 0.3f, 0));
            skeleton.AddBone("Hand" + side, "Arm" + side, new Vector3(0, -0.3f, 0));
            skeleton.AddBone("Leg" + side, "Hips", new Vector3(side == "L" ? -0.1f : 0.1f, 0, 0));
        }
        skeleton.AddBone("Plank", "Spine");

        // Opposite limbs swing together: at t = 0.25 the sine is 1, so LegL and ArmR turn 35 while
        // LegR and ArmL turn -35. The absolute value lifts the hips twice per cycle, at t = 0.25
        // and 0.75.
        var run = new MotionClip("run", 0.6f, (p, t) =>
        {
            float a = MathF.Sin(t * MathF.PI * 2f) * 35f;
            p.Rotate("LegL", new Vector3(a, 0, 0));
            p.Rotate("LegR", new Vector3(-a, 0, 0));
            p.Rotate("ArmL", new Vector3(-a, 0, 0));
            p.Rotate("ArmR", new Vector3(a, 0, 0));
            p.Offset("Hips", new Vector3(0, MathF.Abs(MathF.Sin(t * MathF.PI * 2f)) * 0.05f, 0));
        });
        // Ignores time and holds both arms in a fixed pose.
        var carry = new MotionClip("carry", 1f, (p, _) =>
        {
            p.Rotate("ArmL", new Vector3(-80f, 0, 0));
            p.Rotate("ArmR", new Vector3(-80f, 0, 0));
        });
        var controller = new AnimatorController("racer")
            .AddBool("HasStack").AddBool("IsOnGround").AddBool("IsRunning").AddFloat("MoveSpeed", 1f)
            .AddTrigger("Drop").AddTrigger("ClimbPose");
        var body = controller.AddLayer("Base");
        var idle = body.AddState("Idle", new MotionClip("idle", 2f), loop: true);
        var running = body.AddState("Run", run, loop: true).AddBehaviour<Counter>();
        // Driver holds IsRunning true, so the base layer goes to Run and stays there, which keeps
        // Counter's hook in the measured work.
        idle.AddTransition(running).If("IsRunning").Blend(0.1f);
        running.AddTransition(idle).IfNot("IsRunning").Blend(0.1f);
        var arms = controller.AddLayer("Arms");
        var free = arms.AddState("Free");
        var holding = arms.AddState("Carry", carry, loop: true);
        free.AddTransition(holding).If("HasStack").Blend(0.2f);
        holding.AddTransition(free).IfNot("HasStack").Blend(0.2f);

        for (int i = 0; i < Animators; i++)
        {
            var racer = new SceneObject(rt, "racer" + i);
            racer.Node.Position = new Vector3(i * 2f, 0, 0);
            var anim = racer.Add<Animator>();
            anim.Skeleton = skeleton;
            anim.Controller = controller;
            racer.Add<Driver>(d => d.Anim = anim);
            animators.Add(anim);
        }

        for (int i = 0; i < Effects; i++)
        {
            var obj = new SceneObject(rt, "trail" + i);
            obj.Add<ParticleEffect>(e =>
            {
                e.Loop = true;
                e.Duration = 1f;
                // At 40 a second and lives of 1 to 1.5 s, emission alone sustains 40 to 60
                // particles; bursts push that towards the cap of 64.
                e.RateOverTime = 40f;
                e.MaxParticles = 64;
                e.StartLifetime = new FloatRange(1f, 1.5f);
                e.StartSize = new FloatRange(0.2f, 0.4f);
                e.StartColor = new ColorRange(Color.White, Color.Yellow);
                e.Gravity = 2f;
                // Alternates the two simulation spaces, ten effects each at 20. The lambda
                // captures the shared loop variable, so it must run before i advances.
                e.Space = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                e.SizeOverLife = Curve.EaseInOut(0f, 1f, 1f, 0f);
                e.ColorOverLife = Gradient.FadeOut(Color.White);
                e.Bursts.Add(new ParticleBurst(0f, 5, 10));
            });
        }
        // At 1/60 s a frame this is 4 s, longer than any particle's life and two full HasStack
        // periods, so both arm transitions have already run.
        host.Step(240); // buffers full, states settled
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Runs a thousand frames; figures are per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        var rt = host.Runtime;
        for (int i = 0; i < Frames; i++) rt.Step(HeadlessHost.FrameSeconds);
    }
}
