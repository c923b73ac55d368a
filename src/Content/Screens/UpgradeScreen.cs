using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The menu's two upgrade buttons at its bottom left (higher, above the name field, in a portrait window): the
/// starting planks and the offline earnings. Each is a card with its picture, its name, its level and the next
/// step's price on a coin; it glows and turns warm while the coins pay for the next step.
/// </summary>
/// <remarks>
/// The price tables are fitted to what the autopilot earns in headless runs (30 levels, seeds 1 to 3): about
/// 80 coins a level collecting plainly, 260 taking the triple reward by video. The first two steps of each table
/// come within the first dozen levels of plain play; from the third step on each costs a character's price or
/// more, so a player saving for a character still gets one every six levels or so, and the top steps are a
/// long-term aim (about fifty plain levels each, fifteen with videos).
/// </remarks>
public static class UpgradeScreen
{
    /// <summary>The starting-plank upgrade's name in its preference key.</summary>
    public const string PlanksKey = "StartPlatforms";
    /// <summary>The offline-earnings upgrade's name in its preference key.</summary>
    public const string OfflineKey = "OfflineEarnings";

    /// <summary>Coins of step k + 1 at entry k; ten steps each.</summary>
    public static readonly int[] PlanksPrices = { 100, 250, 500, 800, 1200, 1600, 2100, 2700, 3400, 4200 };
    public static readonly int[] OfflinePrices = { 150, 300, 550, 850, 1200, 1600, 2100, 2700, 3400, 4200 };

    public static readonly Vector2 TabSize = new(140, 152);
    private const float Gap = 14f;

    public static UpgradeControls Build(UiRect menu, ContentAssets assets)
    {
        var row = Ui.Rect(menu, "Upgrades");
        var size = new Vector2(2 * TabSize.X + Gap, TabSize.Y);
        row.Place(Vector2.Zero, size, new Vector2(24, 24));
        // A portrait window's bottom row is narrow: the buttons move up, above the name field, left of the promo card.
        var portrait = PortraitLayout.Layout.Of(row);
        portrait.AnchoredPosition = new Vector2(24, 300);
        row.Owner.Add<PortraitLayout>(l => l.Portrait = portrait);
        var planks = Tab<PlatformUpgrade>(row, "PlanksUpgrade", 0, "START PLANKS", MetaArt.Planks(), PlanksKey, PlanksPrices, assets);
        var offline = Tab<OfflineUpgrade>(row, "OfflineUpgrade", 1, "OFFLINE COINS", MetaArt.Moon(), OfflineKey, OfflinePrices, assets);
        return new UpgradeControls(new UpgradeTab[] { planks.Tab, offline.Tab }, new[] { planks.Button, offline.Button });
    }

    private static (T Tab, Button Button) Tab<T>(UiRect row, string name, int at, string caption, Sprite icon, string key, int[] prices,
        ContentAssets assets) where T : UpgradeTab, new()
    {
        var holder = Ui.Rect(row, name);
        holder.Place(Vector2.Zero, TabSize, new Vector2(at * (TabSize.X + Gap), 0));

        // The glow stands out round the card and pulses while the next step is affordable.
        var glow = Ui.Image(holder, "Glow", Color.White, MetaArt.Glow());
        glow.RaycastTarget = false;
        glow.Rect!.Stretch(-16, -16, -16, -16);
        glow.Rect.Pivot = new Vector2(0.5f, 0.5f);
        glow.Owner.Add<ClipPlayer>(p => { p.AddClip(Pulse()); p.PlayAutomatically = true; });
        glow.Owner.SetActive(false);

        var face = Ui.Image(holder, "Face", Color.White, MetaArt.UpgradeFace(false));
        face.Rect!.Stretch();
        var button = face.Owner.Add<Button>(b => b.Colors = ShopScreen.Tints());
        var picture = Ui.Image(face, "Icon", Color.White, icon);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(56, 56), new Vector2(0, -6));
        var title = Label(face, "Name", caption, 17, Color.White);
        title.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(TabSize.X - 16, 22), new Vector2(0, -62));
        var level = Label(face, "Level", "Lvl.1", 26, Color.White);
        level.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(TabSize.X - 16, 30), new Vector2(0, -84));

        var price = Panel(face, "Price", Ink.WithAlpha(0.55f), new Vector2(0.5f, 0f), new Vector2(TabSize.X - 24, 34), new Vector2(0, 12), 17);
        price.RaycastTarget = false;
        var coin = Ui.Image(price, "Coin", Color.White, assets.CoinSprite);
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        coin.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(28, 28), new Vector2(6, 0));
        var amount = Ui.Text(price, "Amount", "0", 24, Color.White, TextAnchor.MiddleCenter);
        amount.Bold = true;
        amount.AutoSize = true;
        amount.MinSize = 14;
        amount.Rect!.Stretch(34, 0, 6, 0);

        var tab = holder.Owner.Add<T>(t =>
        {
            t.Price_txt = amount;
            t.Level_txt = level;
            t.ActiveEffect = glow.Owner;
            t.PriceSection = price.Owner;
            t.Btn_Img = face;
            t.Prices = prices;
            t.Key = key;
            t.Active = MetaArt.UpgradeFace(true);
            t.Deactive = MetaArt.UpgradeFace(false);
        });
        button.Clicked += tab.Click;
        return (tab, button);
    }

    /// <summary>"Upgrade_Glow": the glow swells a little and back, once a second.</summary>
    private static AnimationClipData Pulse()
    {
        var clip = new AnimationClipData("Upgrade_Glow", 1f, ClipWrap.Loop);
        clip.AnimateScale("",
            new ClipKey<Vector3>(0f, Vector3.One, KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.5f, new Vector3(1.06f, 1.06f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(1f, Vector3.One));
        return clip;
    }
}
