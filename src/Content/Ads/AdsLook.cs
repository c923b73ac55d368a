using PlankRacers.Content.Art;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Content.Ads;

/// <summary>The rewarded video's look in the game's own colours: a sky gradient, the coin, round
/// controls, the menu's gold title and green call to action.</summary>
internal static class AdsLook
{
    public static AdOverlayLook Make() => new()
    {
        ReferenceResolution = LevelScreens.Reference,
        VideoSeconds = 5f,
        EndCardSeconds = 1.5f,
        Disc = Icons.Dot(),
        CoinSprite = Icons.Coin(),
        SkySprite = SkyGradient(),
        Backdrop = Color.FromHex("#0B1226"),
        Sky = Color.FromHex("#7EC8F2"),
        Water = Color.FromHex("#2E86DE"),
        Plank = Color.FromHex("#C8894B"),
        Racer = UiStyle.Orange,
        Rival = UiStyle.Blue,
        Title = UiStyle.Gold,
        Shadow = UiStyle.Ink,
        Accent = UiStyle.Green,
        ControlDisc = UiStyle.Ink,
        ProgressFill = UiStyle.Gold,
    };

    /// <summary>Deep blue at the top to a pale horizon.</summary>
    private static Sprite SkyGradient()
    {
        var top = Color.FromHex("#3D8BFF");
        var horizon = Color.FromHex("#CDEBFF");
        var tex = new Texture("Ad sky", 4, 64) { Repeat = false }.Fill((_, v) => Color.Lerp(top, horizon, v * v));
        return new Sprite("Ad sky", tex);
    }
}
