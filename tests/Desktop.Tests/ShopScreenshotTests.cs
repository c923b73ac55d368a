namespace PlankRacers.Desktop.Tests;

/// <summary>
/// The character shop and the race props in a real window: the shop view (the stored level with the shop open)
/// from a data folder that holds level 2 and 2000 coins, and the props view (the first course with a turning
/// obstacle, a jump pad and a gate in the lane) during its countdown, when nothing but the arm has moved.
/// Positions are those of a 1280 x 720 window, rows from the top.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class ShopScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-shop-");

    public ShopScreenshotTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    private static double Share(Picture pic, int x0, int x1, int y0, int y1, Func<byte, byte, byte, bool> match) =>
        pic.Count(x0, x1, y0, y1, match) / (double)((x1 - x0) * (y1 - y0));

    private static bool Backdrop(byte r, byte g, byte b) => r is > 185 and < 230 && g > 225 && b > 245;
    private static bool Shirt(byte r, byte g, byte b) => r > 230 && g is > 110 and < 190 && b < 110;
    private static bool Denim(byte r, byte g, byte b) => b > 150 && r < 110 && g is > 70 and < 140;
    private static bool Wood(byte r, byte g, byte b) => r is > 170 and < 245 && g is > 110 and < 180 && b is > 50 and < 120 && r - b > 90;
    private static bool Gold(byte r, byte g, byte b) => r > 235 && g is > 170 and < 220 && b < 110;
    private static bool Grey(byte r, byte g, byte b) => r is > 150 and < 220 && b is > 185 and < 240 && b - r is > 5 and < 45;
    private static bool Green(byte r, byte g, byte b) => g > 170 && r < 110 && b is > 70 and < 150;
    private static bool Blue(byte r, byte g, byte b) => b > 220 && r < 100 && g is > 110 and < 160;
    private static bool Red(byte r, byte g, byte b) => r > 200 && g < 110 && b < 100;
    private static bool Brown(byte r, byte g, byte b) => r is > 80 and < 160 && g is > 45 and < 110 && b is > 20 and < 80 && r - b > 40;
    // The pad's orange top in full sun.
    private static bool PadTop(byte r, byte g, byte b) => r > 240 && g is > 140 and < 215 && b < 130;

    // The stage box of the card (card 1040 x 592, 40 below the middle; the box 28 in from its bottom left).
    private const int StageX0 = 148, StageX1 = 508, StageY0 = 192, StageY1 = 668;

    private Picture ShootShop(string name, int frames)
    {
        var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data"));
        File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), """{"int":{"CurrentLevel":2,"CoinAmount":2000},"float":{},"string":{}}""");
        return display.Shoot(dir, Timeout, name, frames, "--view", "shop", "--seed", "3");
    }

    [SkippableFact]
    public void TheShopShowsTheFirstTierWithItsIconsAndTheChosenCharacterPosingOnPlanks()
    {
        Skip.If(display.Display == null, display.SkipReason);
        var pic = ShootShop("shop.png", 60);

        // The stage: the first character (orange shirt, blue trousers) standing on wooden planks over the box's backdrop.
        Assert.True(Share(pic, StageX0, StageX1, StageY0, StageY1, Backdrop) > 0.4, "no backdrop in the stage box");
        Assert.True(Share(pic, StageX0, StageX1, StageY0, StageY1, Shirt) > 0.02, "no character's shirt on the stage");
        Assert.True(Share(pic, StageX0, StageX1, StageY0, StageY1, Denim) > 0.015, "no character's trousers on the stage");
        Assert.True(Share(pic, StageX0, StageX1, 500, 640, Wood) > 0.05, "no planks under the character");
        // The grid of the first tier: the owned first character framed in gold, the next one locked.
        Assert.True(Share(pic, 676, 772, 264, 272, Gold) > 0.5, "the chosen character has no gold frame");
        Assert.True(Share(pic, 790, 874, 270, 354, Grey) > 0.3, "the second character shows no lock");
        // The open tab is blue, the next grey; the buy button is green: 2000 coins pay for 500.
        Assert.True(Share(pic, 545, 705, 205, 245, Blue) > 0.5, "the first tab is not open");
        Assert.True(Share(pic, 752, 912, 205, 245, Grey) > 0.4, "the second tab is not grey");
        Assert.True(Share(pic, 680, 985, 600, 650, Green) > 0.5, "no usable buy button");

        // Some two seconds later the character has turned on its planks; the grid has not changed.
        var later = ShootShop("shop-later.png", 170);
        int changed = 0, gridChanged = 0;
        for (int y = StageY0; y < StageY1; y++)
            for (int x = StageX0; x < StageX1; x++)
                if (Differs(pic.At(x, y), later.At(x, y))) changed++;
        for (int y = 264; y < 580; y++)
            for (int x = 676; x < 988; x++)
                if (Differs(pic.At(x, y), later.At(x, y))) gridChanged++;
        Assert.True(changed > (StageX1 - StageX0) * (StageY1 - StageY0) / 50, $"the preview did not move ({changed} pixels changed)");
        Assert.True(gridChanged < 50, $"the grid changed ({gridChanged} pixels)");
    }

    private static bool Differs((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40;

    [SkippableFact]
    public void ThePropsViewHasAGateATurningArmAndAJumpPadInTheLane()
    {
        Skip.If(display.Display == null, display.SkipReason);
        var pic = display.Shoot(dir, Timeout, "props.png", 120, "--view", "props", "--seed", "3");
        Assert.True(Share(pic, 500, 780, 0, 85, Brown) > 0.05, "no gate posts and doors at the far end");
        Assert.True(Share(pic, 370, 750, 165, 245, Red) > 0.05, "no red arm across the lane");
        Assert.True(Share(pic, 725, 805, 125, 160, PadTop) > 0.15, "no jump pad beside the pick-ups");
    }
}
