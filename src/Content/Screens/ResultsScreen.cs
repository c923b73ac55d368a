using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The results screen (hidden until the player finishes): on the left a list with a row for every
/// racer of the level, finishers in order with their placement colour and coins, knocked-out racers
/// below them with the death marker; on the right the player's placement, the reward in large type,
/// the triple-by-video button and the collect button; in a portrait window the list stands above the
/// reward on a tall card. The card pops in when shown (and again when it comes back after the video
/// for the triple reward); each new finisher's row slides in as it arrives, and rows that move down
/// the list glide there.
/// </summary>
public static class ResultsScreen
{
    /// <summary>Rows at the least: the player and the computer racers of a level.</summary>
    public const int Racers = 8;

    /// <summary>Percent of rows whose amount is drawn from its range.</summary>
    public const float RangedChance = 50f;

    /// <summary>Drawn amounts by finishing position (0 = first), from x up to but not including y.</summary>
    public static readonly (int x, int y)[] CoinRange =
        { (180, 260), (120, 170), (90, 125), (70, 95), (50, 75), (40, 55), (30, 45), (20, 35) };

    /// <summary>Fixed amounts by finishing position (0 = first).</summary>
    public static readonly int[] CoinConst = { 200, 140, 100, 80, 60, 45, 35, 25 };

    /// <summary>Placement number colours: gold, silver, bronze, then one colour for every lower place.</summary>
    public static readonly Color[] PlaceColors =
        { Color.FromHex("#F5B700"), Color.FromHex("#9AA7BF"), Color.FromHex("#D9823B"), Color.FromHex("#5D6B8F") };

    /// <summary>The frame and name colour of the player's row.</summary>
    public static readonly Color PlayerColor = Orange;

    /// <summary>The card, a little below the middle so the coin counter at the top right stays clear of it.</summary>
    public static readonly Vector2 CardSize = new(1040, 592);
    public static readonly Vector2 CardOffset = new(0, -40);

    /// <summary>The card in a portrait window: the list on top, the reward below it.</summary>
    public static readonly Vector2 PortraitCardSize = new(660, 1146);
    private const float PortraitRewardHeight = 540f;

    private static readonly Color ListBack = Color.FromHex("#E9EFFA");
    private const float RowHeight = 52f;
    private const float Spacing = 6f;
    private const float ListBackHeight = 548f;
    // The list's inner height: its back panel less the margins.
    private const float ListHeight = ListBackHeight - 28f;

    /// <summary>Builds the screen on <paramref name="canvas"/>, hidden, with rows and coin tables for
    /// <paramref name="racers"/> racers (by default every racer the scene's race core can spawn, and at
    /// least <see cref="Racers"/>), and gives it to <paramref name="ui"/> as its <c>finishPanel</c>.</summary>
    public static FinishPanel Build(Canvas canvas, UIManager ui, ContentAssets assets, int? racers = null)
    {
        int count = racers ?? RacersIn(canvas.Runtime);
        var (shade, card) = Panels.Card(canvas, "FinishPanel", CardSize, CardOffset, opensUnasked: true);
        // A portrait window: a tall card with the list above the reward.
        card.Owner.Add<PortraitLayout>(l => l.Portrait = Fixed(new Vector2(0.5f, 0.5f), CardOffset, PortraitCardSize));

        var (rows, layout) = BuildList(card, count, assets);
        var panel = shade.Add<FinishPanel>(p =>
        {
            p.PlacementBars = rows;
            p.LayoutGroup = layout;
            p.RangedChance = RangedChance;
            p.PlacementCoinRange = Table(CoinRange, count);
            p.PlacementCoinConst = Table(CoinConst, count);
        });
        var (triple, collect) = BuildReward(card, panel, assets);
        ui.Controls.Results = new ResultsControls(triple, collect);

        panel.CardAnim = Panels.PopOnShow(shade, "FinishPanel_Open", unscaled: false);
        panel.CardClip = "FinishPanel_Open";

        shade.SetActive(false);
        ui.finishPanel = panel;
        return panel;
    }

    // The player and one computer racer per spawn point of the scene's race core.
    private static int RacersIn(Runtime rt)
    {
        var core = rt.Find<GameManager>();
        return Math.Max(Racers, (core?.SpawnPositions.Length ?? 0) + 1);
    }

