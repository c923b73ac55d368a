namespace PlankRacers.Desktop.Tests;

/// <summary>The first course mid-race under the autopilot, checked by its screenshot.</summary>
[Collection(WindowTests.Name)]
public class RaceScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-race-");

    public RaceScreenshotTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    // Lit or shaded plank wood: warm, clearly redder than green and blue, unlike the tan wall,
    // the green ground and the water.
    private static bool Wood(byte r, byte g, byte b) => r > 100 && r - b > 60 && g < r * 0.82f && g > r * 0.42f && b < g;

    [SkippableFact]
    public void MidRaceTheRacerCarriesALeaningColumnOverItsOwnBridge()
    {
        // A fixed seed gives the same race every run. Frame 1880 is 31.3 s of game time: the autopilot
        // carries the planks of four islands and has just run off its bridge over the water in a bend.
        var pic = display.Shoot(dir, Timeout, "race.png", 1880, "--level", "1", "--autoplay", "--seed", "3");

        // The column stands above the racer in the middle of the picture (the racer alone, without planks,
        // gives about 100 such pixels at its top), the bridge runs down below it.
        var top = WoodIn(pic, 430, 850, 200, 270);
        var bottom = WoodIn(pic, 430, 850, 330, 390);
        var bridge = WoodIn(pic, 430, 850, 430, 620);
        Assert.True(top.Count > 2000 && bottom.Count > 2000, $"no column of planks: {top.Count} wood pixels at its top, {bottom.Count} at its foot");
        Assert.True(bridge.Count > 1500, $"no bridge of laid planks behind the racer: {bridge.Count} wood pixels");
        // In the turn the column bends: its top stands well to one side of its foot.
        Assert.True(MathF.Abs(top.X - bottom.X) > 12f, $"the column does not lean: top at x {top.X:0}, foot at x {bottom.X:0}");
    }

    private static (float X, int Count) WoodIn(Picture pic, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = pic.At(x, y);
                if (!Wood(c.R, c.G, c.B)) continue;
                sum += x;
                n++;
            }
        return (n == 0 ? 0f : (float)(sum / n), n);
    }
}
