using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Art;

/// <summary>
/// The particle effects' looks: the dash trail, the push smoke, the water splash, the dust puff of a
/// laid plank and the confetti of the multiplier stands. Each configures a <see cref="ParticleEffect"/>.
/// Particles draw their start values from the game's shared random generator, so the racers' effects
/// keep one layer, fixed counts and no more random ranges than they need: a look change then leaves
/// the races of a seed as they were.
/// </summary>
public static class Effects
{
    /// <summary>A paper strip, so spinning confetti reads as flat pieces rather than dots.</summary>
    private static readonly Lazy<Texture> Strip = new(() =>
        new Texture("Confetti strip", 16, 16) { Repeat = false }.Fill((u, v) =>
            new Color(1, 1, 1, Paint.Inside(0.32f - MathF.Abs(u - 0.5f), 0.06f) * Paint.Inside(0.2f - MathF.Abs(v - 0.5f), 0.06f))));

    /// <summary>The boost trail: a stream of glowing specks behind the racer, warm white to cyan, in world space.</summary>
    public static void DashTrail(ParticleEffect p)
    {
        p.PlayOnEnable = false; p.Loop = true; p.Duration = 1f; p.RateOverTime = 40f; p.MaxParticles = 48;
        p.Space = SimulationSpace.World; p.Shape = EmitterShape.Cone; p.Radius = 0.22f; p.ConeAngle = 12f;
        p.StartLifetime = new FloatRange(0.3f, 0.5f); p.StartSpeed = new FloatRange(0.6f, 1.6f);
        p.StartSize = new FloatRange(0.16f, 0.3f);
        p.StartColor = new ColorRange(Color.FromHex("#FFF6C8"), Color.FromHex("#A8F4FF"));
        p.ColorOverLife = new Gradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.35f, Color.FromHex("#9FE8FF")),
            new GradientKey(1f, Color.FromHex("#3A7BFF").WithAlpha(0f)));
        p.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.1f);
        p.Additive = true;
    }

    /// <summary>The puff of a push: soft white smoke that swells, rises a little and fades.</summary>
    public static void PushSmoke(ParticleEffect p)
    {
        p.PlayOnEnable = false; p.Loop = false; p.Duration = 0.5f; p.RateOverTime = 0f; p.MaxParticles = 24;
        p.Bursts.Add(new ParticleBurst(0f, 16)); p.Shape = EmitterShape.Sphere; p.Radius = 0.3f;
        p.StartLifetime = new FloatRange(0.45f, 0.8f); p.StartSpeed = new FloatRange(1f, 2.6f); p.Gravity = -0.8f;
        p.StartSize = new FloatRange(0.35f, 0.55f);
        p.StartColor = new ColorRange(Color.FromHex("#FFFFFF"), Color.FromHex("#D6D2CC"));
        p.ColorOverLife = new Gradient(
            new GradientKey(0f, Color.White.WithAlpha(0.95f)),
            new GradientKey(0.6f, Color.FromHex("#E8E8E8").WithAlpha(0.6f)),
            new GradientKey(1f, Color.FromHex("#C8C8C8").WithAlpha(0f)));
        p.SizeOverLife = new Curve(new CurveKey(0f, 0.5f, 0f, 2.5f), new CurveKey(1f, 1.6f, 0.3f, 0f));
        p.Space = SimulationSpace.World;
    }

    /// <summary>The splash of a racer falling in: a crown of droplets, white at first and bluer as they
    /// fall back and fade.</summary>
    public static void Splash(ParticleEffect p)
    {
        p.PlayOnEnable = false; p.Loop = false; p.Duration = 0.6f; p.RateOverTime = 0f; p.MaxParticles = 40;
        p.Bursts.Add(new ParticleBurst(0f, 30)); p.Shape = EmitterShape.Cone; p.Radius = 0.25f; p.ConeAngle = 28f;
        p.StartLifetime = new FloatRange(0.55f, 0.95f); p.StartSpeed = new FloatRange(3f, 6f); p.Gravity = 11f;
        p.StartSize = new FloatRange(0.1f, 0.2f);
        p.StartColor = new ColorRange(Color.White, Color.FromHex("#B8ECFF"));
        p.ColorOverLife = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, Color.FromHex("#D8F4FF").WithAlpha(0.9f)), new GradientKey(1f, Color.FromHex("#A8E2FF").WithAlpha(0f)));
        p.SizeOverLife = new Curve(new CurveKey(0f, 1.4f, 0f, -1f), new CurveKey(1f, 0.6f, -0.5f, 0f));
        p.Space = SimulationSpace.World;
    }

    /// <summary>The puff under a freshly laid plank: fine tan dust thrown out sideways that hangs and fades.</summary>
    public static void DustPuff(ParticleEffect p)
    {
        p.PlayOnEnable = false; p.Loop = false; p.Duration = 0.3f; p.RateOverTime = 0f; p.MaxParticles = 12;
        p.Bursts.Add(new ParticleBurst(0f, 6)); p.Shape = EmitterShape.Cone; p.Radius = 0.45f; p.ConeAngle = 75f;
        p.StartLifetime = new FloatRange(0.3f, 0.55f); p.StartSpeed = new FloatRange(0.7f, 1.6f); p.Gravity = -0.3f;
        p.StartSize = new FloatRange(0.14f, 0.26f);
        p.StartColor = new ColorRange(Color.FromHex("#FFF4DE"), Color.FromHex("#E8D3AE"));
        p.ColorOverLife = new Gradient(new GradientKey(0f, Color.White.WithAlpha(0.9f)), new GradientKey(1f, Color.White.WithAlpha(0f)));
        p.SizeOverLife = new Curve(new CurveKey(0f, 0.6f, 0f, 1.5f), new CurveKey(1f, 1.3f, 0.2f, 0f));
    }

    /// <summary>
    /// Confetti shot up from a stand when a racer reaches it: spinning paper strips in gold, pink, cyan
    /// and green that flutter down. Made as a child of <paramref name="parent"/> at
    /// <paramref name="localPosition"/>, spread over a stand <paramref name="width"/> metres wide; play it
    /// with <see cref="ParticleEffect.Play"/> (the colours are child effects and play with it); 40 pieces
    /// in all, as many as a single burst of a stand would throw.
    /// </summary>
    public static ParticleEffect Confetti(Runtime rt, Node parent, Vector3 localPosition, float width)
    {
        var at = new SceneObject(rt, "Confetti", parent);
        at.Node.LocalPosition = localPosition;
        // Points the cone's axis (local +z) straight up.
        at.Node.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        (string A, string B)[] colours = { ("#FFD54F", "#FFB300"), ("#FF5E8A", "#FF8FB1"), ("#4FD8FF", "#7C9CFF"), ("#7BE07B", "#C6F36B") };
        ParticleEffect? first = null;
        for (int i = 0; i < colours.Length; i++)
        {
            var host = i == 0 ? at : new SceneObject(rt, "Confetti " + i, at.Node);
            var (a, b) = colours[i];
            var effect = host.Add<ParticleEffect>(p =>
            {
                p.PlayOnEnable = false; p.Loop = false; p.Duration = 0.8f; p.RateOverTime = 0f; p.MaxParticles = 16;
                p.Bursts.Add(new ParticleBurst(0f, 10)); p.Shape = EmitterShape.Cone; p.Radius = width * 0.3f; p.ConeAngle = 30f;
                p.StartLifetime = new FloatRange(1.1f, 1.6f); p.StartSpeed = new FloatRange(4.5f, 7.5f); p.Gravity = 6f;
                p.StartSize = new FloatRange(0.16f, 0.24f);
                p.StartRotation = new FloatRange(0f, 360f); p.AngularVelocity = new FloatRange(-540f, 540f);
                p.StartColor = new ColorRange(Color.FromHex(a), Color.FromHex(b));
                p.ColorOverLife = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.8f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
                p.Texture = Strip.Value;
                p.Space = SimulationSpace.World;
            });
            Palettes.Confetti(effect, i);
            first ??= effect;
        }
        return first!;
    }
}
