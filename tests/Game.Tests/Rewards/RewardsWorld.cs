using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game.Tests.Ads;

namespace PlankRacers.Game.Tests.Rewards;

/// <summary>
/// The ad manager of the start-up scene over the real networks, then a small level with the player,
/// a results screen of <see cref="Rows"/> rows (hidden) and a revive offer on the screen manager's
/// revive object. Racers finish through <see cref="Finish"/>, as the finish line records arrivals.
/// </summary>
internal sealed class RewardsWorld : IDisposable
{
    public const int Rows = 6;
    public static readonly Color[] Colors = { Color.FromHex("#FFD700"), Color.FromHex("#C0C0C0"), Color.FromHex("#CD7F32"), Color.FromHex("#778899") };

    public RewardsWorld(bool videoReady = false, float reviveSeconds = 3f)
    {
        Ads = new AdsWorld(n =>
        {
            // No video unless asked for: loads that never fill.
            if (!videoReady) { n.Pier.LoadSeconds = 600f; n.Harbor.FillSeconds = 600f; }
        });
        // The start-up scene runs a frame first: its ad engines keep themselves when they start.
        Host.Step();
        var setup = new LevelSetup { CoinSpawnNum = 4, CoinMoveTime = 0.5f };
        Runtime.Scenes.Add("Level 1", rt => MiniLevel.Build(rt, setup));
        Runtime.Scenes.Add("Level 2", rt => MiniLevel.Build(rt, setup));
        Runtime.Scenes.LoadNow(1);
        Host.Step();

        Screens = UIManager.Instance!;
        Core = GameManager.Instance!;
        Player = PlayerController.Instance!;
        Panel = BuildResults(Screens);
        Revive = BuildRevive(Screens, reviveSeconds);
        var graphics = new SceneObject(Runtime, "Graphics", Player.Node);
        Player.Graphics = graphics.Node;
        Shown = graphics.Add<TimeScaleOnShow>();
        if (videoReady) Ads.PrimaryReady();
    }

    public AdsWorld Ads { get; }
    public Runtime Runtime => Ads.Runtime;
    public HeadlessHost Host => Ads.Host;
    public Log Log => Ads.Log;
    public UIManager Screens { get; }
    public GameManager Core { get; }
    public PlayerController Player { get; }
    public FinishPanel Panel { get; }
    public RevivePanel Revive { get; }
    public TimeScaleOnShow Shown { get; }

    public PlacementInfo Row(int i) => Panel.PlacementBars[i];

    /// <summary>Rows shown, top to bottom, as "name:placement:coins" or "name:dead:coins".</summary>
    public string[] ShownRows() => Panel.PlacementBars.Where(r => r.Owner.ActiveSelf)
        .Select(r => $"{r.Name_txt!.Value}:{(r.Stat_Death!.ActiveSelf ? "dead" : r.Placement_Num!.Value)}:{r.CoinAmount_txt!.Value}")
        .ToArray();

    public TestRacer Rival(string name) => MiniLevel.Racer<TestRacer>(Runtime, name, new Vector3(0, 0, 20));

    /// <summary>Records an arrival at the finish line.</summary>
    public void Finish(CharacterController racer) => TestFinish.Arrive(racer);

    public void Dispose() => Ads.Dispose();

    private FinishPanel BuildResults(UIManager ui)
    {
        var canvas = ui.Owner.Get<Canvas>()!;
        var shade = Ui.Rect(canvas, "Results");
        shade.Stretch();
        var list = Ui.Rect(shade, "List");
        list.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var layout = list.Owner.Add<VerticalLayout>(l => l.ControlChildWidth = true);
        var rows = new PlacementInfo[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var row = Ui.Rect(list, "Row " + i);
            row.SizeDelta = new Vector2(400, 40);
            var stat = Ui.Rect(row, "Stat");
            var num = Ui.Text(stat, "Num", "");
            var suf = Ui.Text(stat, "Suf", "");
            var death = Ui.Rect(row, "Death");
            var outline = Ui.Image(row, "Outline", Color.FromHex("#FF8C42"));
            var body = Ui.Rect(row, "Body");
            body.Stretch();
            var anim = row.Owner.Add<ClipPlayer>();
            anim.AddClip(new AnimationClipData("PlacementBar_Pop", 0.3f));
            rows[i] = row.Owner.Add<PlacementInfo>(p =>
            {
                p.Name_txt = Ui.Text(row, "Name", "");
                p.CoinAmount_txt = Ui.Text(row, "Coins", "");
                p.Placement_Num = num;
                p.Placement_Suf = suf;
                p.Stat_placement = stat.Owner;
                p.Stat_Death = death.Owner;
                p.PlayerOutline = outline;
                p.Anim = anim;
                p.Body = body;
                p.PlacementsColor = Colors;
            });
        }
        var panel = shade.Owner.Add<FinishPanel>(p =>
        {
            p.Placement_Num = Ui.Text(shade, "PlaceNum", "");
            p.Placement_Suf = Ui.Text(shade, "PlaceSuf", "");
            p.CoinCollectNum_txt = Ui.Text(shade, "Reward", "");
            p.CoinCollectNum_AD_txt = Ui.Text(shade, "RewardAd", "");
            p.TripleCoinCollectNum_txt = Ui.Text(shade, "Triple", "");
            p.PlacementBars = rows;
            p.LayoutGroup = layout;
            p.RangedChance = 0f;
            p.PlacementCoinRange = Enumerable.Range(0, Rows).Select(i => (100 - 10 * i, 110 - 10 * i)).ToArray();
            p.PlacementCoinConst = Enumerable.Range(0, Rows).Select(i => 60 - 10 * i).ToArray();
        });
        shade.Owner.SetActive(false);
        ui.finishPanel = panel;
        return panel;
    }

    private static RevivePanel BuildRevive(UIManager ui, float seconds)
    {
        var offer = ui.RevivePanel!;
        var bar = Ui.Image(offer.Get<UiRect>()!, "Bar", Color.Green);
        bar.Fill = FillMethod.Horizontal;
        return offer.Add<RevivePanel>(p => { p.FillBar = bar; p.TimeLimit = seconds; });
    }
}

/// <summary>The finish line's recording of an arrival.</summary>
internal sealed class TestFinish : FinishLine
{
    public static void Arrive(CharacterController racer)
    {
        Placements.Add(racer);
        RaiseCharacterEnter();
    }
}

/// <summary>Records the game's time scale each time its object is shown (the player's looks come
/// back when the racer is revived).</summary>
internal sealed class TimeScaleOnShow : Behaviour
{
    public readonly List<float> Seen = new();
    protected override void OnEnable() => Seen.Add(Time.TimeScale);
}
