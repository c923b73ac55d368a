using PlankRacers.Desktop.Video;
using PlankRacers.TestSupport;

namespace PlankRacers.Desktop.Tests;

/// <summary>The window's menu with the example promo service served on the loopback interface.</summary>
[Collection(WindowTests.Name)]
public class PromoScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-promo-shot-");

    public PromoScreenshotTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    // The card's picture at 1280×720: 288×162 pixels, its top-left corner at (952, 458) from the top left.
    private const int X0 = 952, Y0 = 458, W = 288, H = 162;

    [SkippableFact]
    public void TheMenuShowsADecodedFrameOfAPromoVideoWithTheGamesNameUnderIt()
    {
        Skip.If(FfmpegVideo.FindOnPath("ffmpeg") == null, "ffmpeg is not installed (apt-get install ffmpeg)");
        using var server = new LoopbackHttp();
        string root = Path.Combine(Repo.Root, "tools", "promo-service");
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            server.Put(Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllBytes(file));

        // Start-up 2.1 s, the downloads, the first video at most a second later and the card 1.5 s
        // after that: well inside 600 frames of game time.
        var pic = display.Shoot(dir, Timeout, "promo.png", 600, "--level", "2", "--promo-url", server.Url("catalogue.json"));

        Assert.Equal(1, server.Count("catalogue.json"));
        Assert.Equal(0, server.Count("videos/plank-racers.mp4"));
        // Both videos are sky blue or harbour blue with gold lettering: neither the course nor the
        // card's dark screen looks like that.
        int gold = pic.Count(X0, X0 + W, Y0, Y0 + H, (r, g, b) => r > 200 && g > 160 && b < 110);
        int blue = pic.Count(X0, X0 + W, Y0, Y0 + H, (r, g, b) => b > 170 && b > r + 60);
        Assert.True(gold > 150, $"{gold} gold pixels in the card's picture: no video frame there");
        Assert.True(blue > 3000, $"{blue} blue pixels in the card's picture: no video frame there");
        // The name: dark letters on the white card under the picture.
        int ink = pic.Count(X0, X0 + W, Y0 + H + 8, Y0 + H + 58, (r, g, b) => r < 80 && g < 90 && b < 130);
        int white = pic.Count(X0, X0 + W, Y0 + H + 8, Y0 + H + 58, (r, g, b) => r > 235 && g > 235 && b > 235);
        Assert.True(ink > 150 && white > 5000, $"no name under the video ({ink} dark and {white} white pixels)");
    }
}
