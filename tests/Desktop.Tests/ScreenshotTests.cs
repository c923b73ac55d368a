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
        var button = pic.Shot.Widget("Click button");
        Assert.True(button.X > 640 && button.Y > 360, $"the click button {button} is not at the bottom right");
        Assert.True(pic.Share(new Box(button.X + 6, button.Y + 6, 20, button.H - 12), (r, g, b) => r > 200 && b < 90) > 0.8, $"no orange button at {button}");
    }

    [SkippableFact]
    public void LevelOneMenuAndTheCountdownAfterTheAutopilotTapsStart()
    {
        // The loader opens level 1 after 2.1 s (126 frames); the menu is up well before frame 200.
        var menu = Shoot("menu.png", 200, "--level", "1");
        static bool Navy(byte r, byte g, byte b) => r < 90 && g < 100 && b > 70 && b > r + 20;
        static bool StartGreen(byte r, byte g, byte b) => g > 170 && r < 90 && b > 80;
        static bool CoinGold(byte r, byte g, byte b) => r > 200 && b < 80;
        var shot = menu.Shot;
        // The level widget across the top, the coin counter at the top right, the start control at the bottom.
        var widget = shot.Widget("Menu/LevelWidget");
        Assert.True(widget.Centre.X > 500 && widget.Centre.X < 780 && widget.Bottom < 200, $"the level widget {widget} is not at the top middle");
        Assert.True(menu.Share(new Box(widget.X + 10, widget.Y + 4, widget.W - 20, 10), Navy) > 0.5, $"no navy level widget at {widget}");
        var icon = shot.Widget("CoinCounter/Icon");
        Assert.True(icon.X > 1000 && icon.Y < 100, $"the coin icon {icon} is not at the top right");
        Assert.True(menu.Share(icon.Inset(12), CoinGold) > 0.5, $"no gold coin at {icon}");
        var start = shot.Widget("Play/StartPill");
        Assert.True(start.Y > 500, $"the start control {start} is not at the bottom");
        Assert.True(menu.Share(start.Inset(14), StartGreen) > 0.5, $"no green start control at {start}");

        // The autopilot looks at the menu for a moment, taps start, and the countdown runs for 3 s.
        var count = Shoot("countdown.png", 250, "--level", "1", "--autoplay");
        Assert.Null(count.Shot.Find("Play/StartPill"));
        Assert.Null(count.Shot.Find("Menu/LevelWidget"));
        Assert.False(count.Share(start.Inset(14), StartGreen) > 0.5, "the start control is still drawn after the tap");
        var digit = count.Shot.Widget("CountDown/Text");
        int white = count.Count(digit, (r, g, b) => r > 235 && g > 235 && b > 235);
        Assert.True(white > 1500, $"no countdown digit in its box {digit} ({white} white pixels)");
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
