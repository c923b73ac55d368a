using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The piggy-bank panel, shown over the menu at the start of a level that a level advance granted a turn: the
/// piggy and its title, the plank of the skin it fills towards turning on its stand, the fill bar with its
/// percentage, and the continue button; on a full bank, once the bar has filled, the use-now button (the skin
/// for a video) and continue.
/// </summary>
public static class PiggyScreen
{
    public static readonly Vector2 CardSize = new(620, 600);
    /// <summary>Seconds the bar takes to fill one turn.</summary>
    public const float FillTime = 1.2f;

    /// <summary>
    /// The level each skin's turns end at (skin 0 is owned from the start): the turns skin i takes are the
    /// difference between its entry and the one before, 2, 3, 3, 4, 4, 5, 5, 6, 7. A turn comes with every level
    /// advance, so a player who never skips wins the first skin at the start of level 3 and the last at the start
    /// of level 40; the first skins come quickly, the later ones a little slower each. No difference is 12 or 19,
    /// whose turns of 1/12 or 1/19 add up to just under 1 in 32-bit floats and would take one turn more.
    /// </summary>
    public static readonly int[] TargetLevel = { 0, 2, 5, 8, 12, 16, 21, 26, 32, 39 };

    private static readonly Color Track = Color.FromHex("#27375E");
    private static readonly Color FillColor = Color.FromHex("#FF7EB6");

    public static PlatformPiggy Build(Canvas canvas, UIManager ui, ContentAssets assets)
    {
        var (shade, card) = Panels.Card(canvas, "PlatformPiggyPanel", CardSize, new Vector2(0, -30), opensUnasked: true);
        var piggy = Ui.Image(card, "Piggy", Color.White, MetaArt.Piggy());
        piggy.RaycastTarget = false;
        piggy.PreserveAspect = true;
        piggy.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(120, 120), new Vector2(-170, 26));
        ShadowLabel(card, "Title", "PIGGY BANK", 50, Orange, new Vector2(0.5f, 1f), new Vector2(360, 70), new Vector2(40, -22), Ink.WithAlpha(0.25f));
        var caption = Label(card, "Caption", "Every level fills it a little more", 24, Ink.WithAlpha(0.7f));
        caption.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(540, 34), new Vector2(0, -90));

        // The plank of the skin to come, on a soft backdrop.
        var back = Panel(card, "PreviewBack", Color.FromHex("#FFE6F1"), new Vector2(0.5f, 1f), new Vector2(420, 196), new Vector2(0, -130), 30);
        back.RaycastTarget = false;
        var spot = Ui.Image(back, "Spot", Color.White, ShopArt.Spot());
        spot.RaycastTarget = false;
        spot.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(320, 110), new Vector2(0, 14));
        var picture = Ui.Rect(back, "Preview").Owner.Add<RenderImage>(r => r.RaycastTarget = false);
        picture.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(320, 200));

        // The bar: a dark track, the pink fill inside it (its right anchor moves) and the percentage over both.
        var track = Panel(card, "Track", Track, new Vector2(0.5f, 1f), new Vector2(460, 48), new Vector2(0, -342), 24);
        track.RaycastTarget = false;
        var inner = Ui.Rect(track, "Inner");
        inner.Stretch(5, 5, 5, 5);
        var fill = Ui.Image(inner, "Fill", FillColor);
        fill.CornerRadius = 19;
        fill.RaycastTarget = false;
        fill.Rect!.Stretch();
        var percent = Label(track, "Percentage", "0%", 30, Color.White);

        var useNow = Pill(card, "UseNow", "", Green, GreenLip, new Vector2(0.5f, 0f), new Vector2(360, 80), new Vector2(0, 112), 10);
        var face = useNow.Owner.Get<UiRect>()!;
        var play = Ui.Image(face, "Video", Color.White, ResultsScreen.PlayBadge());
        play.RaycastTarget = false;
        play.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(12, 0));
        Label(face, "Word", "USE NOW", 34, Color.White).Rect!.Stretch(80, 4, 24, 0);
        var cont = Pill(card, "Continue", "CONTINUE", Blue, BlueLip, new Vector2(0.5f, 0f), new Vector2(280, 64), new Vector2(0, 28), 28);

        var bank = shade.Add<PlatformPiggy>(p =>
        {
            p.Fillbar = fill.Rect;
            p.FillTime = FillTime;
            p.Percentage_txt = percent;
            p.UseNowBtn = useNow.Owner.Node.Parent!.Owner;
            p.ContinueBtn = cont.Owner.Node.Parent!.Owner;
            p.TargetLevel = TargetLevel;
        });
        useNow.Clicked += bank.UseNow;
        cont.Clicked += bank.Continue;
        picture.Owner.Add<PiggyStageView>(v => { v.Picture = picture; v.Bank = bank; v.Caption = caption; });
        Panels.PopOnShow(shade, "PlatformPiggyPanel_Open", unscaled: false);
        shade.SetActive(false); // its set-up spends a turn: it runs only when the panel is shown
        ui.PlatformPiggyPanel = shade;
        ui.Controls.Piggy = new PiggyControls(useNow, cont);
        return bank;
    }
}

/// <summary>Shows the plank preview in the piggy bank's picture while the bank is open, tells on a full bank that
/// the skin is won, and goes on (as the continue button does) on Escape while that button shows.</summary>
internal sealed class PiggyStageView : Behaviour
{
    public RenderImage? Picture;
    public PlatformPiggy? Bank;
    public Text? Caption;

    public const string FillingText = "Every level fills it a little more", FullText = "A new plank skin is yours!";

    private static StageParts? Parts => PlatformRenderPack.Instance?.Sibling<StageParts>();

    protected override void OnEnable()
    {
        var parts = Parts;
        if (parts == null)
        {
            Log.Error(">>> ERROR : the piggy bank has no plank preview to show");
            return;
        }
        if (Picture != null) Picture.Texture = parts.Picture;
        parts.Show(true);
    }

    protected override void OnDisable() => Parts?.Show(false);

    protected override void OnFrame()
    {
        if (Bank != null && Bank.ContinueBtn is { ActiveInHierarchy: true } && Runtime.Input.WasPressed(Key.Escape)) Bank.Continue();
    }

    protected override void OnLateFrame()
    {
        if (Caption == null || Bank == null) return;
        string text = Bank.Filled && Bank.IsFull ? FullText : FillingText;
        if (!ReferenceEquals(Caption.Value, text)) Caption.Value = text;
    }
}
