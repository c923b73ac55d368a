using System.Numerics;
using PlankRacers.Content.Characters;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The character shop and the menu's control that opens it (a shirt below the coin counter, hidden on level
/// 1). The shop is a card over the menu: on the left the preview stage with the chosen character's name, on the
/// right three tier tabs and, under the open tab, its page of nine characters in a grid and the tier's buy
/// button with its price. The card pops in each time it opens and leaves the coin counter in view.
/// </summary>
public static class ShopScreen
{
    public static readonly Vector2 CardSize = new(1040, 592);
    /// <summary>In a portrait window the stage stands above the tabs, the grid and the buy button.</summary>
    public static readonly Vector2 PortraitCardSize = new(660, 1020);
    /// <summary>A little below the middle, as the results card: the coin counter stays clear of it.</summary>
    public static readonly Vector2 CardOffset = new(0, -40);

    /// <summary>Coins one character costs, per tier.</summary>
    public static readonly int[] Prices = { 500, 1500, 3000 };
    public static readonly string[] TierNames = { "CLASSIC", "PRO", "LEGEND" };

    public const float Cell = 96f, Gap = 12f;

    // The column of tabs, the open page's grid and its buy button: right of the stage, or below it.
    private static readonly Vector2 ColumnSize = new(600, 504);

    public static ShopMenu Build(Canvas canvas, UIManager ui, ContentAssets assets)
    {
        var (shade, card) = Panels.Card(canvas, "ShopPanel", CardSize, CardOffset);
        shade.SetActive(false); // the shop is made the first time it opens
        card.Owner.Add<PortraitLayout>(l => l.Portrait = Fixed(new Vector2(0.5f, 0.5f), CardOffset, PortraitCardSize));
        var (title, shadow) = ShadowLabel(card, "Title", "CHARACTERS", 46, Orange, new Vector2(0f, 1f), new Vector2(440, 64), new Vector2(36, -22), Ink.WithAlpha(0.25f));
        title.Alignment = shadow.Alignment = TextAnchor.MiddleLeft;
        var close = Pill(card, "Close", "X", Orange, OrangeLip, new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-22, -20), 34);

        var (picture, name) = BuildStage(card);
        var column = Ui.Rect(card, "Column");
        column.Place(new Vector2(1f, 1f), ColumnSize, new Vector2(-28, -88));
        column.Owner.Add<PortraitLayout>(l => l.Portrait = Fixed(new Vector2(0.5f, 0f), new Vector2(0, 22), ColumnSize));
        var tabs = new Image[Prices.Length];
        var pages = new SceneObject[Prices.Length];
        var buys = new Button[Prices.Length];
        var items = new List<ShopBtn>(Catalogue.Count);
        var off = ShopArt.Pill("Shop pill off", ShopArt.Grey, ShopArt.GreyLip);
        var on = ShopArt.Pill("Shop buy on", Green, GreenLip);
        for (int tier = 0; tier < Prices.Length; tier++)
        {
            tabs[tier] = Tab(column, tier);
            var page = Ui.Rect(column, "Page " + tier);
            page.Stretch();
            pages[tier] = page.Owner;
            for (int k = 0; k < ShopMenu.TierSize; k++) items.Add(Item(page, tier * ShopMenu.TierSize + k, k));
            buys[tier] = BuyButton(page, tier, on, assets);
        }

