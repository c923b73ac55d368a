using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The screen manager of a level scene, on its canvas: switches the panels (menu, race HUD, death,
/// revive, results, shop, skins, piggy bank), turns the first touch into a three-second countdown and
/// the match start, shows coins, placement and toasts, throws the flying-coin shower, and gives the
/// player racer its stored name, look, skin and starting planks.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const string PlayerNameKey = "playerName";
    public const string DefaultPlayerName = "Player";
    public const string CharacterKey = "CurrentCubeMat";
    public const string PlatformKey = "CurrentPlatform_se";

    /// <summary>The live screen manager, set when it is created.</summary>
    public static UIManager? Instance { get; private set; }

    public FinishPanel? finishPanel;
    public ShopMenu? ShopPanel;
    public InputField? PlayerName_if;
    public SceneObject? PlayBtn;
    public SceneObject? DeathPanel;
    public SceneObject? GamePanel;
    public SceneObject? MenuPanel;
    public SceneObject? CountDown;
    public SceneObject? Tutorial;
    public SceneObject? PlatformPanel;
    public SceneObject? PlatformPiggyPanel;
    public SceneObject? RevivePanel;

    /// <summary>The buttons of the screens, as the screen builders made them.</summary>
    public readonly ScreenControls Controls = new();

    /// <summary>Hidden on level 1, shown on every other level.</summary>
    public SceneObject[] FirstLevelLocks = Array.Empty<SceneObject>();

    public VideoManager? MiniVideo;
    public Text? ToastText_txt;
    public Text? PlayerPlacement_Num;
    public Text? PlayerPlacement_Suffix;
    public Text? CoinAmount_txt;

    /// <summary>Landing point of flying coins (the coin counter).</summary>
    public Node? CoinCollectPos;

    public Collectible_UI? CoinTemplate;
    public HyperAudioEvent? CountDown_sfx;

    /// <summary>Flying coins per shower.</summary>
    public int CoinSpawnNum;

    /// <summary>The revive offer may still be shown in this level.</summary>
    [NotCopied] public bool CanRevive;

    /// <summary>Raised when the countdown ends.</summary>
    public event Action? OnMatchStart;

    /// <summary>Raised on the touch that starts the countdown, before anything else happens.</summary>
    public event Action? OnTouch;

    /// <summary>Plays "Coin_Pop" and "Toast_Pop".</summary>
    [NotCopied] public ClipPlayer? Anim;

    [NotCopied] private bool touched;
    [NotCopied] private int shownPlacement = int.MinValue;

    protected override void OnCreate()
    {
        Instance = this;
        OnMatchStart = null;
        Anim = Owner.Get<ClipPlayer>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        // The reward's flying coins come under this node: room for them now, not at the results.
        Node.ReserveChildren(Node.Children.Count + Math.Max(0, CoinSpawnNum));
        MenuPanel?.SetActive(true);
        GamePanel?.SetActive(false);
        MiniVideo?.ShowVideo(null);
        if (PlayerName_if != null)
        {
            PlayerName_if.SetValueWithoutNotify(PlayerName);
            PlayerName_if.ValueChanged += OnNameChange;
        }
        CanRevive = true;
        if (PlatformPiggy.CanOpen()) PlatformPiggyPanel?.SetActive(true);
        int level = GameManager.Instance?.CurrentLevel ?? 1;
        foreach (var o in FirstLevelLocks) o?.SetActive(level != 1);
    }

    /// <summary>The first touch: the countdown starts and the match starts 3 s of game time later.
    /// Later calls do nothing, so the match starts once.</summary>
    public void TouchStart()
    {
        if (touched)
        {
            Log.Info(">>> the match is already starting");
            return;
        }
        touched = true;
        OnTouch?.Invoke();
        PlayBtn?.SetActive(false);
        MenuPanel?.SetActive(false);
        CameraController.Instance?.PanOut();
        var player = PlayerController.Instance;
        if (player != null) player.IsDead = false;
        Tutorial?.SetActive(true);
        CallLater(nameof(StartMatch), 3f);
        CountDown?.SetActive(true);
        CountDown_sfx?.PlayClip();
    }

    public void StartMatch()
    {
        CallLater(nameof(DeactiveTutorial), 0.5f);
        GamePanel?.SetActive(true);
        OnMatchStart?.Invoke();
    }

    public void DeactiveTutorial() => Tutorial?.SetActive(false);

    /// <summary>Shows the coin total and pops the counter.</summary>
    public void SetCoinAmount(int Amount)
    {
        CoinAmount_txt?.SetNumber(Amount);
        Anim?.Play("Coin_Pop");
    }

    /// <summary>Shows the player's 1-based placement with its suffix (called every frame of the race).</summary>
    public void SetPlayerPlacement(int Placement)
    {
        // The labels only change with the placement, so the race's frames make no new strings.
        if (Placement == shownPlacement) return;
        shownPlacement = Placement;
        PlayerPlacement_Num?.SetNumber(Placement);
        if (PlayerPlacement_Suffix != null) PlayerPlacement_Suffix.Value = GetPlacementSuffix(Placement);
    }

    /// <summary>"st", "nd", "rd" for 1, 2, 3 and "th" for every other value.</summary>
    public static string GetPlacementSuffix(int Placement) => Placement switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };

    /// <summary>Shows a short message.</summary>
    public void Toast(string ToastText)
    {
        if (ToastText_txt != null) ToastText_txt.Value = ToastText ?? "";
        Anim?.Play("Toast_Pop");
    }

    public void OpenDeathPanel() => CallLater(nameof(_ActivateDeathPanel), 1f);

    public void _ActivateDeathPanel() => DeathPanel?.SetActive(true);

    /// <summary>Shows the revive offer at most once per level; false hides it.</summary>
    public void OpenRevivePanel(bool Open)
    {
        if (!Open)
        {
            RevivePanel?.SetActive(false);
            return;
        }
        if (!CanRevive) return;
        CanRevive = false;
        RevivePanel?.SetActive(true);
    }

    public void OpenFinishPanel()
    {
        PlayerPlacement_Num?.Owner.SetActive(false);
        PlayerPlacement_Suffix?.Owner.SetActive(false);
        finishPanel?.Owner.SetActive(true);
    }

    public void OpenShop(bool Open) => ShopPanel?.Owner.SetActive(Open);

    public void OpenPlatformSelection(bool Open) => PlatformPanel?.SetActive(Open);

    public void OpenPiggy(bool Open) => PlatformPiggyPanel?.SetActive(Open);

    public void ClosePiggyPanel() { }

    /// <summary>Stores the typed name and puts it on the player's name tag at once.</summary>
    public void OnNameChange(string NewName)
    {
        Runtime.Prefs.SetString(PlayerNameKey, NewName ?? "");
        PlayerController.Instance?.UpdatePlayerName();
    }

    /// <summary>The stored player name, "Player" when none is stored.</summary>
    public string PlayerName => Runtime.Prefs.GetString(PlayerNameKey, DefaultPlayerName);

    /// <summary>The chosen character's model template.</summary>
    public SceneObject? GetCurrentCharacter() =>
        GameManager.Instance?.GetCharacter(Runtime.Prefs.GetInt(CharacterKey, 0))?.CharObject;

    /// <summary>The chosen plank skin.</summary>
    public PlatformData? GetCurrentPlatform() =>
        GameManager.Instance?.GetPlatform(Runtime.Prefs.GetInt(PlatformKey, 0));

    /// <summary>Planks the player starts the level with: the starting-plank upgrade's level.</summary>
    public int GetPlatformStartCount()
    {
        var upgrade = PlatformUpgrade.Instance;
        if (upgrade == null)
        {
            Log.Error(">>> ERROR : no starting-plank upgrade in the scene; starting with 0 planks");
            return 0;
        }
        return Runtime.Prefs.GetInt(upgrade.Upgrade_Key, 0);
    }

    public void RestartLevel() => GameManager.Instance?.ReloadScene();

    /// <summary>Skips the level for a rewarded video.</summary>
    public void Skip() => ToviraAdManager.ShowRewardedAd(SkipADFinish);

    public void SkipADFinish() => LoadNextLevel();

    public void LoadNextLevel() => GameManager.Instance?.LoadNextLevel();
}
