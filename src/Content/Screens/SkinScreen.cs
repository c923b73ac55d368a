using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The plank-skin panel and the menu's control that opens it (a painted board below the shop control, hidden on
/// level 1). The panel is a card over the menu like the shop's: on the left the shop's preview stage with the
/// chosen character on planks of the chosen skin and the skin's name, on the right the skins in a grid of five
/// by two (a lock on those not won yet, a video mark on those the piggy bank released) and a line on how skins
/// are won. In a portrait window the stage stands above the grid.
/// </summary>
public static class SkinScreen
{
    public static readonly Vector2 CardSize = ShopScreen.CardSize;
    public static readonly Vector2 PortraitCardSize = ShopScreen.PortraitCardSize;

    private const float Cell = ShopScreen.Cell, Gap = ShopScreen.Gap;
    private const int Columns = 5;
    private static readonly Vector2 ColumnSize = new(600, 504);

    public static PlatformSelection Build(Canvas canvas, UIManager ui, ContentAssets assets, Button open)
    {
        var (shade, card) = Panels.Card(canvas, "PlatformPanel", CardSize, ShopScreen.CardOffset);
        card.Owner.Add<PortraitLayout>(l => l.Portrait = Fixed(new Vector2(0.5f, 0.5f), ShopScreen.CardOffset, PortraitCardSize));
        var (title, shadow) = ShadowLabel(card, "Title", "PLANK SKINS", 46, Orange, new Vector2(0f, 1f), new Vector2(440, 64), new Vector2(36, -22), Ink.WithAlpha(0.25f));
        title.Alignment = shadow.Alignment = TextAnchor.MiddleLeft;
        var close = Pill(card, "Close", "X", Orange, OrangeLip, new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-22, -20), 34);

        var (picture, name) = ShopScreen.BuildStage(card);
        var column = Ui.Rect(card, "Column");
        column.Place(new Vector2(1f, 1f), ColumnSize, new Vector2(-28, -88));
        column.Owner.Add<PortraitLayout>(l => l.Portrait = Fixed(new Vector2(0.5f, 0f), new Vector2(0, 22), ColumnSize));
        int count = assets.PlankSkins.Count;
        var items = new List<ShopBtn>(count);
        for (int i = 0; i < count; i++) items.Add(Item(column, i));
        BuildNextSkin(column);
        var hint = Label(column, "Hint", "Fill the piggy bank level by level to win new skins", 24, Ink.WithAlpha(0.7f));
        hint.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(560, 40), new Vector2(0, 92));
        var videoHint = Label(column, "VideoHint", "A skin with the play mark is yours for a video", 22, Ink.WithAlpha(0.55f));
        videoHint.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(560, 34), new Vector2(0, 50));

        var panel = shade.Add<PlatformSelection>(p => p.Items = items);
        foreach (var item in items) item.button!.Clicked += item.Choose;
        close.Clicked += panel.ClosePanel;
        picture.Owner.Add<SkinStageView>(v => { v.Picture = picture; v.Panel = panel; v.NameLabel = name; });
        Panels.PopOnShow(shade, "PlatformPanel_Open", unscaled: false);
        shade.SetActive(false);
        ui.PlatformPanel = shade;
        open.Clicked += () => ui.OpenPlatformSelection(true);
        ui.Controls.Skins = new SkinControls(open, close);
        return panel;
    }

    /// <summary>The painted board below the shop control that opens the skin panel; hidden on level 1.</summary>
    public static (SceneObject Holder, Button Button) BuildControl(UiRect menu)
    {
        var holder = Ui.Rect(menu, "SkinControl");
        holder.Place(new Vector2(1f, 1f), new Vector2(96, 112), new Vector2(-24, -232));
        var face = Ui.Image(holder, "Face", Glass);
        face.CornerRadius = 30;
        face.Rect!.Stretch();
        var button = face.Owner.Add<Button>();
        var board = Ui.Image(face, "Icon", Color.White, MetaArt.Skins());
        board.RaycastTarget = false;
        board.PreserveAspect = true;
        board.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(70, 70), new Vector2(0, -6));
        var label = Label(face, "Label", "SKINS", 22, Color.White);
        label.RaycastTarget = false;
        label.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(90, 30), new Vector2(0, 8));
        var portrait = PortraitLayout.Layout.Of(holder);
        portrait.AnchoredPosition = new Vector2(-24, -508);
        holder.Owner.Add<PortraitLayout>(l => l.Portrait = portrait);
        return (holder.Owner, button);
    }

    // Under the grid: the piggy, how full it is and the skin it fills towards.
    private static void BuildNextSkin(UiRect column)
    {
        var row = Ui.Rect(column, "NextSkin");
        row.Place(new Vector2(0.5f, 1f), new Vector2(528, 64), new Vector2(0, -276));
        var piggy = Ui.Image(row, "Piggy", Color.White, MetaArt.Piggy());
        piggy.RaycastTarget = false;
        piggy.PreserveAspect = true;
        piggy.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(64, 64));
        var caption = Label(row, "Caption", "NEXT SKIN", 22, Ink, TextAnchor.MiddleLeft);
        caption.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(130, 40), new Vector2(72, 0));
        var track = Panel(row, "Track", Color.FromHex("#27375E"), new Vector2(0f, 0.5f), new Vector2(240, 34), new Vector2(204, 0), 17);
        track.RaycastTarget = false;
        var fill = Ui.Image(track, "Fill", Color.FromHex("#FF7EB6"));
        fill.RaycastTarget = false;
        fill.CornerRadius = 13;
        fill.Fill = FillMethod.Horizontal;
        fill.Rect!.Stretch(4, 4, 4, 4);
        var percent = Label(track, "Percentage", "0%", 20, Color.White);
        var icon = Ui.Image(row, "Icon", Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.CornerRadius = 12;
        icon.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(64, 64));
        row.Owner.Add<NextSkinRow>(n => { n.Fill = fill; n.Percentage = percent; n.Icon = icon; n.Caption = caption; });
    }

    // Skin `at` in a grid of five a row under the title, centred in the column.
    private static ShopBtn Item(UiRect column, int at)
    {
        float grid = Columns * Cell + (Columns - 1) * Gap;
        var holder = Ui.Rect(column, "Item " + at);
        holder.Place(new Vector2(0f, 1f), new Vector2(Cell, Cell),
            new Vector2((ColumnSize.X - grid) * 0.5f + (at % Columns) * (Cell + Gap), -34 - (at / Columns) * (Cell + Gap)));
        var tile = Ui.Image(holder, "Border", Color.White, ShopArt.Frame(false));
        tile.Rect!.Stretch();
        var button = tile.Owner.Add<Button>(b => b.Colors = ShopScreen.Tints());
        var icon = Ui.Image(holder, "Icon", Color.White, ShopArt.Lock());
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.CornerRadius = 18;
        icon.Rect!.Stretch(9, 9, 9, 9);
        var video = Ui.Image(holder, "Video", Color.White, ResultsScreen.PlayBadge());
        video.RaycastTarget = false;
        video.Rect!.Place(new Vector2(1f, 1f), new Vector2(38, 38), new Vector2(8, 8));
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

    private static PortraitLayout.Layout Fixed(Vector2 at, Vector2 position, Vector2 size) => new()
    {
        AnchorMin = at, AnchorMax = at, Pivot = at, AnchoredPosition = position, SizeDelta = size,
    };
}

