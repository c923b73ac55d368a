using System.Text.Json;
using System.Text.RegularExpressions;

namespace PlankRacers.Desktop.Tests;

/// <summary>
/// The reward screens in a real window under the autopilot: the results screen, a rewarded video
/// playing over it, and the revive offer. A headless run with the same seed first finds the frame at
/// which the autopilot asks for each video (both hosts step 1/60 s a frame), so each picture is
/// taken at a known moment of the screen it shows.
/// </summary>
[Collection(WindowTests.Name)]
public partial class RewardScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-reward-");

    public RewardScreenshotTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    [GeneratedRegex(@"asking for the video (to revive|for the triple reward) at (\d+)")]
    private static partial Regex VideoAsked();

    // The frame of the first request for a video of `kind` on level 1 in a headless run of `mode`.
    private int FrameOfVideo(string mode, string kind)
    {
        var data = Path.Combine(dir.FullName, "headless-" + mode);
        var r = DesktopProcess.Run(null, Timeout, "--headless", "--autoplay=" + mode, "--levels", "1", "--seed", "3", "--level", "1", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (Match m in VideoAsked().Matches(r.Output))
            if (m.Groups[1].Value == kind) return int.Parse(m.Groups[2].Value);
        Assert.Fail($"the autopilot never asked for the video {kind}\n{r}");
        return 0;
    }

    private Picture Shoot(string name, int frames, string mode) =>
        display.Shoot(dir, Timeout, name, frames, "--level", "1", "--autoplay=" + mode, "--seed", "3");

    private static bool White((byte R, byte G, byte B) c) => c.R > 235 && c.G > 235 && c.B > 235;
    private static bool Green((byte R, byte G, byte B) c) => c.G > 170 && c.R < 90 && c.B > 80 && c.B < 160;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 225 && c.G > 170 && c.B < 120;
    private static bool Orange((byte R, byte G, byte B) c) => c.R > 225 && c.G > 110 && c.G < 175 && c.B < 110;
    private static bool Sky((byte R, byte G, byte B) c) => c.B > 200 && c.R < 160 && c.G > 110;

    // Share of the pixels in [x0, x1) x [y0, y1) (rows from the top) that pass `match`.
    private static double Share(Picture pic, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> match) =>
        pic.Count(x0, x1, y0, y1, (r, g, b) => match((r, g, b))) / (double)((x1 - x0) * (y1 - y0));

    private static double Brightness(Picture pic, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { var c = pic.At(x, y); sum += c.R + c.G + c.B; }
        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }

    [SkippableFact]
    public void TheResultsCardSitsBelowTheCoinCounterWithTheRewardAndBothWaysToTakeIt()
    {
        Skip.If(display.Display == null, display.SkipReason);
        int asked = FrameOfVideo("video", "for the triple reward");
        // A quarter second before the autopilot taps the video button: the card has popped in.
        var pic = Shoot("results.png", asked - 15, "video");

        // The white card, 1040 x 592 a little below the middle: its top margin is white from edge to edge...
        Assert.True(Share(pic, 150, 1130, 108, 122, White) > 0.9, "no white card across the top of the screen");
        Assert.True(Share(pic, 150, 1130, 684, 692, White) > 0.9, "no white card across the bottom of the screen");
        // ...it leaves the coin counter's corner free, and the shade dims what is around it.
        Assert.True(Share(pic, 1060, 1250, 30, 84, White) < 0.2, "the card covers the coin counter");
        Assert.True(Brightness(pic, 0, 100, 200, 600) < Brightness(pic, 760, 1100, 140, 170) * 0.6, "the screen around the card is not dimmed");
        // The reward in large gold type, the green triple-by-video button and the blue collect button.
        // (two digits or four: the amount depends on the placement the autopilot reaches)
        Assert.True(Share(pic, 850, 1110, 350, 425, Gold) > 0.03, "no gold reward amount on its plate");
        Assert.True(Share(pic, 750, 1110, 460, 535, Green) > 0.4, "no green video button");
        Assert.True(Share(pic, 850, 1100, 470, 525, White) > 0.05, "no text on the video button");
        Assert.True(Share(pic, 790, 1070, 580, 640, c => c.B > 200 && c.R < 120) > 0.3, "no blue collect button");
        // The player's row, wherever it stands in the list, framed in orange.
        Assert.True(Share(pic, 150, 700, 134, 660, Orange) > 0.006, "no orange frame round the player's row");
    }

    [SkippableFact]
    public void TheRewardedVideoCoversTheWholeScreenWithItsSceneCountdownAndProgress()
    {
        Skip.If(display.Display == null, display.SkipReason);
        int asked = FrameOfVideo("video", "for the triple reward");
        // Two and a half seconds into the five-second video.
        var pic = Shoot("video.png", asked + 150, "video");

        Assert.True(Share(pic, 0, 1280, 80, 110, Sky) > 0.6, "no sky across the top of the video");
        Assert.True(Share(pic, 250, 1030, 110, 200, Gold) > 0.15, "no gold title in the video");
        Assert.True(Share(pic, 0, 1280, 560, 700, c => c.B > 180 && c.R < 90) > 0.7, "no water across the bottom of the video");
        // Nothing of the results card shows through.
        Assert.True(Share(pic, 150, 1130, 108, 122, White) < 0.5, "the results card shows through the video");
        // The progress bar along the bottom edge has filled about halfway.
        double progress = Share(pic, 0, 1280, 712, 718, Gold);
        Assert.InRange(progress, 0.3, 0.75);
    }

    [SkippableFact]
    public void TheReviveOfferShowsItsCardWithTheCountdownBarAndTheVideoButton()
    {
        Skip.If(display.Display == null, display.SkipReason);
        int asked = FrameOfVideo("revive", "to revive");
        // Half a second before the autopilot takes the offer: the bar has run down a little.
        var pic = Shoot("revive.png", asked - 30, "revive");

        Assert.True(Share(pic, 380, 900, 106, 120, White) > 0.9, "no white card at the top of the offer");
        Assert.True(Share(pic, 380, 900, 600, 614, White) > 0.9, "no white card at the bottom of the offer");
        Assert.True(Share(pic, 0, 300, 300, 700, White) < 0.01, "white outside the card");
        Assert.True(Share(pic, 520, 820, 430, 490, Green) > 0.5, "no green revive button");
        Assert.True(Share(pic, 600, 780, 440, 476, White) > 0.1, "no text on the revive button");
        Assert.True(Share(pic, 590, 690, 220, 300, c => c.R > 200 && c.G < 110 && c.B < 130) > 0.3, "no red heart");
        double bar = Share(pic, 414, 866, 342, 360, Orange);
        Assert.InRange(bar, 0.3, 0.95);
    }
}

