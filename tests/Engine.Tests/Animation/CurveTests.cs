/*
 * Checks curve evaluation, key editing, the copying of curves with their objects, and gradients.
 * Named builds each curve from a string because attribute arguments must be constants, so a theory
 * row can carry a name but not a Curve. Only the copy test needs a host, since it sends a template
 * through SceneObject.Copy.
 */
namespace PlankRacers.Engine.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// A key's third argument is the slope arriving at it and the fourth the slope leaving it. An
    /// infinite leaving slope holds the value up to the next key, so "step" is still 1 at 0.99 and
    /// becomes 3 at 1.
    /// </summary>
    private static Curve Named(string name) => name switch
    {
        // Added out of order on purpose: keys are kept sorted by time.
        "flat" => new Curve(new CurveKey(1f, 10f), new CurveKey(0f, 0f), new CurveKey(2f, 4f)),
        "linear" => Curve.Linear(0f, 1f, 2f, 5f),
        "constant" => Curve.Constant(0f, 1f, 0.7f),
        "ease" => Curve.EaseInOut(0f, 0f, 1f, 1f),
        "step" => new Curve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 3f)),
        "sloped" => new Curve(new CurveKey(0f, 0f, 0f, 4f), new CurveKey(1f, 0f, -4f, 0f)),
        "empty" => new Curve(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Between flat keys the share of the way is 3s² - 2s³: at s = 0.25 it is 0.15625, which times
    /// 10 gives 1.5625. In "sloped" both end values are 0, so the slopes alone make the middle: 4 ×
    /// 0.125 + 4 × 0.125 = 1.
    /// </summary>
    [Theory]
    [InlineData("flat", 0f, 0f)]        // at keys
    [InlineData("flat", 1f, 10f)]
    [InlineData("flat", 2f, 4f)]
    [InlineData("flat", 0.5f, 5f)]      // between keys, flat tangents: smooth step
    [InlineData("flat", 0.25f, 1.5625f)]
    [InlineData("flat", 1.5f, 7f)]
    [InlineData("flat", -3f, 0f)]       // clamped outside
    [InlineData("flat", 9f, 4f)]
    [InlineData("linear", 0.5f, 2f)]
    [InlineData("linear", 1.5f, 4f)]
    [InlineData("linear", 3f, 5f)]
    [InlineData("constant", 0.4f, 0.7f)]
    [InlineData("constant", 5f, 0.7f)]
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("step", 0.99f, 1f)]
    [InlineData("step", 1f, 3f)]
    [InlineData("sloped", 0.5f, 1f)]    // tangents bulge the curve between equal keys
    [InlineData("empty", 0.5f, 0f)]
    public void EvaluateHitsKeysInterpolatesBetweenThemAndClampsOutside(string curve, float t, float expected)
    {
        Assert.Equal(expected, Named(curve).Evaluate(t), 4);
    }

    [Fact]
    public void EditingKeysKeepsTimeOrderAndReplacesAKeyAtTheSameTime()
    {
        var c = new Curve();
        c.AddKey(1f, 1f);
        // AddKey returns the index the key landed on; time 0 sorts before time 1.
        Assert.Equal(0, c.AddKey(0f, 5f));
        c.AddKey(1f, 2f);
        Assert.Equal(2, c.Count);
        Assert.Equal(2f, c.Evaluate(1f));
        // Moving the first key from time 0 to 2 takes it past the key at 1, so its index becomes
        // 1.
        Assert.Equal(1, c.MoveKey(0, new CurveKey(2f, 8f)));
        Assert.Equal(new[] { 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Throws<ArgumentException>(() => c.AddKey(float.NaN, 1f));
    }

    private sealed class Difficulty : Behaviour
    {
        public Curve StacksCurve = Curve.Linear(0f, 2f, 1f, 10f);
    }

    [Fact]
    public void EachCopyOfAnObjectGetsItsOwnCurve()
    {
        using var host = AnimTestHost.Make();
        var template = SceneObject.CreateTemplate("ai", host.Runtime);
        var original = template.Add<Difficulty>();
        var copy = SceneObject.Copy(template).Get<Difficulty>()!;
        copy.StacksCurve.AddKey(0.5f, 100f);
        Assert.NotSame(original.StacksCurve, copy.StacksCurve);
        // Halfway from 2 to 10 is 6; a curve shared with the copy would give 100 here.
        Assert.Equal(6f, original.StacksCurve.Evaluate(0.5f), 4);
        Assert.Equal(100f, copy.StacksCurve.Evaluate(0.5f), 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(0.75f, 0.25f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void GradientBlendsBetweenStopsAndHoldsOutside(float t, float grey, float alpha)
    {
        var g = Gradient.Blend(Color.White, Color.Black);
        var c = g.Evaluate(t);
        Assert.Equal(grey, c.R, 4);
        Assert.Equal(alpha, c.A, 4);
        Assert.Equal(0.25f, Gradient.FadeOut(Color.Red).Evaluate(0.75f).A, 4);
    }
}