/// <summary>The skin panel's picture: the chosen character on the worn skin, the skin's name under it.</summary>
internal sealed class SkinStageView : StageView
{
    public PlatformSelection? Panel;

    protected override string PanelName => "skin panel";
    protected override ShopBtn? Chosen => Panel?.CurrentSelected;
    protected override void Close() => Panel?.ClosePanel();
    protected override string NameOf(ShopBtn chosen) =>
        (uint)chosen.TargetIndex < (uint)PlankSkins.Names.Count ? PlankSkins.Names[chosen.TargetIndex] : "";
}

/// <summary>The skin panel's line on the piggy bank: how full it is and the skin it fills towards, as stored; once
/// every skin has been through the bank, that they all have.</summary>
internal sealed class NextSkinRow : Behaviour
{
    public Image? Fill;
    public Text? Percentage;
    public Image? Icon;
    public Text? Caption;

    protected override void OnEnable()
    {
        var prefs = Runtime.Prefs;
        int next = prefs.GetInt(PlatformPiggy.CurrentPlatIndex, 1);
        var skin = next < (GameManager.Instance?.PlatformsCount ?? 0) ? GameManager.Instance!.GetPlatform(next) : null;
        float fill = skin == null ? 1f : Math.Clamp(prefs.GetFloat(PlatformPiggy.CurrentPlatProgress, 0f), 0f, 1f);
        if (Fill != null) Fill.FillAmount = fill;
        if (Percentage != null) Percentage.Value = skin == null ? "ALL WON" : PlatformPiggy.Percent(fill).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (Caption != null) Caption.Value = skin == null ? "EVERY SKIN" : "NEXT SKIN";
        if (Icon != null)
        {
            Icon.Sprite = skin?.Icon;
            Icon.Enabled = skin != null;
        }
    }
}