    private static (PlacementInfo[] Rows, VerticalLayout Layout) BuildList(UiRect card, int racers, ContentAssets assets)
    {
        var back = Panel(card, "ListBack", ListBack, new Vector2(0f, 0.5f), new Vector2(566, ListBackHeight), new Vector2(22, 0), 30);
        back.Owner.Add<PortraitLayout>(l => l.Portrait = Fixed(new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(PortraitCardSize.X - 44, ListBackHeight)));
        back.RaycastTarget = false;
        var list = Ui.Rect(back, "List");
        list.Stretch(14, 14, 14, 14);
        var layout = list.Owner.Add<VerticalLayout>(l => { l.Spacing = Spacing; l.ControlChildWidth = true; });

        var death = DeathMarker();
        // Rows shrink to fit when a level has more racers than the list holds at full height.
        float h = MathF.Min(RowHeight, (ListHeight - Spacing * (racers - 1)) / racers);
        var rows = new PlacementInfo[racers];
        for (int i = 0; i < racers; i++) rows[i] = BuildRow(list, i, assets, death, h);
        return (rows, layout);
    }

    // One row: a holder that the list lays out, with a body inside it that pops (grows from its
    // middle and fades in) without disturbing the layout.
    private static PlacementInfo BuildRow(UiRect list, int index, ContentAssets assets, Sprite death, float h)
    {
        float k = h / RowHeight;
        var row = Ui.Rect(list, "Row " + (index + 1));
        row.SizeDelta = new Vector2(538, h);
        var body = Ui.Rect(row, "Body");
        body.Stretch();
        body.Pivot = new Vector2(0.5f, 0.5f);
        body.Owner.Add<CanvasGroup>(g => g.BlocksPointer = false);

        var outline = Ui.Image(body, "Outline", PlayerColor);
        outline.CornerRadius = h * 0.5f + 3;
        outline.RaycastTarget = false;
        outline.Rect!.Stretch(-3, -3, -3, -3);
        var face = Ui.Image(body, "Face", Color.White);
        face.CornerRadius = h * 0.5f;
        face.RaycastTarget = false;
        face.Rect!.Stretch();

        var stat = Ui.Rect(face, "Stat_placement");
        stat.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        stat.Pivot = new Vector2(0, 0.5f);
        stat.SizeDelta = new Vector2(84, 0);
        stat.AnchoredPosition = new Vector2(8, 0);
        var num = Ui.Text(stat, "Num", "1", 36 * k, PlaceColors[0], TextAnchor.MiddleRight);
        num.Bold = true;
        num.Rect!.SetAnchors(new Vector2(0, 0), new Vector2(0.58f, 1));
        num.Rect.OffsetMin = Vector2.Zero; num.Rect.OffsetMax = Vector2.Zero;
        var suf = Ui.Text(stat, "Suf", "st", 20 * k, PlaceColors[0], TextAnchor.UpperLeft);
        suf.Bold = true;
        suf.Rect!.SetAnchors(new Vector2(0.58f, 0), new Vector2(1, 1));
        suf.Rect.OffsetMin = new Vector2(2, 0); suf.Rect.OffsetMax = new Vector2(0, -8 * k);

        var marker = Ui.Image(face, "Stat_Death", Color.White, death);
        marker.RaycastTarget = false;
        marker.PreserveAspect = true;
        marker.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(44 * k, 44 * k), new Vector2(30 + 22 * (1 - k), 0));
        marker.Owner.SetActive(false);

        var name = Ui.Text(face, "Name", "", 28 * k, Ink, TextAnchor.MiddleLeft);
        name.Bold = true;
        name.AutoSize = true;
        name.MinSize = 16 * k;
        name.Rect!.Stretch(104, 0, 150, 0);

