/*
 * Builds one run of the game in a headless host, so that tests can play levels and then look at
 * the screens, the racer and the stored prefs. The constructor fills the store, adds the offline
 * earnings, registers the levels and loads the first one. Loading a level calls BuildLevel, which
 * makes new screens and a new racer around the same skin list. The properties therefore look up
 * the current objects through the static instances, and a test reads them again after Advance or
 * Restart. Stored and StoredList go back to the data folder, which shows what was saved and not
 * just what is in memory.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using PlankRacers.Engine;
using PlankRacers.Game.Tests.Ads;

namespace PlankRacers.Game.Tests.Meta;

/// <summary>
/// The start-up scene's ad manager over the real networks and the run's offline earnings (on a clock the test
/// moves), then mini levels whose screens hold a plank-skin panel with a button per skin, a piggy bank over
/// <see cref="TargetLevel"/>, the two upgrade tabs and the offline panel, with the run's preview stage and plank
/// preview, and a player racer that carries real planks. Skins tell apart by their material's name ("skin 0",
/// ...). Prefs given (and the coins, when given) are what an earlier run stored; a run on the folder of an earlier
/// one finds what that one left.
/// </summary>
internal sealed class MetaRig : IDisposable
{
    /// <summary>
    /// Seconds the piggy bank's bar takes to fill. Fill steps a little past it, so the buttons that
    /// wait for the full bar are out by then.
    /// </summary>
    public const float FillTime = 0.5f;
    /// <summary>
    /// An hour away is worth BaseRate + RatePerLevel * level coins, so level 2 earns 10 + 20 * 2 =
    /// 50. Less than MinimumPayout waiting shows no card.
    /// </summary>
    public const int BaseRate = 10, RatePerLevel = 20, MinimumPayout = 10;
    public const float CapHours = 8f;
    /// <summary>
    /// A fixed start keeps the hours away independent of the machine's clock.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 20, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Shared instances, because the tests compare a button's or tab's sprite by reference and not
    /// by name.
    /// </summary>
    public static readonly Sprite Lock = Picture("lock"), Selected = Picture("selected"), Deselected = Picture("deselected");
    public static readonly Sprite On = Picture("on"), Off = Picture("off");

    /// <summary>
    /// The same list goes to the GameManager of each level, so a PlatformData keeps its identity
    /// across loads and Assert.Same works after Advance.
    /// </summary>
    private readonly List<PlatformData> skins = new();
    private readonly List<CharacterData> looks = new();
    /// <summary>
    /// One price per upgrade step, indexed by the level already reached: three prices make level 3
    /// the maximum.
    /// </summary>
    private readonly int[] planksPrices, offlinePrices;

    /// <summary>
    /// Null coins leave the stored total alone, which lets a second rig on the same folder see the
    /// coins of the first. The level has no such case: it is written on each construction, over
    /// whatever the folder held.
    /// </summary>
    public MetaRig(int[]? targetLevel = null, int? coins = null, int level = 2, bool videoReady = false, Action<Prefs>? stored = null,
        int[]? planksPrices = null, int[]? offlinePrices = null, FakeTimeProvider? clock = null, string? folder = null)
    {
        // The gaps between neighbours are the turns a skin needs in the piggy bank: 0, 3, 8 gives
        // 3 turns for skin 1 and 5 for skin 2. The length also sets how many skins and shop
        // buttons there are.
        TargetLevel = targetLevel ?? new[] { 0, 3, 8 };
        this.planksPrices = planksPrices ?? new[] { 100, 200, 300 };
        this.offlinePrices = offlinePrices ?? new[] { 150, 250 };
        Clock = clock ?? new FakeTimeProvider(Start);
        Ads = new AdsWorld(n =>
        {
            // Ten minutes is far longer than the tests step, so neither network has a video ready
            // while they run.
            if (!videoReady) { n.Pier.LoadSeconds = 600f; n.Harbor.FillSeconds = 600f; }
        }, folder);
        // The store has to be complete before the offline earnings and the first level start,
        // since they take their state from it. The callback comes last and can therefore override
        // the coins and the level too.
        if (coins is int c) World.Prefs.SetInt(GameManager.COIN_KEY, c);
        World.Prefs.SetInt(GameManager.Level_Key, level);
        stored?.Invoke(World.Prefs);
        new SceneObject(Runtime, "OfflineEarnings").Add<OfflineEarnings>(e =>
        {
            // Has to match the key given to the offline tab in BuildTabs, or buying that upgrade
            // would not change the rate.
            e.UpgradeKey = "Offline";
            e.BaseRate = BaseRate;
            e.RatePerLevel = RatePerLevel;
            e.CapHours = CapHours;
            e.MinimumPayout = MinimumPayout;
            e.Clock = Clock;
        });
        // Gives the offline earnings a frame of their own before a level and its offline panel
        // exist.
        Host.Step();
        // Skins must be in the list before the first load, because BuildLevel makes the shop
        // buttons from it.
        for (int i = 0; i < TargetLevel.Length; i++)
            skins.Add(new PlatformData { PlatformMesh = Mesh.Box("skin mesh " + i), PlatformMat = new Material("skin " + i, Color.White), Icon = Picture("skin icon " + i) });
        looks.Add(new CharacterData { CharObject = SceneObject.CreateTemplate("look 0", Runtime), CharIcon = Picture("look icon") });
        for (int i = 1; i <= 3; i++) Runtime.Scenes.Add("Level " + i, BuildLevel);
        Runtime.Scenes.LoadNow(1);
        Host.Step(2);
        // Done after the level is up; without videoReady the long load times above stay in force.
        if (videoReady) Ads.PrimaryReady();
    }

    public int[] TargetLevel { get; }
    public FakeTimeProvider Clock { get; }
    public AdsWorld Ads { get; }
    public TestWorld World => Ads.World;
    public Runtime Runtime => Ads.Runtime;
    public HeadlessHost Host => Ads.Host;
    public Log Log => Ads.Log;
    public IReadOnlyList<PlatformData> Skins => skins;

    /// <summary>
    /// Read through the static instance on each use, because a level load replaces the UIManager. A
    /// value held across a load still points at the old screens.
    /// </summary>
    public UIManager Screens => UIManager.Instance!;
    public GameManager Core => GameManager.Instance!;
    public PlayerController Player => PlayerController.Instance!;
    public PlatformPiggy Piggy => Screens.PlatformPiggyPanel!.Get<PlatformPiggy>()!;
    public PlatformSelection SkinPanel => Screens.PlatformPanel!.Get<PlatformSelection>()!;
    public OfflinePanel Offline => Screens.Owner.Get<OfflinePanel>()!;
    public UpgradeTab Planks => PlatformUpgrade.Instance!;
    public UpgradeTab OfflineTab => OfflineUpgrade.Instance!;

    /// <summary>The store as a new run would read it from the data folder.</summary>
    public Prefs Stored() => new(World.Folder, new Log { ToConsole = false });

    /// <summary>A stored list as a new run reads it: the owned skins default to skin 0 alone.</summary>
    public List<int> StoredList(string key) =>
        StoredIntList.Read(Stored(), new Log { ToConsole = false }, key, 0, key == PlatformSelection.PurchasedKeys ? 1 : 0);

    /// <summary>Moves on to the next level as the results do, and runs its first frame.</summary>
    public void Advance() => Load(Core.LoadNextLevel);

    /// <summary>Loads the level again as the death screen's restart does.</summary>
    public void Restart() => Load(Screens.RestartLevel);

    /// <summary>
    /// Compares the screens before and after, so a load that did not take place fails here and not
    /// in some later assertion about the new level.
    /// </summary>
    private void Load(Action load)
    {
        var before = Screens;
        load();
        // The scene loads at the end of the frame; its first frame starts its screens.
        Host.Step(2);
        Assert.NotSame(before, UIManager.Instance);
    }

    /// <summary>Steps through the piggy bank's fill.</summary>
    public void Fill() => Host.StepSeconds(FillTime + 0.1f);

    /// <summary>Plays the video that is showing to its end (its reward arrives on the way).</summary>
    public void WatchTheVideo()
    {
        // Without this check the wait below would be met at once when no video is up, and the test
        // would go on as if one had been watched.
        Assert.True(Ads.Overlay.IsShowing, "no video is showing");
        Ads.StepUntil(() => !Ads.Overlay.IsShowing, "the end of the video");
    }

    public void Dispose() => Ads.Dispose();

    private static Sprite Picture(string name) => new(name, Texture.Solid(name, Color.White));

    /// <summary>
    /// Runs at each level load. The mini level comes first because the rest hangs on its
    /// GameManager and UIManager. Its own player is left out in favour of the one from BuildPlayer,
    /// which has a plank template.
    /// </summary>
    private void BuildLevel(Runtime rt)
    {
        MiniLevel.Build(rt, new LevelSetup { WithPlayer = false });
        var core = rt.Find<GameManager>()!;
        core.Platforms = skins;
        core.Cosmetics = looks;
        // The static instance can belong to the runtime of an earlier rig, so a null check would
        // not do. The stages are built when there is none or when it has another runtime, and are
        // kept on later loads of this run.
        if (CharacterRenderPack.Instance?.Runtime != rt) BuildStages(rt);
        BuildPlayer(rt);
        var ui = rt.Find<UIManager>()!;
        var canvas = ui.Owner.Get<Canvas>()!;
        ui.PlatformPanel = BuildSkinPanel(canvas).Owner;
        ui.PlatformPiggyPanel = BuildPiggy(canvas);
        BuildTabs(ui.MenuPanel!.Get<UiRect>()!);
        BuildOffline(canvas);
    }

    // The preview stage and the plank preview, each once for the run.
    private static void BuildStages(Runtime rt)
    {
        var root = new SceneObject(rt, "Preview stage");
        root.Add<RenderPack>();
        var point = new SceneObject(rt, "CharPoint", root.Node);
        // One plank is enough: the tests read the worn skin from the material of Platforms[0].
        var planks = new[] { new SceneObject(rt, "Plank", root.Node).Add<MeshRenderer>() };
        var pop = root.Add<ClipPlayer>(p => p.AddClip(new AnimationClipData("Render_Pop", 0.3f)));
        root.Add<CharacterRenderPack>(s => { s.CharPoint = point.Node; s.Platforms = planks; s.Anim = pop; });
        var plankRoot = new SceneObject(rt, "Plank preview");
        plankRoot.Add<RenderPack>();
        var plank = new SceneObject(rt, "Plank", plankRoot.Node).Add<MeshRenderer>();
        // Mesh and material go to the same renderer, so one object shows the whole skin.
        plankRoot.Add<PlatformRenderPack>(p => { p.RenderTarget = plank; p.MeshTarget = plank; });
    }

    private static void BuildPlayer(Runtime rt)
    {
        // The template must be complete before the PlayerController gets it, since the racer's
        // planks are made from it.
        var t = SceneObject.CreateTemplate("Plank", rt);
        t.Tag = "Platform";
        t.Add<Body>(b => b.IsKinematic = true);
        var col = t.Add<BoxCollider>(c => c.Size = new Vector3(1f, 0.1f, 0.4f));
        var mesh = new SceneObject(rt, "Mesh", t.Node).Add<MeshRenderer>(m => { m.Mesh = Mesh.Box(); m.Material = new Material("wood", Color.White); });
        var plank = t.Add<Platform>(p => { p.Col = col; p.PlatformMesh = mesh; p.initialPoolSize = 8; });
        var o = new SceneObject(rt, "Player") { Tag = "Player" };
        var stack = new SceneObject(rt, "StackPoint", o.Node);
        var crown = new SceneObject(rt, "CrownPoint", o.Node);
        o.Add<PlayerController>(c => { c.StackPoint = stack.Node; c.PlatformTemplate = plank; c.CrownPoint = crown.Node; c.CharacterName = "Player";
            c.Controller = Racers.RacerRig.Controller;
        });
    }

    /// <summary>
    /// Items are added in skin order, so Items[i] stands for skin i and TargetIndex agrees with the
    /// position in the list. The tests rely on this when they pick a button.
    /// </summary>
    private PlatformSelection BuildSkinPanel(Canvas canvas)
    {
        var panel = Ui.Rect(canvas, "Skins");
        panel.Stretch();
        var items = new List<ShopBtn>();
        for (int i = 0; i < skins.Count; i++)
        {
            var img = Ui.Image(panel, "Skin " + i, Color.White);
            img.Rect!.Place(Vector2.Zero, new Vector2(40, 40), new Vector2(50 * i, 100));
            var border = Ui.Image(img, "Border", Color.White);
            var video = Ui.Rect(img, "Video").Owner;
            var button = img.Owner.Add<Button>();
            // A for variable is shared by the lambdas made in its loop. The copy gives each button
            // its own index whenever the lambda runs.
            int at = i;
            var btn = img.Owner.Add<ShopBtn>(b =>
            {
                b.Img = img; b.Border = border; b.button = button; b.LockIcon = Lock; b.TargetIndex = at;
                b.SelectedImg = Selected; b.DeSelectedImg = Deselected; b.ADIcon = video;
            });
            button.Clicked += btn.Choose;
            items.Add(btn);
        }
        var selection = panel.Owner.Add<PlatformSelection>(p => p.Items = items);
        // Hidden only after it is fully wired; a test opens it through OpenPlatformSelection.
        panel.Owner.SetActive(false);
        return selection;
    }

    /// <summary>
    /// Returns the hidden root that UIManager holds as its piggy panel. The PlatformPiggy sits on
    /// that same object, which is where the Piggy property looks for it.
    /// </summary>
    private SceneObject BuildPiggy(Canvas canvas)
    {
        var shade = Ui.Rect(canvas, "Piggy");
        shade.Stretch();
        var track = Ui.Rect(shade, "Track");
        track.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 40));
        var fill = Ui.Rect(track, "Fill");
        // The fill's anchors span from 10% to 90% of the track's width.
        fill.SetAnchors(new Vector2(0.1f, 0f), new Vector2(0.9f, 1f));
        var useNow = Ui.Button(shade, "UseNow", "use now", Color.Green);
        useNow.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(200, 50), new Vector2(0, 100));
        var cont = Ui.Button(shade, "Continue", "continue", Color.Blue);
        cont.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(200, 50), new Vector2(0, 20));
        var bank = shade.Owner.Add<PlatformPiggy>(p =>
        {
            p.Fillbar = fill; p.FillTime = FillTime; p.Percentage_txt = Ui.Text(shade, "Percent", "");
            p.UseNowBtn = useNow.Owner; p.ContinueBtn = cont.Owner; p.TargetLevel = TargetLevel;
        });
        useNow.Clicked += bank.UseNow;
        cont.Clicked += bank.Continue;
        shade.Owner.SetActive(false);
        return shade.Owner;
    }

    /// <summary>
    /// The keys name the stored levels: "Planks" is kept as "Upgrade_Planks" and "Offline" as
    /// "Upgrade_Offline".
    /// </summary>
    private void BuildTabs(UiRect menu)
    {
        Tab<PlatformUpgrade>(menu, "Planks", planksPrices, 0);
        Tab<OfflineUpgrade>(menu, "Offline", offlinePrices, 1);
    }

    /// <summary>
    /// T picks the upgrade, and with it the static instance that the Planks and OfflineTab
    /// properties read. The rest of the tab is the same for both.
    /// </summary>
    private static void Tab<T>(UiRect menu, string key, int[] prices, int at) where T : UpgradeTab, new()
    {
        var face = Ui.Image(menu, key + " tab", Color.White);
        // Tabs are 100 wide and 110 apart: position 0 starts at x = 10 and position 1 at x = 120.
        face.Rect!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(10 + 110 * at, 300));
        var button = face.Owner.Add<Button>();
        var price = Ui.Rect(face, "Price");
        var tab = face.Owner.Add<T>(t =>
        {
            t.Price_txt = Ui.Text(price, "Amount", "");
            t.Level_txt = Ui.Text(face, "Level", "");
            t.ActiveEffect = Ui.Rect(face, "Glow").Owner;
            t.PriceSection = price.Owner;
            t.Btn_Img = face;
            t.Prices = prices;
            t.Key = key;
            t.Active = On;
            t.Deactive = Off;
        });
        button.Clicked += tab.Click;
    }

    private static void BuildOffline(Canvas canvas)
    {
        var shade = Ui.Rect(canvas, "Offline");
        shade.Stretch();
        var twice = Ui.Button(shade, "Double", "x2", Color.Green);
        var collect = Ui.Button(shade, "Collect", "collect", Color.Blue);
        // The component sits on the canvas and not on the card it shows, so hiding the card does
        // not switch the component off. The Offline property finds it there through the screens'
        // owner.
        var panel = canvas.Owner.Add<OfflinePanel>(p =>
        {
            p.Panel = shade.Owner;
            p.Amount_txt = Ui.Text(shade, "Amount", "");
            p.DoubleAmount_txt = Ui.Text(shade, "Double amount", "");
            p.Away_txt = Ui.Text(shade, "Away", "");
        });
        twice.Clicked += panel.WatchForDouble;
        collect.Clicked += panel.Collect;
        shade.Owner.SetActive(false);
    }
}
