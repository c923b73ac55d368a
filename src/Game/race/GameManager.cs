using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The race core of a level scene: reads the coin total and level when the level is made, picks the
/// environment, wires itself to the screen manager and the finish line before the first frame, ranks
/// the registered racers every frame of the match (crown on the leader, the player's placement on
/// screen), keeps the registry of racers in and out of the race, owns the coin total and moves on to
/// the next level.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const string Level_Key = "CurrentLevel";
    public const string COIN_KEY = "CoinAmount";
    public const string PiggyTurnKey = "piggyTurn";

    /// <summary>Levels per environment.</summary>
    public const int EnviromentChangeRate = 5;

    /// <summary>The live race core, set when it is created.</summary>
    public static GameManager? Instance { get; private set; }

    // Course path and shortcut test.
    public Vector3[] WayPoints = Array.Empty<Vector3>();
    /// <summary>World units below the waypoint height that the shortcut probes run.</summary>
    public float GroundOffset;
    /// <summary>Half-width in world units of the lane that path points scatter in.</summary>
    public float WayLength;
    /// <summary>Largest change of the lateral factor from one path point to the next.</summary>
    public float RAmount;
    /// <summary>Layer mask of the solid course, for the shortcut probes.</summary>
    public int GroundLayer;

    /// <summary>Registered racers still in the race, player included, in registration order.</summary>
    [NotCopied] public List<CharacterController> Characters = new();

    /// <summary>Racers taken out of this level's race by a push, in that order.</summary>
    public static List<CharacterController> DeadCharacters { get; private set; } = new();

    /// <summary>Sound of a collected coin.</summary>
    public HyperAudioEvent? CoinCollect_sfx;

    /// <summary>The crown template; replaced at creation by the one crown copy.</summary>
    public SceneObject? Crown;

    [NotCopied] public CharacterController? CurrentKing;

    /// <summary>Raised after a racer was moved to <see cref="DeadCharacters"/>.</summary>
    public static event Action? OnCharacterDeath;

    /// <summary>Raised after a successful <see cref="Buy"/>.</summary>
    public static event Action? OnCoinSpent;

    // Computer racer spawning.
    public AIController? AITemplate;
    public RandomNameGenerator? PlayersName;
    public bool DebugAI;
    /// <summary>Percent chance of the hard difficulty curve.</summary>
    public float HardChance;
    /// <summary>Percent chance of the easy difficulty curve.</summary>
    public float EasyChance;
    /// <summary>Ratio of squared lengths: how close to a probe's end a shore counts as the true shore.</summary>
    public float PointRange;
    /// <summary>Easy, normal and hard curves over [0, 1].</summary>
    public Curve[] DifficultyCurves = Array.Empty<Curve>();
    public Node[] SpawnPositions = Array.Empty<Node>();

    /// <summary>Character looks, in shop order.</summary>
    public List<CharacterData> Cosmetics = new();

    /// <summary>Plank skins, in shop order.</summary>
    public List<PlatformData> Platforms = new();

    /// <summary>Name-tag pictures for computer racers; entries are removed as they are handed out.</summary>
    public List<Sprite> PlayersTag = new();

    /// <summary>World units of bridge that one plank covers.</summary>
    public float PlatformLength;

    /// <summary>Level used when the store holds none.</summary>
    public int StartLevel;

    /// <summary>Live ranking is on.</summary>
    [NotCopied] public bool CheckPlacement;

    /// <summary>Coin total in memory; stored only by <see cref="Buy"/> and <see cref="LoadNextLevel"/>.</summary>
    [NotCopied] public int Coin;

    /// <summary>Level number, 1 for the first level.</summary>
    [NotCopied] public int CurrentLevel;

    /// <summary>Seconds between two reveals of hidden computer racers.</summary>
    public float AIShowRate = 1.5f;
    [NotCopied] public Queue<AIController> ReadyAI = new();
    [NotCopied] public RoutineHandle CurrentShowSequence;

    /// <summary>Scratch list of this frame's racer distances.</summary>
    [NotCopied] public List<float> CharDistances = new();

    [NotCopied] private Vector3 _FinishPoint;

    [NotCopied] public int EnviromentIndex;

    /// <summary>Environments in the order they follow each other.</summary>
    public EnviromentData[] Enviroments = Array.Empty<EnviromentData>();

    /// <summary>The one material shared by all ground tiles.</summary>
    public Material? TilesMat;

    /// <summary>The coin sound may play now.</summary>
    [NotCopied] public bool CanplayCoin = true;

    /// <summary>Ranking target; its height is always 0.</summary>
    public Vector3 FinishPoint
    {
        get => _FinishPoint;
        set => _FinishPoint = new Vector3(value.X, 0f, value.Z);
    }

    public int PlatformsCount => Platforms.Count;

    /// <summary>The environment's course stands raised.</summary>
    public bool HasBase => Enviroments.Length > 0 && Enviroments[EnviromentIndex].IsInHeight;

    public PlatformData? GetPlatform(int index) => Pick(Platforms, index, "plank skin");

    public CharacterData? GetCharacter(int index) => Pick(Cosmetics, index, "character");

    public bool IsPlayerRegistered(CharacterController controller) => Characters.Contains(controller);

    public bool HasCoin(int Amount) => Coin >= Amount;

    // A stored index can be edited by hand; an index outside the list falls back to the first item.
    private T? Pick<T>(List<T> list, int index, string what) where T : class
    {
        if ((uint)index < (uint)list.Count) return list[index];
        Log.Error($">>> ERROR : {what} {index} does not exist ({list.Count} known); using the first");
        return list.Count > 0 ? list[0] : null;
    }

    protected override void OnCreate()
    {
        Instance = this;
        Characters = new List<CharacterController>();
        DeadCharacters = new List<CharacterController>(8);
        CharDistances = new List<float>(16);
        OnCoinSpent = null;
        OnCharacterDeath = null;

        if (Crown != null)
        {
            Crown = SceneObject.Copy(Crown);
            Crown.SetActive(false);
        }

        var prefs = Runtime.Prefs;
        Coin = prefs.GetInt(COIN_KEY, 0);
        CurrentLevel = prefs.GetInt(Level_Key, StartLevel);
        EnviromentIndex = EnviromentFor(CurrentLevel, Enviroments.Length);

        Pool.InitPool();
        ReadyAI = new Queue<AIController>();
    }

    /// <summary>The environment of a level: one per <see cref="EnviromentChangeRate"/> levels, cycling.</summary>
    public static int EnviromentFor(int level, int count)
    {
        if (count <= 0) return 0;
        int group = (int)Math.Floor(level / (double)EnviromentChangeRate);
        int i = group % count;
        return i < 0 ? i + count : i;
    }

    protected override void OnStart()
    {
        var ui = UIManager.Instance;
        if (ui == null) Log.Error(">>> ERROR : the level has no screen manager; match events are not connected");
        else ui.OnTouch += OnCountdown;

        CurrentShowSequence = StartRoutine(_ShowEnemies());

        if (ui != null)
        {
            ui.OnMatchStart += StartCharPlacement;
            ui.SetCoinAmount(Coin);
        }
        FinishLine.OnPlayerWin += EndCharPlacement;

        float progress = CurrentLevel / (float)EnviromentChangeRate;
        float fill = progress - MathF.Floor(progress);
        int group = (int)MathF.Floor(progress);

        if (Enviroments.Length == 0)
        {
            Log.Error(">>> ERROR : the level has no environments");
            return;
        }
        SetEnviroment(Enviroments[EnviromentIndex]);
        var next = Enviroments[(EnviromentIndex + 1) % Enviroments.Length];
        var segment = LevelSegment.Instance;
        if (segment != null)
            segment.SetLevelSegment(fill, Enviroments[EnviromentIndex].EnviromentIcon, next.EnviromentIcon, group * EnviromentChangeRate);
    }

    /// <summary>Puts the environment's tile texture on the shared tile material, its picture on the
    /// water bottom, its sky and water colour on the scene, and its colours on the scene's light.</summary>
    public void SetEnviroment(EnviromentData Data)
    {
        if (TilesMat != null) TilesMat.MainTexture = Data.TileTexture;
        var water = WaterButtom.Instance;
        if (water != null) water.SetSprite(Data.Water);

        var graphics = Runtime.Graphics;
        Data.SkyboxMat?.Apply(graphics);
        graphics.Ambient = Data.AmbientColor;
        if (Data.WaterMat != null) Data.WaterMat.Color = Data.WaterColor;

        var lights = graphics.Lights;
        if (lights.Count > 0)
        {
            if (Data.SunIntensity > 0f)
            {
                lights[0].Color = Data.SunColor;
                lights[0].Intensity = Data.SunIntensity;
            }
            else lights[0].Intensity = 1.4f;
            lights[0].ShadowStrength = 0.5f;
        }
    }

    protected override void OnAppQuit()
    {
        if (Enviroments.Length > 0) SetEnviroment(Enviroments[0]);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
