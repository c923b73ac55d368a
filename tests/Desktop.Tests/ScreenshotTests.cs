namespace PlankRacers.Desktop.Tests;

/// <summary>Real windows under X (Xvfb with Mesa's software GL when no display is set), checked by their screenshots.</summary>
[Collection(WindowTests.Name)]
public class ScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-shot-");

    public ScreenshotTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    private Picture Shoot(string name, int frames, params string[] extra) =>
        display.Shoot(dir, Timeout, name, frames, extra);

    [SkippableFact]
    public void PlainRunWritesAScreenshotOfTheStartScene()
    {
        var pic = Shoot("start.png", 120);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 20, $"only {pic.DistinctColours()} colours: the picture is nearly blank");
        Assert.True(LargestShare(pic) < 0.95, "one colour fills the picture");
    }

    [SkippableFact]
    public void DemoViewShowsSkyLitSceneAndUiTheRightWayUp()
    {
        var pic = Shoot("demo.png", 120, "--view", "demo");
        Assert.True(pic.DistinctColours() > 60, $"only {pic.DistinctColours()} colours: the picture is nearly blank");
        Assert.True(LargestShare(pic) < 0.5, "one colour covers half the picture");

        // Sky at the top, deeper blue than near the horizon.
        var top = pic.At(640, 2);
        var lower = pic.At(640, 120);
        Assert.True(top.B > top.R + 40, $"top of the picture {top} is not sky blue");
        Assert.True(top.R + top.G < lower.R + lower.G, $"no sky gradient: {top} at the top, {lower} lower down");
        // The click button sits at the bottom right (the UI's y axis points up).
        var button = pic.At(1280 - 28 - 225, 720 - 28 - 36); // left of the label
        Assert.True(button.R > 200 && button.B < 90, $"no orange button at the bottom right: {button}");
    }

    [SkippableFact]
    public void LevelOneMenuAndTheCountdownAfterTheAutopilotTapsStart()
    {
        // The loader opens level 1 after 2.1 s (126 frames); the menu is up well before frame 200.
        var menu = Shoot("menu.png", 200, "--level", "1");
        static bool Navy((byte R, byte G, byte B) c) => c.R < 90 && c.G < 100 && c.B > 70 && c.B > c.R + 20;
        static bool StartGreen((byte R, byte G, byte B) c) => c.G > 170 && c.R < 90 && c.B > 80;
        Assert.True(Navy(menu.At(600, 110)), $"no level widget at the top: {menu.At(600, 110)}");
        Assert.True(menu.At(1090, 56).R > 200 && menu.At(1090, 56).B < 80, $"no coin icon at the top right: {menu.At(1090, 56)}");
        Assert.True(StartGreen(menu.At(500, 630)), $"no start control at the bottom: {menu.At(500, 630)}");

        // The autopilot looks at the menu for a moment, taps start, and the countdown runs for 3 s.
        var count = Shoot("countdown.png", 250, "--level", "1", "--autoplay");
        Assert.False(StartGreen(count.At(500, 630)), "the start control is still up after the tap");
        int white = 0;
        for (int y = 130; y < 290; y++)
            for (int x = 560; x < 720; x++)
            {
                var c = count.At(x, y);
                if (c.R > 235 && c.G > 235 && c.B > 235) white++;
            }
        Assert.True(white > 1500, $"no countdown digit in the middle ({white} white pixels)");
        Assert.False(Navy(count.At(600, 110)) && StartGreen(count.At(500, 630)), "the menu is still showing");
    }

    // Share of the picture taken by its most common colour (3 bits a channel).
    private static double LargestShare(Picture pic)
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < pic.Rgba.Length; i += 4)
        {
            int key = (pic.Rgba[i] >> 5) << 6 | (pic.Rgba[i + 1] >> 5) << 3 | pic.Rgba[i + 2] >> 5;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Max() / (double)(pic.Width * pic.Height);
    }

    [SkippableFact]
    public void WorldAxesReachThePictureTheRightWayRoundAndBackFacesAreCulled()
    {
        var pic = Shoot("axes.png", 10, "--view", "axes");
        static bool Red(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;
        static bool Green(byte r, byte g, byte b) => g > 200 && r < 60 && b < 60;
        static bool Yellow(byte r, byte g, byte b) => r > 200 && g > 200 && b < 60;
        static bool Blue(byte r, byte g, byte b) => b > 200 && r < 60 && g < 60;

        var red = pic.Centroid(Red);
        var green = pic.Centroid(Green);
        Assert.True(red.Count > 500, "the cube at +x is missing");
        Assert.True(red.X > pic.Width * 0.6f, $"the cube at +x is drawn at x = {red.X} of {pic.Width}: the picture is mirrored");
        Assert.InRange(red.Y, pic.Height * 0.4f, pic.Height * 0.6f);
        Assert.True(green.Count > 500, "the cube at +y is missing");
        Assert.True(green.Y < pic.Height * 0.4f, $"the cube at +y is drawn at y = {green.Y} of {pic.Height}: the picture is upside down");
        Assert.InRange(green.X, pic.Width * 0.4f, pic.Width * 0.6f);

        // At -x a quad facing the camera must show, and one facing away must not.
        var yellow = pic.Centroid(Yellow);
        Assert.True(yellow.Count > 500, "a quad facing the camera was culled");
        Assert.True(yellow.X < pic.Width * 0.4f, "the quad at -x is not on the left");
        Assert.Equal(0, pic.Centroid(Blue).Count);
    }
}
