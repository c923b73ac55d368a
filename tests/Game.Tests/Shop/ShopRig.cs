/*
 * Builds the world that the shop tests run in: stored prefs first, then the looks and skins, then
 * two levels that share one builder. Loading a level runs BuildLevel, which gives the game manager
 * the rig's lists, makes the preview stage if this runtime has none, and hangs a new shop on the
 * level's UI. Tests then open the shop and press its buttons through the rig, which runs a frame
 * after each action. What was stored is read back from disk and not from the running game.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Shop;

/// <summary>
/// Two mini levels whose screens hold a character shop of 27 buttons in three tiers (a page, a tab and a buy
/// button per tier), 27 looks whose models tell apart by name ("look 0", ...) and two plank skins, plus one
/// preview stage for the whole run. Prefs given before the first level are what an earlier run stored.
/// </summary>
public sealed class ShopRig : IDisposable
{
    /// <summary>
    /// Three tiers of nine. BuildShop uses the literal 3 and 9, so a change here has to be made
    /// there too.
    /// </summary>
    public const int Looks = 27;
    /// <summary>
    /// Indexed by tier, and handed to the shop as its own price array.
    /// </summary>
    public static readonly int[] Prices = { 500, 1500, 3000 };
    public const int PreviewLayer = 12;

    /// <summary>
    /// Single shared instances, so tests can tell by reference which picture a button shows.
    /// </summary>
    public static readonly Sprite Lock = Picture("lock"), Selected = Picture("selected"), Deselected = Picture("deselected");
    public static readonly Sprite Active = Picture("buy on"), Inactive = Picture("buy off"), TabOff = Picture("tab off");

    private readonly List<CharacterData> looks = new();
    private readonly List<PlatformData> skins = new();

    /// <summary>
    /// The order matters: prefs are written before the level loads, because the level's objects
    /// read them. The callback runs after the coins and level are set, so it can override both.
    /// </summary>
    public ShopRig(int coins = 0, int level = 2, Action<Prefs>? stored = null)
    {
        World = new TestWorld();
        World.Prefs.SetInt(GameManager.COIN_KEY, coins);
        World.Prefs.SetInt(GameManager.Level_Key, level);
        stored?.Invoke(World.Prefs);
        for (int i = 0; i < Looks; i++) looks.Add(new CharacterData { CharObject = Model(i), CharIcon = Picture("icon " + i) });
        for (int i = 0; i < 2; i++)
            skins.Add(new PlatformData { PlatformMesh = Mesh.Box("skin mesh " + i), PlatformMat = new Material("skin " + i, Color.White) });
        // An empty scene takes index 0, which puts "Level 1" at index 1 for the load below.
        Runtime.Scenes.Add("Boot", _ => { });
        for (int i = 1; i <= 2; i++) Runtime.Scenes.Add("Level " + i, BuildLevel);
        Runtime.Scenes.LoadNow(1);
        World.Step();
    }

    public TestWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public IReadOnlyList<CharacterData> Characters => looks;
    public IReadOnlyList<PlatformData> Skins => skins;

    /// <summary>
    /// Looked up on each call, so after a level change this is the new level's shop. It is
    /// null-forgiving and needs a loaded level.
    /// </summary>
    public ShopMenu Shop => UIManager.Instance!.ShopPanel!;
    public CharacterRenderPack Stage => CharacterRenderPack.Instance!;

    /// <summary>Opens the shop as the menu's shop control does.</summary>
    public ShopMenu Open()
    {
        // BuildShop leaves the panel inactive, so this is what first brings the shop to life. The
        // frame after it lets the opening take effect before a test looks.
        UIManager.Instance!.OpenShop(true);
        World.Step();
        return Shop;
    }

    public ShopBtn Button(int position) => Shop.Items[position];

    /// <summary>Presses a button as a click does (only while it is usable).</summary>
    public bool Tap(Button b)
    {
        // Press reports false on a button that is not usable. The frame is run either way, so a
        // refused tap gets the same chance to show a side effect.
        bool pressed = b.Press();
        World.Step();
        return pressed;
    }

    /// <summary>What the store holds under <paramref name="key"/>, as a list.</summary>
    public List<int> StoredList(string key) => StoredIntList.Read(new Prefs(World.Folder, new Log { ToConsole = false }), new Log { ToConsole = false }, key, -1, 0);

    /// <summary>
    /// The template's name is what tests use to recognise the model a racer wears, for example
    /// "look 3".
    /// </summary>
    private SceneObject Model(int i)
    {
        // Like the real models: the bones, then the drawn body.
        var t = SceneObject.CreateTemplate("look " + i, Runtime);
        new SceneObject(Runtime, "Bones", t.Node);
        var body = new SceneObject(Runtime, "Body", t.Node);
        body.Add<MeshRenderer>(r => { r.Mesh = Mesh.Box(); r.Material = new Material("look " + i, Color.White); });
        return t;
    }

    private static Sprite Picture(string name) => new(name, Texture.Solid(name, Color.White));

    private void BuildLevel(Runtime rt)
    {
        // Has to come first: the game manager and UI manager looked up below are made by it.
        MiniLevel.Build(rt, new LevelSetup());
        var core = rt.Find<GameManager>()!;
        core.Cosmetics = looks;
        core.Platforms = skins;
        // The stage outlives a level, so the second level finds it and builds none. The runtime is
        // compared as well, because Instance is static and may still point at the stage of an
        // earlier test's world.
        if (CharacterRenderPack.Instance?.Runtime != rt) BuildStage(rt);
        var ui = rt.Find<UIManager>()!;
        ui.ShopPanel = BuildShop(ui);
    }

    private static void BuildStage(Runtime rt)
    {
        var root = new SceneObject(rt, "Preview stage");
        root.Add<RenderPack>();
        // Character copies are parented to this node, while the planks hang directly on the root.
        var point = new SceneObject(rt, "CharPoint", root.Node);
        var planks = new MeshRenderer[2];
        for (int i = 0; i < planks.Length; i++)
            planks[i] = new SceneObject(rt, "Plank " + i, root.Node) { Layer = PreviewLayer }.Add<MeshRenderer>();
        var pop = root.Add<ClipPlayer>(p => p.AddClip(new AnimationClipData("Render_Pop", 0.3f)));
        var controller = new AnimatorController("preview");
        var layer = controller.AddLayer("Base");
        layer.DefaultState = layer.AddState("Idle", new MotionClip("idle", 1f), loop: true);
        root.Add<CharacterRenderPack>(s =>
        {
            s.CharPoint = point.Node; s.Platforms = planks; s.Anim = pop;
            s.AnimController = controller; s.AnimAvatar = new Skeleton("preview"); s.PreviewLayer = PreviewLayer;
        });
    }

    private static ShopMenu BuildShop(UIManager ui)
    {
        var panel = Ui.Rect(ui, "Shop");
        panel.Stretch();
        panel.Owner.SetActive(false); // the shop is made when it is first opened
        var items = new List<ShopBtn>();
        var pages = new SceneObject[3];
        var tabs = new Image[3];
        var buys = new Button[3];
        for (int tier = 0; tier < 3; tier++)
        {
            pages[tier] = Ui.Rect(panel, "Page " + tier).Owner;
            for (int k = 0; k < 9; k++)
            {
                // Counts through the tiers: tier 1, k 2 gives position 11. The same number is the
                // button's index in Items, its TargetIndex and the index of its look.
                int position = tier * 9 + k;
                var img = Ui.Image(pages[tier].Get<UiRect>()!, "Item " + position, Color.White);
                // Buttons are 40 wide and 50 apart, so no two overlap.
                img.Rect!.Place(new Vector2(0, 0), new Vector2(40, 40), new Vector2(50 * position, 100));
                var border = Ui.Image(img, "Border", Color.White);
                var button = img.Owner.Add<Button>();
                var btn = img.Owner.Add<ShopBtn>(b =>
                {
                    b.Img = img; b.Border = border; b.button = button; b.LockIcon = Lock; b.TargetIndex = position;
                    b.SelectedImg = Selected; b.DeSelectedImg = Deselected;
                });
                button.Clicked += btn.Choose;
                items.Add(btn);
            }
            tabs[tier] = Ui.Image(panel, "Tab " + tier, Color.White, Picture("tab " + tier));
            buys[tier] = Ui.Image(panel, "Buy " + tier, Color.White).Owner.Add<Button>();
        }
        var shop = panel.Owner.Add<ShopMenu>(s =>
        {
            s.Items = items; s.RarityShops = pages; s.RarityTabsBtn = tabs; s.BuyBtn = buys; s.CoinAmount = Prices;
            s.ActiveSprite = Active; s.DeactiveSprite = Inactive; s.TabsDeactiveSprite = TabOff;
        });
        for (int tier = 0; tier < 3; tier++)
        {
            // A for loop has one variable for all its rounds, so without this copy each handler
            // would pass 3, the value after the loop.
            int t = tier;
            buys[tier].Clicked += () => shop.GemPurchase(t);
        }
        return shop;
    }

    public void Dispose() => World.Dispose();
}
