namespace PlankRacers.Desktop.Tests;

/// <summary>
/// The piggy bank, the plank-skin panel and the upgrade buttons in a real window, from data folders that hold a
/// level, coins and skins as an earlier run left them. Positions are those of a 1280 x 720 window, rows from the top.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class MetaScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-meta-");

    public MetaScreenshotTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    private static double Share(Picture pic, int x0, int x1, int y0, int y1, Func<byte, byte, byte, bool> match) =>
        pic.Count(x0, x1, y0, y1, match) / (double)((x1 - x0) * (y1 - y0));

    private static bool Pink(byte r, byte g, byte b) => r > 230 && g is > 100 and < 160 && b is > 150 and < 210;
    private static bool Navy(byte r, byte g, byte b) => r < 70 && g < 80 && b is > 70 and < 120;
    private static bool Blue(byte r, byte g, byte b) => b > 220 && r < 100 && g is > 110 and < 160;
    private static bool Green(byte r, byte g, byte b) => g > 170 && r < 110 && b is > 70 and < 150;
    // The affordable card's face (the planks' wood, redder and darker, is not).
    private static bool Orange(byte r, byte g, byte b) => r > 245 && g is > 100 and < 200 && b < 90;
    // The play triangle of the video mark.
    private static bool MarkGreen(byte r, byte g, byte b) => g is > 140 and < 180 && r < 60 && b is > 70 and < 100;
    private static bool Slate(byte r, byte g, byte b) => r is > 50 and < 110 && g is > 60 and < 120 && b is > 100 and < 160 && b - r > 25;
    private static bool Red(byte r, byte g, byte b) => r > 200 && g < 90 && b < 90;
    private static bool Gold(byte r, byte g, byte b) => r > 235 && g is > 170 and < 220 && b < 110;

    private Picture Shoot(string name, int frames, string prefs, params string[] extra)
    {
        var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data"));
        File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), prefs);
        return display.Shoot(dir, Timeout, name, frames, extra);
    }

    [SkippableFact]
    public void The_piggy_bank_fills_its_bar_part_way_with_only_the_continue_button_while_it_is_not_full()
    {
        Skip.If(display.Display == null, display.SkipReason);
        // The first skin takes two turns: this one fills the bar from 0 to 50 % over 1.2 s; a second in, it is part way.
        var pic = Shoot("piggy.png", 60, """{"int":{"CurrentLevel":3,"CoinAmount":2000},"float":{},"string":{}}""", "--view", "piggy", "--seed", "3");
        Assert.True(Share(pic, 422, 500, 442, 470, Pink) > 0.8, "the bar's start is not filled");
        Assert.True(Share(pic, 700, 860, 442, 470, Navy) > 0.8, "the bar's end is not empty");
        Assert.True(Share(pic, 700, 860, 442, 470, Pink) < 0.02, "the bar is full");
        Assert.True(Share(pic, 520, 760, 596, 646, Blue) > 0.5, "no continue button");
        Assert.True(Share(pic, 470, 810, 496, 566, Green) < 0.02, "a use-now button on a bank that is not full");
        Assert.True(Share(pic, 430, 850, 230, 410, (r, g, b) => r is > 150 and < 245 && g is > 90 and < 190 && b < 110 && r - b > 80) > 0.02,
            "no plank on the preview");
    }

    [SkippableFact]
    public void The_skin_panel_frames_the_worn_skin_marks_the_released_one_and_shows_the_piggy_banks_fill()
    {
        Skip.If(display.Display == null, display.SkipReason);
        // Skins 0 and 1 owned, 1 worn, 3 released for a video; the bank a third of the way to skin 2.
        var pic = Shoot("skins.png", 90,
            """{"int":{"CurrentLevel":3,"CoinAmount":2000,"PlatPiggy":2,"CurrentPlatform_se":1},"float":{"Plat progress":0.3333},"string":{"Pplatforms":"AQAAAAABAAAA","AdLocked":"AQMAAAA="}}""",
            "--view", "skins", "--seed", "3");
        Assert.True(Share(pic, 680, 768, 230, 236, Gold) > 0.5, "the worn skin has no gold frame");
        Assert.True(Share(pic, 962, 992, 224, 250, MarkGreen) > 0.05, "the released skin has no video mark");
        Assert.True(Share(pic, 905, 975, 250, 300, Red) > 0.1, "the released skin shows no icon");
        Assert.True(Share(pic, 780, 850, 490, 510, Pink) > 0.8, "the bank's fill does not show under the grid");
        Assert.True(Share(pic, 870, 1000, 490, 510, Navy) > 0.6, "the bank's bar is not two thirds empty");
    }

    [SkippableFact]
    public void The_upgrade_buttons_glow_warm_only_where_the_coins_pay_for_the_next_step()
    {
        Skip.If(display.Display == null, display.SkipReason);
        // 180 coins: the plank upgrade's second step (250) is too dear, the offline one's first (150) is not.
        var pic = Shoot("upgrades.png", 200, """{"int":{"CurrentLevel":3,"CoinAmount":180,"Upgrade_StartPlatforms":1},"float":{},"string":{}}""", "--seed", "3");
        Assert.True(Share(pic, 30, 158, 560, 600, Slate) > 0.5, "the too dear plank upgrade is not dim");
        Assert.True(Share(pic, 30, 158, 560, 600, Orange) < 0.02, "the too dear plank upgrade looks affordable");
        Assert.True(Share(pic, 80, 140, 656, 678, Red) > 0.05, "the plank upgrade's price is not red");
        Assert.True(Share(pic, 184, 312, 560, 600, Orange) > 0.5, "the affordable offline upgrade is not warm");
    }
}
