using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests;

/// <summary>A headless runtime with its own data folder on disk and a captured log.</summary>
public sealed class TestWorld : IDisposable
{
    /// <summary>A run on a new data folder, or on <paramref name="folder"/> as an earlier run left it (that folder
    /// is the caller's to delete).</summary>
    public TestWorld(int seed = 1, string? folder = null)
    {
        ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "pr-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log = new Log { Capture = true, ToConsole = false };
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = Folder, Seed = seed, Log = Log });
    }

    private readonly bool ownsFolder;

    public string Folder { get; }
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Prefs Prefs => Runtime.Prefs;

    /// <summary>Writes a prefs file as a previous run would have left it, then reopens the runtime's store.</summary>
    public Prefs StoredPrefs() => new(Folder, new Log { ToConsole = false });

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Adds scene 0 (empty unless given) and <paramref name="levels"/> level scenes, then loads <paramref name="first"/>.</summary>
    public void Build(int levels, int first, Action<Runtime>? boot = null, LevelSetup? setup = null)
    {
        Runtime.Scenes.Add("Boot", boot ?? (_ => { }));
        for (int i = 1; i <= levels; i++) Runtime.Scenes.Add("Level " + i, rt => MiniLevel.Build(rt, setup ?? new LevelSetup()));
        Runtime.Scenes.LoadNow(first);
    }

    public int PlayedCount(string clip)
    {
        int n = 0;
        foreach (var p in Runtime.Audio.Played) if (p.Clip == clip) n++;
        return n;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Choices for <see cref="MiniLevel"/>.</summary>
public sealed class LevelSetup
{
    public int Environments = 3;
    public int CoinSpawnNum = 3;
    public float CoinMoveTime = 0.5f;
    public bool WithPlayer = true;
    public Vector3 PlayerPosition = new(0, 0, 0);
    public Vector3 FinishPosition = new(0, 0, 50);
}

/// <summary>
/// A level scene with what the race core and the screens need: a canvas with the screen manager, its
/// panels and labels, the level widget with five labels, the race core with environments whose icons
/// are told apart by name ("icon 0", "icon 1", ...), a finish line, a camera and a player racer.
/// </summary>
public static class MiniLevel
{
    public static readonly AudioClip CoinClip = new("coin", new float[441]);
    public static readonly AudioClip CountClip = new("count", new float[441]);

    /// <summary>Tuning for a column that stands still: it never leans, whatever the racer does.</summary>
    public static void StillColumn(Stackmanager s)
    {
        s.Duration = 1f; s.MaxDragAmount = 2f; s.StackMovementLimitCount = 20f;
    }

    public static void Build(Runtime rt, LevelSetup s)
    {
        var cam = new SceneObject(rt, "Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>();
        cam.Node.Position = new Vector3(0, 5, -10);
        cam.Add<CameraController>();

        var canvas = Ui.ScreenCanvas(rt, "Canvas", new Vector2(1280, 720), 0.5f);
        var menu = Ui.Rect(canvas, "Menu");
        menu.Stretch();
        var play = Ui.Button(menu, "Play", "Start", Color.Green);
        play.Rect!.Place(new Vector2(0.1f, 0.1f), new Vector2(120, 50));
        var nameField = Ui.InputField(menu, "Name", "name", Color.White);
        nameField.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(200, 40));
        var game = Ui.Rect(canvas, "Game");
        var placeNum = Ui.Text(game, "PlaceNum", "1");
        var placeSuf = Ui.Text(game, "PlaceSuf", "st");
        var coinText = Ui.Text(canvas, "Coins", "0");
        coinText.Rect!.Place(new Vector2(1, 1), new Vector2(100, 40), new Vector2(-20, -20));
        var countDown = Ui.Rect(canvas, "CountDown");
        var tutorial = Ui.Rect(canvas, "Tutorial");
        var death = Ui.Rect(canvas, "Death");
        var revive = Ui.Rect(canvas, "Revive");
        var toast = Ui.Text(canvas, "Toast", "");
        foreach (var o in new[] { countDown.Owner, tutorial.Owner, death.Owner, revive.Owner }) o.SetActive(false);

        var coinTemplate = SceneObject.CreateTemplate("Coin", rt);
        coinTemplate.Add<UiRect>(r => r.SizeDelta = new Vector2(30, 30));
        var coin = coinTemplate.Add<Collectible_UI>(c => { c.MoveTime = s.CoinMoveTime; c.initialPoolSize = 2; });

        var ui = canvas.Owner.Add<UIManager>(u =>
        {
            u.MenuPanel = menu.Owner; u.PlayBtn = play.Owner; u.GamePanel = game.Owner;
            u.PlayerName_if = nameField; u.CountDown = countDown.Owner; u.Tutorial = tutorial.Owner;
            u.DeathPanel = death.Owner; u.RevivePanel = revive.Owner; u.ToastText_txt = toast;
            u.PlayerPlacement_Num = placeNum; u.PlayerPlacement_Suffix = placeSuf;
            u.CoinAmount_txt = coinText; u.CoinCollectPos = coinText.Node;
            u.CoinTemplate = coin; u.CoinSpawnNum = s.CoinSpawnNum;
            u.CountDown_sfx = new HyperAudioEvent(CountClip);
        });
        play.Clicked += ui.TouchStart;

        var widget = Ui.Rect(canvas, "LevelWidget");
        var fill = Ui.Image(widget, "Fill", Color.Green);
        var current = Ui.Image(widget, "Current", Color.White);
        var next = Ui.Image(widget, "Next", Color.White);
        var labels = new Text[5];
        for (int i = 0; i < 5; i++) labels[i] = Ui.Text(widget, "L" + i, "");
        widget.Owner.Add<LevelSegment>(l => { l.Level_FillAmount = fill; l.Level_Current = current; l.Level_Next = next; l.Levels = labels; });

        var envs = new EnviromentData[s.Environments];
        for (int i = 0; i < envs.Length; i++)
        {
            var tex = Texture.Solid("tex " + i, Color.White);
            envs[i] = new EnviromentData { TileTexture = tex, EnviromentIcon = new Sprite("icon " + i, tex), Water = new Sprite("water " + i, tex) };
        }
        var core = new SceneObject(rt, "GameManager");
        core.Add<GameManager>(g =>
        {
            g.StartLevel = 1;
            g.Enviroments = envs;
            g.TilesMat = new Material("tiles", Color.White);
            g.CoinCollect_sfx = new HyperAudioEvent(CoinClip);
            g.Crown = MakeCrownTemplate(rt);
        });

        var finish = new SceneObject(rt, "Finish");
        finish.Node.Position = s.FinishPosition;
        finish.Add<FinishLine>();

        if (s.WithPlayer) Racer<PlayerController>(rt, "Player", s.PlayerPosition);
    }

    private static SceneObject MakeCrownTemplate(Runtime rt) => SceneObject.CreateTemplate("Crown", rt);

    /// <summary>A racer with a crown point.</summary>
    public static T Racer<T>(Runtime rt, string name, Vector3 position) where T : CharacterController, new()
    {
        var o = new SceneObject(rt, name) { Tag = "Player" };
        o.Node.Position = position;
        var crown = new SceneObject(rt, "CrownPoint", o.Node);
        return o.Add<T>(c => { c.CrownPoint = crown.Node; c.CharacterName = name; });
    }
}

/// <summary>A computer racer that can be pushed out of the race from a test.</summary>
public sealed class TestRacer : AIController
{
    public void PushOut() => RaiseOnDeath();
}