        var shop = shade.Add<ShopMenu>(s =>
        {
            s.Items = items;
            s.DeactiveSprite = off;
            s.ActiveSprite = on;
            s.RarityShops = pages;
            s.RarityTabsBtn = tabs;
            s.BuyBtn = buys;
            s.TabsDeactiveSprite = off;
            s.CoinAmount = Prices;
        });
        for (int tier = 0; tier < Prices.Length; tier++)
        {
            int t = tier;
            tabs[tier].Owner.Get<Button>()!.Clicked += () => shop.OpenSegment(t);
            buys[tier].Clicked += () => shop.GemPurchase(t);
        }
        foreach (var item in items) item.button!.Clicked += item.Choose;
        close.Clicked += shop.ClosePanel;
        if (ui.MenuPanel?.Node.Find("ShopControl/Face")?.Owner.Get<Button>() is { } open)
            ui.Controls.Shop = new ShopControls(open, close, tabs.Select(t => t.Owner.Get<Button>()!).ToArray(), buys);
        picture.Owner.Add<ShopStageView>(v => { v.Picture = picture; v.Shop = shop; v.NameLabel = name; });
        Panels.PopOnShow(shade, "Shop_Open", unscaled: false);
        ui.ShopPanel = shop;
        return shop;
    }

    /// <summary>The shirt button below the coin counter that opens the shop; hidden on level 1.</summary>
    public static SceneObject BuildControl(UiRect menu, UIManager ui)
    {
        var holder = Ui.Rect(menu, "ShopControl");
        // Under the coin counter, at its right edge: beside the shop card, not under it.
        holder.Place(new Vector2(1f, 1f), new Vector2(96, 112), new Vector2(-24, -104));
        var face = Ui.Image(holder, "Face", Glass);
        face.CornerRadius = 30;
        face.Rect!.Stretch();
        var button = face.Owner.Add<Button>();
        var shirt = Ui.Image(face, "Icon", Gold, ShopArt.Shirt());
        shirt.RaycastTarget = false;
        shirt.PreserveAspect = true;
        shirt.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(70, 70), new Vector2(0, -6));
        var label = Label(face, "Label", "SHOP", 22, Color.White);
        label.RaycastTarget = false;
        label.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(90, 30), new Vector2(0, 8));
        button.Clicked += () => ui.OpenShop(true);
        // A portrait window's top row holds the level widget and the title below the gear and the counter: there
        // the control stands at the right edge below them.
        var portrait = PortraitLayout.Layout.Of(holder);
        portrait.AnchoredPosition = new Vector2(-24, -380);
        holder.Owner.Add<PortraitLayout>(l => l.Portrait = portrait);
        return holder.Owner;
    }

    /// <summary>The box of the preview stage's picture at the card's bottom left, with the name plate under it.</summary>
    internal static (RenderImage Picture, Text Name) BuildStage(UiRect card)
    {
        var stage = Panel(card, "Stage", Color.FromHex("#D8EEFF"), Vector2.Zero, new Vector2(360, 476), new Vector2(28, 28), 28);
        stage.RaycastTarget = false;
        stage.Owner.Add<PortraitLayout>(l =>
        {
            l.Portrait = Fixed(new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(360, 476));
            l.PortraitScale = 0.8f;
        });
        var spot = Ui.Image(stage, "Spot", Color.White, ShopArt.Spot());
        spot.RaycastTarget = false;
        spot.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(320, 150), new Vector2(0, 50));
        var picture = Ui.Rect(stage, "Preview").Owner.Add<RenderImage>(r => r.RaycastTarget = false);
        picture.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(360, 480), new Vector2(0, 0));
        var plate = Panel(stage, "NamePlate", Glass, new Vector2(0.5f, 0f), new Vector2(220, 46), new Vector2(0, 16), 23);
        plate.RaycastTarget = false;
        var name = Label(plate, "Name", "", 26, Color.White);
        name.RaycastTarget = false;
        return (picture, name);
    }

    private static Image Tab(UiRect column, int tier)
    {
        var sprite = ShopArt.Pill("Shop tab " + tier, ShopArt.TierColors[tier], ShopArt.TierLips[tier]);
        var tab = Ui.Image(column, "Tab " + tier, Color.White, sprite);
        tab.Rect!.Place(new Vector2(0f, 1f), new Vector2(188, 56), new Vector2(tier * 206, -6));
        tab.Owner.Add<Button>(b => b.Colors = Tints());
        Label(tab, "Label", TierNames[tier], 24, Color.White).Rect!.Stretch(12, 8, 12, 0);
        return tab;
    }

    // Position `at` in the shop's list, `k` on its page: three rows of three under the tabs.
    private static ShopBtn Item(UiRect page, int at, int k)
    {
        float grid = 3 * Cell + 2 * Gap;
        var holder = Ui.Rect(page, "Item " + at);
        holder.Place(new Vector2(0f, 1f), new Vector2(Cell, Cell),
            new Vector2((ColumnSize.X - grid) * 0.5f + (k % 3) * (Cell + Gap), -72 - (k / 3) * (Cell + Gap)));
        var tile = Ui.Image(holder, "Border", Color.White, ShopArt.Frame(false));
        tile.Rect!.Stretch();
        var button = tile.Owner.Add<Button>(b => b.Colors = Tints());
        var icon = Ui.Image(holder, "Icon", Color.White, ShopArt.Lock());
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Rect!.Stretch(9, 9, 9, 9);
        var video = Ui.Image(holder, "Video", Color.White, ResultsScreen.PlayBadge());
        video.RaycastTarget = false;
        video.Rect!.Place(new Vector2(1f, 1f), new Vector2(34, 34), new Vector2(6, 6));
        video.Owner.SetActive(false);
        return holder.Owner.Add<ShopBtn>(b =>
        {
            b.Img = icon;
            b.Border = tile;
            b.button = button;
            b.LockIcon = ShopArt.Lock();
            b.TargetIndex = at;
            b.SelectedImg = ShopArt.Frame(true);
            b.DeSelectedImg = ShopArt.Frame(false);
            b.ADIcon = video.Owner;
        });
    }

    private static Button BuyButton(UiRect page, int tier, Sprite on, ContentAssets assets)
    {
        var face = Ui.Image(page, "Buy", Color.White, on);
        face.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(340, 72), new Vector2(0, 30));
        var button = face.Owner.Add<Button>(b => b.Colors = Tints());
        // "BUY", the coin and the price, centred on the face above its lip.
        var caption = Label(face, "Label", "BUY", 30, Color.White, TextAnchor.MiddleRight);
        caption.Rect!.Stretch(20, 8, 196, 0);
        var coin = Ui.Image(face, "Coin", Color.White, assets.CoinSprite);
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        coin.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(42, 42), new Vector2(156, 4));
        var price = Label(face, "Price", Prices[tier].ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Color.White, TextAnchor.MiddleLeft);
        price.Rect!.Stretch(206, 8, 20, 0);
        return button;
    }

    private static PortraitLayout.Layout Fixed(Vector2 at, Vector2 position, Vector2 size) => new()
    {
        AnchorMin = at, AnchorMax = at, Pivot = at, AnchoredPosition = position, SizeDelta = size,
    };

    // Pictures carry the state (the grey pill, the lock): the tint only answers the pointer.
    internal static StateColors Tints() => new()
    {
        Normal = Color.White,
        Hover = new Color(0.95f, 0.97f, 1f),
        Pressed = new Color(0.82f, 0.85f, 0.9f),
        Disabled = Color.White,
    };
}

