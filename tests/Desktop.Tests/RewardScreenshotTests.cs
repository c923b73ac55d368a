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
    private static bool White(byte r, byte g, byte b) => White((r, g, b));
    private static bool Green(byte r, byte g, byte b) => Green((r, g, b));
    private static bool Gold(byte r, byte g, byte b) => Gold((r, g, b));
    private static bool Orange(byte r, byte g, byte b) => Orange((r, g, b));
    private static bool Green((byte R, byte G, byte B) c) => c.G > 170 && c.R < 90 && c.B > 80 && c.B < 160;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 225 && c.G > 170 && c.B < 120;
    private static bool Orange((byte R, byte G, byte B) c) => c.R > 225 && c.G > 110 && c.G < 175 && c.B < 110;
    private static bool Sky((byte R, byte G, byte B) c) => c.B > 200 && c.R < 160 && c.G > 110;

    // Share of the pixels in [x0, x1) x [y0, y1) (rows from the top) that pass `match`.
    private static double Share(Picture pic, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> match) =>
        pic.Count(x0, x1, y0, y1, (r, g, b) => match((r, g, b))) / (double)((x1 - x0) * (y1 - y0));

    private static double Brightness(Picture pic, Box b) => Brightness(pic, Math.Max(0, b.X), Math.Min(pic.Width, b.Right), Math.Max(0, b.Y), Math.Min(pic.Height, b.Bottom));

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
        var shot = pic.Shot;

        // The white card: its top and bottom margins are white from edge to edge...
        var card = shot.Widget("FinishPanel/Fit/Card/Face");
        Assert.True(card.W > 900 && card.H > 500, $"the card {card} has not opened");
        Assert.True(pic.Share(new Box(card.X + 30, card.Y + 6, card.W - 60, 12), White) > 0.9, $"no white margin along the top of the card {card}");
        Assert.True(pic.Share(new Box(card.X + 30, card.Bottom - 14, card.W - 60, 8), White) > 0.9, $"no white margin along the bottom of the card {card}");
        // ...it leaves the coin counter's corner free, and the shade dims what is around it.
        var counter = shot.Widget("Canvas/CoinCounter");
        Assert.False(card.Overlaps(counter), $"the card {card} covers the coin counter {counter}");
        Assert.True(pic.Share(counter.Inset(8), (r, g, b) => White((r, g, b))) < 0.2, "the coin counter is covered");
        var beside = new Box(0, card.Y + 100, Math.Max(card.X - 10, 10), card.H - 200);
        Assert.True(Brightness(pic, beside) < Brightness(pic, new Box(card.X + 30, card.Y + 6, card.W - 60, 12)) * 0.6, "the screen around the card is not dimmed");
        // The reward in large gold type, the green triple-by-video button and the blue collect button.
        // (two digits or four: the amount depends on the placement the autopilot reaches)
        Assert.True(pic.Share(shot.Widget("RewardPlate/Amount"), Gold) > 0.03, "no gold reward amount on its plate");
        var triple = shot.Widget("Reward/Triple/Face");
        Assert.True(pic.Share(triple.Inset(10), Green) > 0.4, "no green video button");
        Assert.True(pic.Share(shot.Widget("Triple/Face/Amount"), White) > 0.05, "no text on the video button");
        Assert.True(pic.Share(shot.Widget("Reward/Collect/Face").Inset(10), (r, g, b) => b > 200 && r < 120) > 0.3, "no blue collect button");
        // The player's row, wherever it stands in the list, framed in orange.
        var outline = shot.Widgets.Single(w => w.Path.EndsWith("/Body/Outline", StringComparison.Ordinal)).Box;
        Assert.True(pic.Share(outline, Orange) > 0.02, $"no orange frame round the player's row {outline}");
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
        var shot = pic.Shot;

        var card = shot.Widget("RevivePanel/Fit/Card/Face");
        Assert.True(pic.Share(new Box(card.X + 30, card.Y + 6, card.W - 60, 12), White) > 0.9, $"no white card {card} at the top of the offer");
        Assert.True(pic.Share(new Box(card.X + 30, card.Bottom - 14, card.W - 60, 12), White) > 0.9, $"no white card {card} at the bottom of the offer");
        Assert.True(Share(pic, 0, Math.Max(card.X - 20, 1), card.Y, card.Bottom, White) < 0.01, "white outside the card");
        var revive = shot.Widget("Card/Revive/Face");
        Assert.True(card.Contains(revive), $"the revive button {revive} is off the card {card}");
        Assert.True(pic.Share(revive.Inset(10), Green) > 0.5, "no green revive button");
        var (wx, wy) = shot.Widget("Revive/Face/Word").Centre;
        Assert.True(pic.Share(new Box(wx - 90, wy - 18, 180, 36), White) > 0.1, "no text on the revive button");
        Assert.True(pic.Share(shot.Widget("Card/Heart").Inset(20), (r, g, b) => r > 200 && g < 110 && b < 130) > 0.3, "no red heart");
        double bar = pic.Share(shot.Widget("Card/Track").Inset(3), Orange);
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
