using System.Collections.Concurrent;
using Xunit.Abstractions;

namespace PlankRacers.Desktop.Tests;

/// <summary>
/// One race screenshot per environment (a level of each run of five), checked by the colour that
/// fills most of the picture: the water, tinted by the environment's water, sky and light. Each
/// environment's colour must differ clearly from every other's, so the looks are told apart at a glance.
/// </summary>
[Collection(WindowTests.Name)]
public class EnvironmentScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    // One picture per level for the whole class: each case compares its own with its neighbours'.
    private static readonly ConcurrentDictionary<int, ((int R, int G, int B) Colour, float Share, int Colours)> Shots = new();
    private static readonly int[] Levels = { 1, 6, 11, 16, 21 };

    private readonly XDisplay display;
    private readonly ITestOutputHelper output;

    public EnvironmentScreenshotTests(XDisplay display, ITestOutputHelper output) { this.display = display; this.output = output; }

    [SkippableTheory]
    [InlineData(1, "Meadow")]
    [InlineData(6, "Canyon")]
    [InlineData(11, "Glacier")]
    [InlineData(16, "Lagoon")]
    [InlineData(21, "Neon Bay")]
    public void EachEnvironmentFillsTheRaceWithItsOwnColour(int level, string environment)
    {
        var own = Shot(level);
        output.WriteLine($"{environment}: dominant colour {own.Colour} over {own.Share:P0} of the picture, {own.Colours} colours");
        Assert.True(own.Share > 0.12f, $"{environment}: no colour fills the picture ({own.Share:P0})");
        // A finished picture, not a flat test scene: many colours besides the water.
        Assert.True(own.Colours > 300, $"{environment}: only {own.Colours} colours");

        // The next environment's picture is always taken; any others already taken are compared too.
        int next = Levels[(Array.IndexOf(Levels, level) + 1) % Levels.Length];
        Shot(next);
        foreach (var (other, shot) in Shots)
        {
            if (other == level) continue;
            int d = Distance(own.Colour, shot.Colour);
            Assert.True(d > 40 * 40, $"{environment} (level {level}, {own.Colour}) looks like level {other} ({shot.Colour})");
        }
    }

    private ((int R, int G, int B) Colour, float Share, int Colours) Shot(int level) => Shots.GetOrAdd(level, l =>
    {
        var dir = Directory.CreateTempSubdirectory("pr-env-");
        try
        {
            var pic = display.Shoot(dir, Timeout, $"env-{l}.png", 800, "--level", l.ToString(), "--autoplay", "--seed", "3");
            var (colour, share) = Dominant(pic);
            return (colour, share, pic.DistinctColours());
        }
        finally { dir.Delete(true); }
    });

    // The most common colour (in bins of 32 levels a channel) and the share of pixels in its bin; the
    // colour returned is the mean of those pixels.
    private static ((int R, int G, int B) Colour, float Share) Dominant(Picture pic)
    {
        var counts = new Dictionary<int, (int N, long R, long G, long B)>();
        int total = 0;
        for (int y = 0; y < pic.Height; y += 2)
            for (int x = 0; x < pic.Width; x += 2)
            {
                var (r, g, b) = pic.At(x, y);
                int bin = (r >> 5) << 6 | (g >> 5) << 3 | (b >> 5);
                counts.TryGetValue(bin, out var c);
                counts[bin] = (c.N + 1, c.R + r, c.G + g, c.B + b);
                total++;
            }
        var best = counts.Values.MaxBy(c => c.N);
        return (((int)(best.R / best.N), (int)(best.G / best.N), (int)(best.B / best.N)), best.N / (float)total);
    }

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B);
}
