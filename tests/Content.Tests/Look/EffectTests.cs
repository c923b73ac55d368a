/*
 * Checks particle effects in two ways. Confetti is played on a headless host and its live
 * particles are read back as time is stepped; the racer, splash and plank effects are only
 * inspected as the assets built them. Both tests reach an effect's layers through its owner's
 * children search, which counts the effect itself as one layer.
 */
using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;

namespace PlankRacers.Content.Tests.Look;

[Collection("Game")]
public sealed class EffectTests
{
    [Fact]
    public void ConfettiShootsUpInFourColoursAndFlutterDown()
    {
        using var host = new HeadlessHost();
        var stand = new SceneObject(host.Runtime, "Stand");
        stand.Node.Position = new Vector3(0, 2, 0);
        var confetti = Effects.Confetti(host.Runtime, stand.Node, new Vector3(0, 0.5f, 0), 3f);
        host.Step();
        Assert.False(confetti.IsPlaying);

        confetti.Play();
        host.Step(6);
        var family = confetti.Owner.GetAllInChildren<ParticleEffect>();
        Assert.Equal(4, family.Count);
        Assert.All(family, e => Assert.Equal(10, e.ParticleCount));
        // Each colour layer has its own hue: gold, pink, blue, green.
        var hues = family.Select(e => e.LiveParticles[0].Color).ToList();
        for (int i = 0; i < hues.Count; i++)
            for (int j = i + 1; j < hues.Count; j++)
                Assert.True(MathF.Abs(hues[i].R - hues[j].R) + MathF.Abs(hues[i].G - hues[j].G) + MathF.Abs(hues[i].B - hues[j].B) > 0.3f);
        // The mean runs over the particles of all four layers together, and Average throws on an
        // empty sequence, so some must still be alive at each call.
        float Height() => family.SelectMany(e => e.LiveParticles.ToArray()).Average(p => p.Position.Y);
        float early = Height();
        // The stand is at Y 2 and the offset adds 0.5, so the confetti starts at 2.5 and must
        // already be above that after six steps.
        Assert.True(early > 2.5f);
        host.StepSeconds(0.4f);
        float top = Height();
        Assert.True(top > early + 0.8f, $"confetti rose from {early:0.00} only to {top:0.00}");
        host.StepSeconds(2f);
        Assert.False(confetti.IsPlaying);
    }

    [Fact]
    public void ARacersEffectsKeepOneLayerSoTheirLooksNeverShiftARace()
    {
        // Particles draw from the game's shared random generator: an extra layer on an effect that plays
        // in races would change every later draw of the seed, and with it the rivals' races.
        using var host = new HeadlessHost();
        var assets = new ContentAssets(host.Runtime);
        var racer = assets.PlayerTemplate;
        foreach (var effect in new[] { racer.DashPS!, racer.SmokePS!, assets.SplashTemplate.Particle!, assets.PlankTemplate.DropPs! })
        {
            // Inactive children are searched too, so a switched-off extra layer also fails here.
            Assert.Single(effect.Owner.GetAllInChildren<ParticleEffect>(includeInactive: true));
            Assert.All(effect.Bursts, b => Assert.Equal(b.MinCount, b.MaxCount));
            Assert.NotNull(effect.ColorOverLife);
        }
        Assert.True(racer.DashPS!.Additive && racer.DashPS.Loop);
    }
}