/// <summary>The desktop's level report against the prefs file of the same unattended run.</summary>
public class RewardReportTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-report-");

    public void Dispose() => dir.Delete(true);

    // The autopilot spends in the menu (upgrades from level 2 on): a level whose menu bought nothing ends with more
    // coins than it began with.
    [Fact]
    public void SixPlainLevelsReportCoinTotalsThatRiseUnlessSpentAndEndWhereThePrefsFileDoes()
    {
        var data = Path.Combine(dir.FullName, "data");
        var report = Path.Combine(dir.FullName, "report.jsonl");
        var r = DesktopProcess.Run(null, TimeSpan.FromSeconds(240), "--headless", "--autoplay", "--levels", "6", "--seed", "3", "--report", report, "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.ToString());

        var lines = File.ReadAllLines(report).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, lines.Select(l => l.GetProperty("level").GetInt32()));
        var coins = lines.Select(l => l.GetProperty("coins").GetInt32()).ToArray();
        string Spending(JsonElement l) => l.GetProperty("upgrades").GetRawText() + l.GetProperty("charactersOwned").GetInt32();
        for (int i = 1; i < lines.Length; i++)
            if (Spending(lines[i]) == Spending(lines[i - 1]))
                Assert.True(coins[i] > coins[i - 1], $"level {i + 1} bought nothing, yet the coin total went from {coins[i - 1]} to {coins[i]}");
        Assert.True(coins[0] > 0);
        Assert.Contains(lines, l => Spending(l) != Spending(lines[0]));
        Assert.All(lines, l => Assert.False(string.IsNullOrEmpty(l.GetProperty("character").GetString())));
        Assert.All(lines, l => Assert.Equal(0, l.GetProperty("skin").GetInt32()));

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("int");
        Assert.Equal(coins[^1], ints.GetProperty("CoinAmount").GetInt32());
        Assert.Equal(7, ints.GetProperty("CurrentLevel").GetInt32());
    }
}