        var coin = Ui.Image(face, "CoinIcon", Color.White, assets.CoinSprite);
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        coin.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(36 * k, 36 * k), new Vector2(-14, 0));
        var amount = Ui.Text(face, "Coins", "0", 28 * k, Ink, TextAnchor.MiddleRight);
        amount.Bold = true;
        amount.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(96, h), new Vector2(-20 - 36 * k, 0));

        var anim = row.Owner.Add<ClipPlayer>();
        anim.AddClip(RowPop());
        return row.Owner.Add<PlacementInfo>(p =>
        {
            p.Name_txt = name;
            p.Placement_Num = num;
            p.Placement_Suf = suf;
            p.CoinAmount_txt = amount;
            p.Stat_placement = stat.Owner;
            p.Stat_Death = marker.Owner;
            p.PlayerOutline = outline;
            p.Anim = anim;
            p.Body = body;
            p.PlacementsColor = PlaceColors;
        });
    }

    private static (Button Triple, Button Collect) BuildReward(UiRect card, FinishPanel panel, ContentAssets assets)
    {
        var side = Ui.Rect(card, "Reward");
        side.SetAnchors(new Vector2(0, 0), new Vector2(1, 1));
        side.OffsetMin = new Vector2(606, 24);
        side.OffsetMax = new Vector2(-24, -24);
        side.Owner.Add<PortraitLayout>(l => l.Portrait = new PortraitLayout.Layout
        {
            AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0f),
            AnchoredPosition = new Vector2(0, 24), SizeDelta = new Vector2(-48, PortraitRewardHeight),
        });

        var caption = Label(side, "Caption", "YOU FINISHED", 30, Ink.WithAlpha(0.7f));
        caption.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(400, 40), new Vector2(0, -6));

        var place = Ui.Rect(side, "Placement");
        place.Place(new Vector2(0.5f, 1f), new Vector2(300, 150), new Vector2(0, -44));
        var num = Shadowed(place, "Num", 150, TextAnchor.MiddleRight, new Vector2(0, 0), new Vector2(0.62f, 1), Vector2.Zero);
        var suf = Shadowed(place, "Suf", 56, TextAnchor.UpperLeft, new Vector2(0.62f, 0), new Vector2(1, 1), new Vector2(6, -30));
        panel.Placement_Num = num;
        panel.Placement_Suf = suf;

        var plate = Panel(side, "RewardPlate", Glass, new Vector2(0.5f, 1f), new Vector2(380, 96), new Vector2(0, -212), 48);
        plate.RaycastTarget = false;
        var coin = Ui.Image(plate, "Coin", Color.White, assets.CoinSprite);
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        coin.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(14, 0));
        var reward = Ui.Text(plate, "Amount", "0", 64, Gold, TextAnchor.MiddleCenter);
        reward.Bold = true;
        reward.AutoSize = true;
        reward.MinSize = 30;
        reward.Rect!.Stretch(100, 0, 24, 0);
        panel.CoinCollectNum_txt = reward;

        var triple = RewardButton(side, "Triple", Green, GreenLip, new Vector2(0, 122), new Vector2(380, 92), assets, video: true, out var tripleNum);
        triple.Clicked += panel.ADbtn;
        panel.TripleCoinCollectNum_txt = tripleNum;

        var collect = RewardButton(side, "Collect", Blue, BlueLip, new Vector2(0, 18), new Vector2(300, 76), assets, video: false, out var collectNum);
        collect.Clicked += panel.CollectCoin;
        panel.CoinCollectNum_AD_txt = collectNum;
        return (triple, collect);
    }

    // A pill with, for the video: a play badge, "x3", a coin and the amount; otherwise "COLLECT",
    // a coin and the amount.
    private static Button RewardButton(UiRect parent, string name, Color color, Color lip, Vector2 position, Vector2 size,
        ContentAssets assets, bool video, out Text amount)
    {
        var button = Pill(parent, name, "", color, lip, new Vector2(0.5f, 0f), size, position, 10);
        var face = button.Owner.Get<UiRect>()!;
        float h = size.Y;
        float x = h * 0.3f;
        if (video)
        {
            var play = Ui.Image(face, "Video", Color.White, PlayBadge());
            play.RaycastTarget = false;
            play.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(h - 20, h - 20), new Vector2(12, 0));
            var x3 = Ui.Text(face, "Times", "x3", h * 0.5f, Color.White, TextAnchor.MiddleLeft);
            x3.Bold = true;
            x3.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(70, h), new Vector2(h - 2, 0));
        }
        else
        {
            var word = Ui.Text(face, "Word", "COLLECT", h * 0.36f, Color.White, TextAnchor.MiddleLeft);
            word.Bold = true;
            word.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(150, h), new Vector2(x, 0));
        }
        var coin = Ui.Image(face, "Coin", Color.White, assets.CoinSprite);
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        coin.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(h * 0.5f, h * 0.5f), new Vector2(-x, 0));
        amount = Ui.Text(face, "Amount", "0", h * 0.46f, Color.White, TextAnchor.MiddleRight);
        amount.Bold = true;
        amount.AutoSize = true;
        amount.MinSize = 14;
        amount.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(size.X * 0.42f, h), new Vector2(-x - h * 0.5f - 6, 0));
        return button;
    }

    // A bold gold label over a darker copy of itself; the copy follows the label's text.
    private static Text Shadowed(UiRect parent, string name, float size, TextAnchor align, Vector2 min, Vector2 max, Vector2 offset)
    {
        var holder = Ui.Rect(parent, name);
        holder.SetAnchors(min, max);
        holder.OffsetMin = new Vector2(offset.X, 0);
        holder.OffsetMax = new Vector2(offset.X, offset.Y);
        float off = MathF.Max(2f, size * 0.05f);
        var shadow = Ui.Text(holder, "Shadow", "", size, Ink.WithAlpha(0.3f), align);
        shadow.Bold = true;
        shadow.Rect!.Stretch(off, -off, -off, off);
        var label = Ui.Text(holder, "Text", "", size, Gold, align);
        label.Bold = true;
        label.Rect!.Stretch();
        holder.Owner.Add<ShadowText>(f => { f.Label = label; f.Shadow = shadow; });
        return label;
    }

    /// <summary>Keeps a shadow copy showing its label's text (the label is written by the game).</summary>
    internal sealed class ShadowText : Behaviour
    {
        public Text? Label;
        public Text? Shadow;

        protected override void OnLateFrame()
        {
            if (Label != null && Shadow != null) Shadow.ShowSameAs(Label);
        }
    }

    // A fixed-size layout whose anchor and pivot are both at `at`.
    private static PortraitLayout.Layout Fixed(Vector2 at, Vector2 position, Vector2 size) => new()
    {
        AnchorMin = at, AnchorMax = at, Pivot = at, AnchoredPosition = position, SizeDelta = size,
    };

    private static T[] Table<T>(T[] values, int count)
    {
        var t = new T[count];
        for (int i = 0; i < count; i++) t[i] = values[Math.Min(i, values.Length - 1)];
        return t;
    }

    /// <summary>How far to the right a new row starts its slide, canvas units.</summary>
    public const float SlideIn = 120f;

    /// <summary>"PlacementBar_Pop": the row's body slides in from the right and fades in, settling in
    /// its place without growing over its neighbours.</summary>
    public static AnimationClipData RowPop()
    {
        var clip = new AnimationClipData("PlacementBar_Pop", 0.34f);
        clip.AnimateMember("Body", typeof(UiRect), nameof(UiRect.AnchoredPosition),
            new ClipKey<Vector2>(0f, new Vector2(SlideIn, 0f), KeyInterpolation.Smooth),
            new ClipKey<Vector2>(0.34f, Vector2.Zero));
        clip.AnimateMember("Body", typeof(CanvasGroup), nameof(CanvasGroup.Alpha),
            new ClipKey<float>(0f, 0f, KeyInterpolation.Smooth),
            new ClipKey<float>(0.22f, 1f),
            new ClipKey<float>(0.34f, 1f));
        return clip;
    }

    /// <summary>The death marker: a red disc with a white skull.</summary>
    public static Sprite DeathMarker() => Paint.Once("Death marker", PaintDeathMarker);

    private static Sprite PaintDeathMarker() => Paint.Sprite("Death marker", 96, (u, v) =>
    {
        var clear = new Color(1, 1, 1, 0);
        float d = Paint.Circle(u, v, 0.5f, 0.5f, 0.47f);
        if (d < -0.02f) return clear;
        var c = Color.FromHex("#E5484D");
        // Skull: a round head and a jaw below it.
        float head = Paint.Circle(u, v, 0.5f, 0.44f, 0.25f);
        float jaw = MathF.Min(0.14f - MathF.Abs(u - 0.5f), 0.1f - MathF.Abs(v - 0.68f));
        float skull = MathF.Max(head, jaw);
        c = Paint.Over(c, Color.White, Paint.Inside(skull, 0.02f));
        // Eyes and a nose.
        var hole = Color.FromHex("#7A1E22");
        c = Paint.Over(c, hole, Paint.Inside(Paint.Circle(u, v, 0.41f, 0.46f, 0.065f), 0.02f));
        c = Paint.Over(c, hole, Paint.Inside(Paint.Circle(u, v, 0.59f, 0.46f, 0.065f), 0.02f));
        c = Paint.Over(c, hole, Paint.Inside(Paint.Circle(u, v, 0.5f, 0.58f, 0.03f), 0.015f));
        // Teeth gaps.
        float teeth = MathF.Min(0.012f - MathF.Abs(MathF.Abs(u - 0.5f) - 0.05f), 0.07f - MathF.Abs(v - 0.72f));
        c = Paint.Over(c, hole, Paint.Inside(teeth, 0.01f));
        return c.WithAlpha(Paint.Inside(d, 0.02f));
    });

    /// <summary>The video badge: a white disc with a play triangle.</summary>
    public static Sprite PlayBadge() => Paint.Once("Video badge", PaintPlayBadge);

    private static Sprite PaintPlayBadge() => Paint.Sprite("Video badge", 96, (u, v) =>
    {
        float d = Paint.Circle(u, v, 0.5f, 0.5f, 0.46f);
        if (d < -0.02f) return new Color(1, 1, 1, 0);
        var c = Color.White;
        // A triangle pointing right, centred a little right of the middle.
        float x = u - 0.4f, y = v - 0.5f;
        float tri = MathF.Min(x + 0.02f, MathF.Min(0.3f - x - MathF.Abs(y) * 1.6f, 0.3f));
        c = Paint.Over(c, GreenLip, Paint.Inside(tri, 0.02f));
        return c.WithAlpha(Paint.Inside(d, 0.02f));
    });
}