/// <summary>Shows the shop's preview stage in a panel's picture while the panel is open (the stage's camera and
/// raft are off while it is closed), with the chosen button's name under it, and closes the panel on Escape as
/// its close button does.</summary>
internal abstract class StageView : Behaviour
{
    public RenderImage? Picture;
    public Text? NameLabel;

    [NotCopied] private ShopBtn? named;

    private static StageParts? Parts => CharacterRenderPack.Instance?.Sibling<StageParts>();

    /// <summary>The panel's name in the log line when there is no stage.</summary>
    protected abstract string PanelName { get; }
    protected abstract ShopBtn? Chosen { get; }
    protected abstract void Close();
    protected abstract string NameOf(ShopBtn chosen);

    protected override void OnEnable()
    {
        var parts = Parts;
        if (parts == null)
        {
            Log.Error($">>> ERROR : the {PanelName} has no preview stage to show");
            return;
        }
        if (Picture != null) Picture.Texture = parts.Picture;
        parts.Show(true);
        named = null;
    }

    protected override void OnDisable() => Parts?.Show(false);

    protected override void OnFrame()
    {
        if (Runtime.Input.WasPressed(Key.Escape))
        {
            Close();
            return;
        }
        var chosen = Chosen;
        if (chosen == named || NameLabel == null) return;
        named = chosen;
        NameLabel.Value = chosen == null ? "" : NameOf(chosen).ToUpperInvariant();
    }
}

/// <summary>The shop's picture: the chosen character on the stage, its name under it.</summary>
internal sealed class ShopStageView : StageView
{
    public ShopMenu? Shop;

    protected override string PanelName => "shop";
    protected override ShopBtn? Chosen => Shop?.CurrentSelected;
    protected override void Close() => Shop?.ClosePanel();
    protected override string NameOf(ShopBtn chosen) => Catalogue.Look(chosen.TargetIndex).Name;
}
