/*
 * Checks the life of particle effects: emission, lifetime, play and stop, copying, hiding,
 * simulation space and the look of each particle. Most tests build on Splash, whose burst gives an
 * exact particle count, and override what they examine. The usual course is to call Play, step one
 * frame so that the burst comes out, step on for a stretch of time and read the counts. An effect
 * is listed in the host's ParticleSystem while it plays and leaves the list once it has finished
 * or is hidden.
 */
using System.Numerics;
using PlankRacers.Engine.Tests.Animation;

namespace PlankRacers.Engine.Tests.Particles;

public class ParticleEffectTests
{
    /// <summary>A splash-like effect: one burst at the start, no continuous emission, particles that live 0.5 s.</summary>
    private static ParticleEffect Splash(SceneObject obj, int burst = 12) => obj.Add<ParticleEffect>(e =>
    {
        // With this off, particles appear only after a test calls Play, so the test knows their
        // age.
        e.PlayOnEnable = false;
        e.Duration = 0.2f;
        e.RateOverTime = 0f;
        e.Bursts.Add(new ParticleBurst(0f, burst));
        e.StartLifetime = 0.5f;
        e.StartSpeed = new FloatRange(1f, 3f);
        e.Shape = EmitterShape.Sphere;
    });

    private static SceneObject Obj(HeadlessHost host, string name = "fx", Node? parent = null) => new(host.Runtime, name, parent);

