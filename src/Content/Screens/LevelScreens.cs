using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The canvas of a level scene with the screen manager and every screen: the menu (title, level
/// widget, name field, tap-to-start, settings gear), the race HUD (placement, skip level for a video), the coin
/// counter, the countdown, the tutorial hint, the toast, and the death, revive and results panels
/// (hidden). Cards shrink to fit a narrow window; in a portrait window the menu's title and level
/// widget move down under the gear and the coin counter.
/// </summary>
internal static class LevelScreens
{
    public static readonly Vector2 Reference = new(1280, 720);

    public static UIManager Build(Runtime rt, ContentAssets assets)
    {
        var canvas = Ui.ScreenCanvas(rt, "Canvas", Reference, 0.5f);
        var ui = canvas.Owner.Add<UIManager>();
        ui.CountDown_sfx = assets.CountDown_sfx;
        ui.CoinTemplate = assets.CoinTemplate;
        ui.CoinSpawnNum = 12;
        // The coins of the reward shower are made as the level starts, not when the results open.
        canvas.Owner.Add<Scenes.PoolWarmup>(w => { w.Template = assets.CoinTemplate; w.Count = 2 * ui.CoinSpawnNum; });

        BuildMenu(canvas, ui, assets);
        // The shop and skin controls and the upgrade buttons, hidden on level 1; the controls open their cards
        // over the menu.
        var menu = ui.MenuPanel!.Get<UiRect>()!;
        var shopControl = ShopScreen.BuildControl(menu, ui);
        var (skinControl, skinButton) = SkinScreen.BuildControl(menu);
        ui.Controls.Upgrades = UpgradeScreen.Build(menu, assets);
        ui.FirstLevelLocks = new[] { shopControl, skinControl, menu.Node.Find("Upgrades")!.Owner };
        ShopScreen.Build(canvas, ui, assets);
        SkinScreen.Build(canvas, ui, assets, skinButton);
        // The piggy bank over the coins earned away: both may open as a level starts, the bank first.
        OfflineScreen.Build(canvas, ui, assets);
        PiggyScreen.Build(canvas, ui, assets);
        BuildHud(canvas, ui);
        BuildTutorial(canvas, ui);
        BuildCountDown(canvas, ui);
        BuildToast(canvas, ui);
        Panels.BuildDeath(canvas, ui);
        ReviveScreen.Build(canvas, ui);
        ResultsScreen.Build(canvas, ui, assets);
        // The next-level button hides under the results card, which is built after the HUD.
        ui.GamePanel!.Get<HideUnder>()!.Cover = ui.finishPanel!.Owner;
        LevelRing.Build(rt, ui, assets);
        // Built after the screens so the coin counter stays bright above the results' shade,
        // where the flying coins land.
        BuildCoinCounter(canvas, ui, assets);
        // Over everything, the coin counter included: the rating prompt that the results may open.
        RatingPanel.Build(canvas, ui.finishPanel!);
        // The settings and pause screens go over everything, the coin counter included.
        DesktopScreens.Build(canvas, ui);

        var anim = canvas.Owner.Add<ClipPlayer>();
        anim.AddClip(ScreenClips.CoinPop());
        anim.AddClip(ScreenClips.ToastPop());
        return ui;
    }

    private static void BuildMenu(Canvas canvas, UIManager ui, ContentAssets assets)
    {
        var menu = Ui.Rect(canvas, "Menu");
        menu.Stretch();
        ui.MenuPanel = menu.Owner;

        // The whole screen is the start control; its visible part is the pill at the bottom.
        var play = Ui.Image(menu, "Play", Color.Clear);
        play.Rect!.Stretch();
        var playButton = play.Owner.Add<Button>();
        playButton.Colors = new StateColors { Normal = Color.White, Hover = Color.White, Pressed = Color.White, Disabled = Color.White };
        playButton.Clicked += ui.TouchStart;
        ui.PlayBtn = play.Owner;
        var lip = Panel(play, "StartLip", GreenLip, new Vector2(0.5f, 0f), new Vector2(420, 92), new Vector2(0, 38), 46);
        lip.RaycastTarget = false;
        var pill = Panel(play, "StartPill", Green, new Vector2(0.5f, 0f), new Vector2(420, 92), new Vector2(0, 46), 46);
        pill.RaycastTarget = false;
        Label(pill, "Label", "TAP TO START", 42, Color.White);
        ui.Controls.Menu = new MenuControls(playButton, pill.Rect!);

        var (title, _) = ShadowLabel(menu, "Title", "PLANK RACERS", 86, Gold, new Vector2(0.5f, 1f), new Vector2(960, 110), new Vector2(0, -150));
        // A portrait window's top row is narrow: the title and the level widget move down, clear of
        // the settings gear and the coin counter.
        PortraitLayout.Move(title.Owner.Node.Parent!.Owner.Get<UiRect>()!, new Vector2(0, -270), scale: 0.72f);

        var widget = LevelWidget.Build(menu, assets);
        PortraitLayout.Move(widget.Owner.Get<UiRect>()!, new Vector2(0, -128));

        var nameBox = Ui.Rect(menu, "NameBox");
        nameBox.Place(new Vector2(0.5f, 0f), new Vector2(400, 104), new Vector2(0, 172));
        ShadowLabel(nameBox, "Caption", "YOUR NAME", 24, Color.White, new Vector2(0.5f, 1f), new Vector2(400, 34), Vector2.Zero);
        var frame = Panel(nameBox, "Frame", Glass, new Vector2(0.5f, 0f), new Vector2(412, 76), new Vector2(0, -6), 38);
        frame.RaycastTarget = false;
        var field = Ui.InputField(nameBox, "Name", "Type your name", Card, 32, characterLimit: 16);
        field.Owner.Get<Image>()!.CornerRadius = 32;
        field.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(400, 64));
        field.TextComponent!.Alignment = TextAnchor.MiddleCenter;
        field.TextComponent.Bold = true;
        field.TextComponent.Color = Ink;
        field.PlaceholderComponent!.Alignment = TextAnchor.MiddleCenter;
        // A click on the name selects it: typing replaces "Player" rather than adding to it.
        field.SelectAllOnFocus = true;
        ui.PlayerName_if = field;

        // Above the full-screen start control, so a click on the promo video is its own.
        ui.MiniVideo = PromoPanel.Build(canvas.Runtime, canvas, menu);
        SaveProblemNote.Build(menu);

        // Last, so the gear and its panel sit above the full-screen start control.
        SettingsMenu.Build(menu);
    }

    private static void BuildHud(Canvas canvas, UIManager ui)
    {
        var game = Ui.Rect(canvas, "Game");
        game.Stretch();
        ui.GamePanel = game.Owner;

        var badge = Panel(game, "Placement", Glass, new Vector2(0f, 1f), new Vector2(170, 120), new Vector2(24, -24), 28);
        badge.RaycastTarget = false;
        var num = Ui.Text(badge, "Num", "1", 84, Gold, TextAnchor.MiddleRight);
        num.Bold = true;
        num.Rect!.SetAnchors(new Vector2(0, 0), new Vector2(0.6f, 1));
        num.Rect.OffsetMin = Vector2.Zero; num.Rect.OffsetMax = Vector2.Zero;
        var suf = Ui.Text(badge, "Suffix", "st", 38, Color.White, TextAnchor.UpperLeft);
        suf.Bold = true;
        suf.Rect!.SetAnchors(new Vector2(0.6f, 0), new Vector2(1, 1));
        suf.Rect.OffsetMin = new Vector2(4, 0); suf.Rect.OffsetMax = new Vector2(0, -24);
        ui.PlayerPlacement_Num = num;
        ui.PlayerPlacement_Suffix = suf;
        game.Owner.Add<ShowWith>(s => { s.Target = badge; s.Source = num.Owner; });

        // Skipping the level in the race costs a rewarded video, as the death screen's skip does.
        var next = Pill(game, "NextLevel", "", Orange, OrangeLip, new Vector2(1f, 1f), new Vector2(230, 60), new Vector2(-24, -104), 28);
        var face = next.Owner.Get<UiRect>()!;
        var video = Ui.Image(face, "Video", Color.White, ResultsScreen.PlayBadge());
        video.RaycastTarget = false;
        video.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(8, 0));
        var word = Ui.Text(face, "Word", "SKIP LEVEL", 26, Color.White, TextAnchor.MiddleCenter);
        word.Bold = true;
        word.Rect!.Stretch(56, 0, 12, 0);
        next.Clicked += ui.Skip;
        ui.Controls.Hud = new HudControls(next);
        var nextGroup = next.Owner.Node.Parent!.Owner.Add<CanvasGroup>();
        game.Owner.Add<HideUnder>(h => h.Target = nextGroup);
    }

    private static void BuildCoinCounter(Canvas canvas, UIManager ui, ContentAssets assets)
    {
        var counter = Panel(canvas, "CoinCounter", Glass, new Vector2(1f, 1f), new Vector2(200, 64), Vector2.Zero, 32);
        counter.RaycastTarget = false;
        // Pivot in the middle so the pop grows from the centre.
        counter.Rect!.Pivot = new Vector2(0.5f, 0.5f);
        counter.Rect.AnchoredPosition = new Vector2(-24 - 100, -24 - 32);
        var icon = Ui.Image(counter, "Icon", Color.White, assets.CoinSprite);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(8, 0));
        var amount = Ui.Text(counter, "Amount", "0", 36, Color.White, TextAnchor.MiddleRight);
        amount.Bold = true;
        amount.AutoSize = true;
        amount.MinSize = 18;
        amount.Rect!.Stretch(66, 0, 20, 0);
        ui.CoinAmount_txt = amount;
        ui.CoinCollectPos = icon.Node;
    }

    private static void BuildTutorial(Canvas canvas, UIManager ui)
    {
        var hint = Panel(canvas, "Tutorial", Glass, new Vector2(0.5f, 0f), new Vector2(520, 76), new Vector2(0, 70), 38);
        hint.RaycastTarget = false;
        Label(hint, "Label", "<   DRAG TO STEER   >", 34, Color.White);
        hint.Owner.SetActive(false);
        ui.Tutorial = hint.Owner;
    }

    private static void BuildCountDown(Canvas canvas, UIManager ui)
    {
        var (label, shadow) = ShadowLabel(canvas, "CountDown", "3", 230, Color.White, new Vector2(0.5f, 0.5f), new Vector2(560, 300), new Vector2(0, 150));
        var holder = label.Owner.Node.Parent!.Owner;
        holder.Add<CountdownDisplay>(c => { c.Label = label; c.Shadow = shadow; });
        holder.SetActive(false);
        ui.CountDown = holder;
    }

    private static void BuildToast(Canvas canvas, UIManager ui)
    {
        var toast = Panel(canvas, "Toast", Card, new Vector2(0.5f, 1f), new Vector2(560, 70), new Vector2(0, -150), 35);
        toast.RaycastTarget = false;
        toast.Rect!.Pivot = new Vector2(0.5f, 0.5f);
        toast.Rect.AnchoredPosition = new Vector2(0, -150 - 35);
        toast.Owner.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksPointer = false; });
        ui.ToastText_txt = Label(toast, "Text", "", 32, Ink);
        ui.ToastText_txt.Rect!.Stretch(24, 0, 24, 0);
    }
}
