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
        // A fixed seed gives the same race every run. Frames 1400 to 1700 of level 5 find the autopilot
        // carrying about 40 planks over its own bridge in a bend; 1550 is the middle of that stretch.
        var pic = display.Shoot(dir, Timeout, "race.png", 1550, "--level", "5", "--autoplay", "--seed", "3");
        var player = pic.Shot.Racer("Player");
        Assert.True(player.GetProperty("planks").GetInt32() > 30, $"the racer carries only {player.GetProperty("planks")} planks");
        (int X, int Y) At(string point) => (player.GetProperty(point).GetProperty("x").GetInt32(), player.GetProperty(point).GetProperty("y").GetInt32());
        var feet = At("feet");
        var top = At("columnTop");

        // The column stands above the racer, its top in the picture (the racer alone, without planks,
        // gives about 100 such pixels at its top); the bridge of laid planks runs down behind the racer.
        Assert.True(top.Y > 0 && top.Y < feet.Y - 100, $"the column's top at {top} is not above the racer at {feet}");
        var atTop = WoodIn(pic, top.X - 70, top.X + 70, top.Y, top.Y + 40);
        var (midX, midY) = (feet.X + (top.X - feet.X) / 2, feet.Y + (top.Y - feet.Y) / 2);
        var atMiddle = WoodIn(pic, midX - 70, midX + 70, midY - 20, midY + 20);
        var bridge = WoodIn(pic, feet.X - 200, feet.X + 200, feet.Y + 10, Math.Min(pic.Height, feet.Y + 200));
        Assert.True(atTop.Count > 600 && atMiddle.Count > 600, $"no column of planks: {atTop.Count} wood pixels at its top, {atMiddle.Count} half-way down");
        Assert.True(bridge.Count > 1500, $"no bridge of laid planks behind the racer: {bridge.Count} wood pixels");
        // In the turn the column bends: its top stands well to one side of its foot.
        Assert.True(Math.Abs(top.X - feet.X) > 12, $"the column does not lean: top at x {top.X}, foot at x {feet.X}");
        Assert.True(MathF.Abs(atTop.X - atMiddle.X) > 4f, $"the drawn column does not lean: top at x {atTop.X:0}, middle at x {atMiddle.X:0}");
    }

    // The winner runs on over the bonus row: the stands' moment comes on level 1 and finds the player
    // first, past the first stands and in the picture.
    [SkippableFact]
    public void TheWinnerRunsOverTheMultiplierStands()
    {
        var pic = display.Shoot(dir, Timeout, "stands.png", 5000, "--level", "1", "--autoplay", "--seed", "3", "--screenshot-when", "stands");
        var player = pic.Shot.Racer("Player");
        Assert.Equal(1, player.GetProperty("placement").GetInt32());
        Assert.True(player.GetProperty("toFinish").GetSingle() > ShotMoments.StandsAfter, $"the winner is only {player.GetProperty("toFinish")} past the finish");
        var feet = player.GetProperty("feet");
        Assert.True(feet.GetProperty("inFront").GetBoolean());
        int x = feet.GetProperty("x").GetInt32(), y = feet.GetProperty("y").GetInt32();
        Assert.True(x > 0 && x < pic.Width && y > 0 && y < pic.Height, $"the winner's feet at ({x}, {y}) are off the picture");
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
