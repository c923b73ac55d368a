using System.Diagnostics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>What one level of an unattended run came to. Null means "not known in this build".</summary>
public sealed record LevelRecord
{
    public int Level { get; init; }
    /// <summary>The course file the level played.</summary>
    public string Scene { get; init; } = "";
    public int Seed { get; init; }
    /// <summary>The player's place, 1 = first; null if the player did not finish.</summary>
    public int? Placement { get; init; }
    public IReadOnlyList<string> Finishers { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> Pushed { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string>? Drowned { get; init; }
    /// <summary>Game seconds from match start to the player's end (finish, drowning) or the level's end.</summary>
    public double? RaceSeconds { get; init; }
    public long Frames { get; init; }
    public double WallMs { get; init; }
    public int? PlanksPicked { get; init; }
    public int? PlanksLaid { get; init; }
    public int? Shortcuts { get; init; }
    public int? Multiplier { get; init; }
    /// <summary>The stored coin total after the level.</summary>
    public int Coins { get; init; }
    /// <summary>Times the level was started again after a drowning.</summary>
    public int Restarts { get; init; }
    /// <summary>The player drowned and was revived in the last attempt.</summary>
    public bool Revived { get; init; }
    /// <summary>Rivals the player knocked out.</summary>
    public int? PlayerPushes { get; init; }
    /// <summary>Shortcuts the autopilot took; null when it does not play.</summary>
    public int? PlayerShortcuts { get; init; }
    /// <summary>The look the player's racer wore (its model's name); null without a player.</summary>
    public string? Character { get; init; }
    /// <summary>The plank skin the player's racer used (its index); null without a player.</summary>
    public int? Skin { get; init; }
    /// <summary>Each upgrade's level after the level, by its key; empty when the level had no upgrade buttons.</summary>
    public IReadOnlyDictionary<string, int> Upgrades { get; init; } = new Dictionary<string, int>();
    /// <summary>Characters and plank skins owned after the level.</summary>
    public int CharactersOwned { get; init; }
    public int SkinsOwned { get; init; }
    /// <summary>Race props on the course (jump pads, turning obstacles, gates), and how many of them the
    /// player's racer met.</summary>
    public int Props { get; init; }
    public int PropsMet { get; init; }
}

/// <summary>
/// Watches a run level by level (a level lasts until a different level number loads; a restart
/// continues it) and reports each finished level. Frames and wall time cover the whole level, restarts
/// included; the race's own figures (time, planks, multiplier) are the last attempt's, counted from its
/// match start. Used by unattended multi-level runs.
/// </summary>
public sealed partial class RaceRecorder : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly Stopwatch wall = new();
    private int level = int.MinValue;
    private string? course;
    private long frames;
    private double matchStart = -1, playerEnd = -1;
    private int picked, laid, lastCount, shortcuts, multiplier, restarts, pushes, pilotShortcutsAtStart;
    private bool revived, wasInLimbo;
    private UIManager? ui;
    private PlayerController? player;
    private GameManager? core;
    private UpgradeTab? planksTab, offlineTab;
    // The level's own lists: the next level replaces them with new ones while it is built.
    private List<CharacterController> finishers = new(), pushed = new(), racing = new();

    // Made once: subscribing to each level's screens and player then costs nothing.
    private readonly Action onMatchStart;
    private readonly Action<int> countPlanks;

    private RaceRecorder(Runtime runtime)
    {
        this.runtime = runtime;
        onMatchStart = MatchStarted;
        countPlanks = CountPlanks;
        runtime.Scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>Raised when a level is over, as the next one loads.</summary>
    public event Action<LevelRecord>? LevelEnded;

    /// <summary>Levels reported so far.</summary>
    public int Completed { get; private set; }

    public static RaceRecorder Attach(Runtime runtime)
    {
        var existing = runtime.GetSystem<RaceRecorder>();
        if (existing != null) return existing;
        var recorder = new RaceRecorder(runtime);
        runtime.AddAnimationSystem(recorder);
        return recorder;
    }

    private void OnSceneLoaded(int index)
    {
        if (index < 1) return;
        int stored = runtime.Prefs.GetInt(GameManager.Level_Key, 1);
        if (stored == level)
        {
            // A restart of the same level: a new attempt, whose figures start again at its match start.
            restarts++;
            NewAttempt();
            return;
        }
        if (level != int.MinValue) Report();
        level = stored;
        course = null;
        ForgetProps();
        frames = 0;
        restarts = 0;
        NewAttempt();
        wall.Restart();
    }

    private void NewAttempt()
    {
        ui = null;
        player = null;
        core = null;
        planksTab = offlineTab = null;
        matchStart = playerEnd = -1;
        picked = laid = lastCount = shortcuts = multiplier = pushes = 0;
        revived = wasInLimbo = false;
    }

    private void MatchStarted()
    {
        matchStart = runtime.Time.Now;
        pilotShortcutsAtStart = runtime.GetSystem<Autopilot>()?.Shortcuts ?? 0;
        playerEnd = -1;
        picked = laid = multiplier = 0;
        lastCount = player?.StackCount ?? 0;
    }

    void IFrameSystem.Update(float deltaTime)
    {
        if (level == int.MinValue) return;
        frames++;
        finishers = FinishLine.Placements;
        pushed = GameManager.DeadCharacters;
        if (GameManager.Instance is { } c)
        {
            core = c;
            shortcuts = c.ShortcutsTaken;
            racing = c.Characters;
        }
        planksTab = PlatformUpgrade.Instance ?? planksTab;
        offlineTab = OfflineUpgrade.Instance ?? offlineTab;
        if (!ReferenceEquals(ui, UIManager.Instance))
        {
            ui = UIManager.Instance;
            if (ui != null) ui.OnMatchStart += onMatchStart;
        }
        var p = PlayerController.Instance;
        if (!ReferenceEquals(player, p))
        {
            player = p;
            lastCount = p?.StackCount ?? 0;
            if (p != null) p.OnStackChange += countPlanks;
        }
        if (p != null)
        {
            multiplier = Math.Max(multiplier, p.Multiplier);
            pushes = p.KnockedOut;
            WatchProps(p);
            // Back from the water after a video: its planks are a gift, not a pick-up.
            if (wasInLimbo && !p.InLimbo && !p.IsDead)
            {
                revived = true;
                picked -= PlayerController.ReviveCount;
            }
            wasInLimbo = p.InLimbo;
        }
        if (p != null && matchStart >= 0 && playerEnd < 0 && (p.IsDead || finishers.Contains(p)))
            playerEnd = runtime.Time.Now;
    }

    private Dictionary<string, int> UpgradeLevels()
    {
        var levels = new Dictionary<string, int>(2);
        foreach (var tab in new[] { planksTab, offlineTab })
            if (tab != null) levels[tab.Key] = tab.CurrentLevel;
        return levels;
    }

    private void CountPlanks(int count)
    {
        // Planks thrown off at the finish are not laid: count only while the race is on.
        if (playerEnd < 0 && matchStart >= 0)
        {
            if (count > lastCount) picked += count - lastCount;
            else laid += lastCount - count;
        }
        lastCount = count;
    }

    private void Report()
    {
        int index = player == null ? -1 : finishers.IndexOf(player);
        double end = playerEnd >= 0 ? playerEnd : runtime.Time.Now;
        var record = new LevelRecord
        {
            Level = level,
            Scene = course ?? runtime.Scenes.ActiveName ?? "",
            Seed = runtime.Random.Seed,
            Placement = index >= 0 ? index + 1 : null,
            Finishers = finishers.Select(c => c.CharacterName).ToArray(),
            Pushed = pushed.Select(c => c.CharacterName).ToArray(),
            // Racers still in the race core's registry that are out without finishing went into the
            // water on their own (a finisher placed on the podium also counts as out of the race).
            Drowned = racing.Where(c => c.IsDead && !c.IsPushed && !finishers.Contains(c)).Select(c => c.CharacterName).ToArray(),
            RaceSeconds = matchStart >= 0 ? Math.Round(end - matchStart, 3) : null,
            Frames = frames,
            WallMs = Math.Round(wall.Elapsed.TotalMilliseconds, 1),
            PlanksPicked = player != null ? picked : null,
            PlanksLaid = player != null ? laid : null,
            Shortcuts = shortcuts,
            // The stand the player's bonus run reached; null when it ran none.
            Multiplier = multiplier > 0 ? multiplier : null,
            Coins = runtime.Prefs.GetInt(GameManager.COIN_KEY),
            Restarts = restarts,
            Revived = revived,
            PlayerPushes = player != null ? pushes : null,
            PlayerShortcuts = runtime.GetSystem<Autopilot>() is { } pilot ? pilot.Shortcuts - pilotShortcutsAtStart : null,
            Character = player?.CurrentPlayerObject?.Name,
            Skin = player?.PlatData != null && core != null ? core.Platforms.IndexOf(player.PlatData) : (int?)null,
            Upgrades = UpgradeLevels(),
            CharactersOwned = StoredIntList.Read(runtime.Prefs, runtime.Log, ShopMenu.PurchasedKeys, 0, 1).Count,
            SkinsOwned = StoredIntList.Read(runtime.Prefs, runtime.Log, PlatformSelection.PurchasedKeys, 0, 1).Count,
            Props = propAt.Count,
            PropsMet = propsMetCount,
        };
        Completed++;
        LevelEnded?.Invoke(record);
    }
}
