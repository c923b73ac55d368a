using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// What the game earns while it is closed, and the card that pays it: "welcome back", how long the game was
/// away, the coins, a doubled collect for a video and a plain collect.
/// </summary>
/// <remarks>
/// The rates, measured against play: the autopilot earns about 80 coins a level collecting plainly (a level
/// with its menus takes under a minute, so some 5,000 coins an hour of play), 260 with the triple reward. An hour
/// away earns <see cref="BaseRate"/> coins at the first level of the offline upgrade and
/// <see cref="RatePerLevel"/> more per level bought, for at most <see cref="CapHours"/> hours (a night). A
/// night away at the first level pays about one level of plain play; each step of the upgrade adds two levels'
/// worth a night, so its first steps pay for themselves in a night or two and the last ones in two or three weeks
/// of nights; at the top, a night pays about twenty levels' worth, still far below playing through it.
/// </remarks>
public static class OfflineScreen
{
    /// <summary>Coins an hour away at the offline upgrade's first level.</summary>
    public const int BaseRate = 10;
    /// <summary>Coins an hour each level of the offline upgrade adds.</summary>
    public const int RatePerLevel = 20;
    /// <summary>Hours of one absence that earn.</summary>
    public const float CapHours = 8f;
    /// <summary>The card shows from this many waiting coins (an hour away at the first level); fewer wait for the
    /// next time.</summary>
    public const int MinimumPayout = 10;

    public static readonly Vector2 CardSize = new(560, 470);

    /// <summary>The run's offline earnings, on an object of the start-up scene kept for the whole run.</summary>
    public static OfflineEarnings AddEarnings(Runtime rt) =>
        new SceneObject(rt, "OfflineEarnings").Add<OfflineEarnings>(e =>
        {
            e.UpgradeKey = UpgradeScreen.OfflineKey;
            e.BaseRate = BaseRate;
            e.RatePerLevel = RatePerLevel;
            e.CapHours = CapHours;
            e.MinimumPayout = MinimumPayout;
        });

    public static OfflinePanel Build(Canvas canvas, UIManager ui, ContentAssets assets)
    {
        var (shade, card) = Panels.Card(canvas, "OfflinePanel", CardSize, new Vector2(0, -30), opensUnasked: true);
        var moon = Ui.Image(card, "Moon", Color.White, MetaArt.Moon());
        moon.RaycastTarget = false;
        moon.PreserveAspect = true;
        moon.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(0, 46));
        ShadowLabel(card, "Title", "WELCOME BACK!", 46, Orange, new Vector2(0.5f, 1f), new Vector2(500, 64), new Vector2(0, -64), Ink.WithAlpha(0.25f));
        var away = Label(card, "Away", "", 26, Ink.WithAlpha(0.7f));
        away.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(500, 36), new Vector2(0, -128));

        var plate = Panel(card, "Plate", Glass, new Vector2(0.5f, 1f), new Vector2(340, 88), new Vector2(0, -176), 44);
        plate.RaycastTarget = false;
        var coin = Ui.Image(plate, "Coin", Color.White, assets.CoinSprite);
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        coin.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(68, 68), new Vector2(12, 0));
        var amount = Ui.Text(plate, "Amount", "0", 58, Gold, TextAnchor.MiddleCenter);
        amount.Bold = true;
        amount.AutoSize = true;
        amount.MinSize = 26;
        amount.Rect!.Stretch(88, 0, 20, 0);

        var twice = Pill(card, "Double", "", Green, GreenLip, new Vector2(0.5f, 0f), new Vector2(360, 80), new Vector2(0, 104), 10);
        var face = twice.Owner.Get<UiRect>()!;
        var play = Ui.Image(face, "Video", Color.White, ResultsScreen.PlayBadge());
        play.RaycastTarget = false;
        play.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(12, 0));
        var x2 = Ui.Text(face, "Times", "x2", 40, Color.White, TextAnchor.MiddleLeft);
        x2.Bold = true;
        x2.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(70, 80), new Vector2(80, 0));
        var twiceCoin = Ui.Image(face, "Coin", Color.White, assets.CoinSprite);
        twiceCoin.RaycastTarget = false;
        twiceCoin.PreserveAspect = true;
        twiceCoin.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(40, 40), new Vector2(-24, 0));
        var twiceAmount = Ui.Text(face, "Amount", "0", 36, Color.White, TextAnchor.MiddleRight);
        twiceAmount.Bold = true;
        twiceAmount.AutoSize = true;
        twiceAmount.MinSize = 16;
        twiceAmount.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(150, 80), new Vector2(-70, 0));
        var collect = Pill(card, "Collect", "COLLECT", Blue, BlueLip, new Vector2(0.5f, 0f), new Vector2(280, 64), new Vector2(0, 24), 28);

        // The offer lives on the canvas from the level's start and shows its card when coins wait.
        var panel = canvas.Owner.Add<OfflinePanel>(p =>
        {
            p.Panel = shade;
            p.Amount_txt = amount;
            p.DoubleAmount_txt = twiceAmount;
            p.Away_txt = away;
        });
        twice.Clicked += panel.WatchForDouble;
        collect.Clicked += panel.Collect;
        shade.Add<CollectOnEscape>(c => c.Panel = panel);
        Panels.PopOnShow(shade, "OfflinePanel_Open", unscaled: false);
        shade.SetActive(false);
        ui.Controls.Offline = new OfflineControls(twice, collect);
        return panel;
    }
}

/// <summary>Escape on the offer of the coins earned away collects them plainly, as its collect button does; not
/// while the piggy bank is up over it (that press is the bank's).</summary>
internal sealed class CollectOnEscape : Behaviour
{
    public OfflinePanel? Panel;

    [NotCopied] private bool covered = true;

    protected override void OnFrame()
    {
        if (!covered && Runtime.Input.WasPressed(Key.Escape)) Panel?.Collect();
    }

    protected override void OnLateFrame() => covered = UIManager.Instance?.PlatformPiggyPanel is { ActiveInHierarchy: true };
}