    [Fact]
    public void ABurstEmitsItsCountWhichLiveTheirLifetimeAndThenTheEffectIsDone()
    {
        using var host = AnimTestHost.Make();
        var fx = Splash(Obj(host));
        var system = ParticleSystem.Of(host.Runtime);
        Assert.False(fx.IsPlaying);

        fx.Play();
        host.Step();
        Assert.Equal(12, fx.ParticleCount);
        Assert.Equal(12, fx.LiveParticles.Length);
        Assert.Contains(fx, system.Effects);

        // About 0.4 s in, the 0.2 s cycle has ended but the 0.5 s lifetime has not; the next 0.15
        // s goes past that as well.
        host.StepSeconds(0.4f);
        Assert.Equal(12, fx.ParticleCount);
        Assert.False(fx.IsEmitting); // the 0.2 s cycle is over...
        Assert.True(fx.IsPlaying);   // ...but its particles are alive
        host.StepSeconds(0.15f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.True(fx.LiveParticles.IsEmpty);
        Assert.DoesNotContain(fx, system.Effects);
    }

    [Theory]
    [InlineData(false, 12)] // at a tenth of the speed 0.6 s of frames is 0.06 s of the particles' 0.5 s life
    [InlineData(true, 0)]   // on real time they have lived it out
    public void AnEffectOnRealTimePlaysAtFullSpeedInASlowedGame(bool unscaled, int alive)
    {
        using var host = AnimTestHost.Make();
        var fx = Splash(Obj(host));
        fx.UnscaledTime = unscaled;
        // The burst is due at time 0, so the first frame emits all 12 at either speed; only their
        // ageing afterwards differs.
        host.Runtime.Time.TimeScale = 0.1f;
        fx.Play();
        host.Step();
        Assert.Equal(12, fx.ParticleCount);
        host.StepSeconds(0.6f);
        Assert.Equal(alive, fx.ParticleCount);
    }

    [Fact]
    public void RateOverTimeEmitsRateTimesDurationAndStopLetsLiveParticlesFinish()
    {
        using var host = AnimTestHost.Make();
        var fx = Obj(host).Add<ParticleEffect>(e =>
        {
            e.PlayOnEnable = true;
            e.Duration = 1f;
            e.RateOverTime = 30f;
            e.StartLifetime = 5f;
            // Above the 45 particles this test reaches, so the limit does not affect the counts.
            e.MaxParticles = 100;
        });
        host.StepSeconds(1f);
        Assert.Equal(30, fx.ParticleCount);
        Assert.False(fx.IsEmitting);

        fx.Loop = true;
        fx.Play(); // starts a new cycle
        // Half a second at 30 per second adds 15 to the 30 still alive, which makes 45.
        host.StepSeconds(0.5f);
        Assert.Equal(45, fx.ParticleCount);
        fx.Stop();
        host.StepSeconds(1f);
        Assert.Equal(45, fx.ParticleCount); // no new ones, none dead yet
        Assert.True(fx.IsPlaying);
        // The last particles were born about 1.5 s in and live 5 s, so they die near 6.5 s; this
        // step ends at 6.6 s.
        host.StepSeconds(4.1f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void PlayAndStopReachChildEffectsUnlessToldNotTo()
    {
        using var host = AnimTestHost.Make();
        var parent = Obj(host, "stand");
        // Parent and child have different burst sizes, so a count also tells which effect it came
        // from.
        var fx = Splash(parent, 3);
        var child = Splash(Obj(host, "sparks", parent.Node), 5);

        fx.Play(withChildren: false);
        host.Step();
        Assert.Equal((3, 0), (fx.ParticleCount, child.ParticleCount));

        // Removes the three particles of the first round, which would otherwise still be alive and
        // be counted with the new burst.
        fx.Clear();
        fx.Stop();
        fx.Play();
        host.Step();
        Assert.Equal((3, 5), (fx.ParticleCount, child.ParticleCount));
        fx.Clear();
        // Clear was called on the parent alone, yet it empties the child too.
        Assert.Equal((0, 0), (fx.ParticleCount, child.ParticleCount));
    }

    [Fact]
    public void CopiesPlayIndependentlyAndAStoppedCopyReplaysInTheSameBuffer()
    {
        using var host = AnimTestHost.Make();
        var template = SceneObject.CreateTemplate("Splash", host.Runtime);
        Splash(template, 8);
        var a = SceneObject.Copy(template).Get<ParticleEffect>()!;
        var b = SceneObject.Copy(template).Get<ParticleEffect>()!;

        a.Play();
        host.Step();
        Assert.Equal((8, 0), (a.ParticleCount, b.ParticleCount));
        host.StepSeconds(0.2f);
        b.Play();
        host.Step();
        Assert.Equal((8, 8), (a.ParticleCount, b.ParticleCount));
        // The particles of a are now just over 0.5 s old and gone, while those of b, played 0.2 s
        // later, are only about 0.3 s old.
        host.StepSeconds(0.3f);
        Assert.Equal((0, 8), (a.ParticleCount, b.ParticleCount));

        // A finished pooled copy is played again (at another size, as pools do) without re-creating it.
        a.Stop();
        a.Node.LocalScale = new Vector3(3.5f);
        a.Play();
        host.Step();
        // Assert.All passes on an empty list, so the count has to be checked before the sizes.
        Assert.Equal(8, a.ParticleCount);
        // Splash sets no start size, so 0.3 is the effect's default; the node's scale multiplies
        // it to 1.05.
        Assert.All(a.LiveParticles.ToArray(), p => Assert.Equal(0.3f * 3.5f, p.Size, 3));
    }

    [Fact]
    public void HidingAnEffectClearsItAndShowingItPlaysItWhenSetTo()
    {
        using var host = AnimTestHost.Make();
        var fx = Splash(Obj(host));
        // Set after the effect was added, so it first matters when the object is shown again
        // below.
        fx.PlayOnEnable = true;
        fx.Play();
        host.Step();
        fx.Owner.SetActive(false);
        Assert.False(fx.IsPlaying);
        Assert.DoesNotContain(fx, ParticleSystem.Of(host.Runtime).Effects);
        fx.Owner.SetActive(true);
        host.Step();
        // No Play call is needed after showing. A count of 12 and not 24 proves that the burst
        // from before hiding is gone.
        Assert.Equal(12, fx.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void LocalParticlesMoveWithTheirNodeAndWorldParticlesStayBehind(SimulationSpace space, float expectedX)
    {
        using var host = AnimTestHost.Make();
        var fx = Splash(Obj(host));
        fx.Space = space;
        // With no speed and a point shape the particles stay where they were born, so X depends on
        // the node's move alone.
        fx.StartSpeed = 0f;
        fx.Shape = EmitterShape.Point;
        fx.Play();
        host.Step();
        fx.Node.Position = new Vector3(5f, 0f, 0f); // moved after the animation phase, before drawing
        // Positions read in world coordinates in both spaces: a local particle reports the node's
        // new X of 5 without another step.
        Assert.All(fx.LiveParticles.ToArray(), p => Assert.Equal(expectedX, p.Position.X, 3));
    }

    [Fact]
    public void GravitySpeedShapeAndLifeCurvesShapeEachParticle()
    {
        using var host = AnimTestHost.Make();
        var node = Obj(host).Node;
        node.Rotation = MathX.Euler(-90f, 0f, 0f); // cone axis (+z) turned to point up
        var fx = Splash(node.Owner, 20);
        fx.Shape = EmitterShape.Cone;
        // Zero radius and zero angle shrink the cone to its axis, so no particle should drift
        // sideways.
        fx.Radius = 0f;
        fx.ConeAngle = 0f;
        fx.StartSpeed = 4f;
        fx.Gravity = 10f;
        fx.StartLifetime = 1f;
        fx.Space = SimulationSpace.World;
        fx.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
        fx.ColorOverLife = Gradient.FadeOut(Color.White);
        fx.StartColor = new ColorRange(Color.Red, Color.Blue);
        fx.Play();
        host.Step();
        // Half of the 1 s life: the height is about 4 × 0.5 - 5 × 0.25 = 0.75, and the default
        // size of 0.3 has shrunk to 0.15.
        host.StepSeconds(0.5f);

        foreach (var p in fx.LiveParticles)
        {
            // Straight up at 4 m/s against 10 m/s²: about 4t - 5t² (stepped per frame, so a little off).
            Assert.InRange(p.Position.Y, 0.65f, 0.85f);
            Assert.InRange(MathF.Abs(p.Position.X) + MathF.Abs(p.Position.Z), 0f, 1e-3f);
            Assert.InRange(p.Size, 0.13f, 0.17f);         // half the start size at half life
            Assert.InRange(p.Color.A, 0.45f, 0.55f);       // half faded
            Assert.Equal(0f, p.Color.G, 4);                // a blend of red and blue
            // Each particle takes one blend of the two colours, so red and blue add up to 1
            // wherever in the range it falls.
            Assert.Equal(1f, p.Color.R + p.Color.B * 1f, 3);
        }
        // The checks in the loop would pass with no particles at all; this count shows that all 20
        // were examined.
        Assert.Equal(20, fx.ParticleCount);
    }
}
