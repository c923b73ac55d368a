using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The results screen on its panel object, hidden until the player finishes. It lists the finishers in
/// order with a coin amount each, then the racers knocked out by a push; the list grows live as the
/// others finish or are knocked out. The player takes the reward plainly (<see cref="CollectCoin"/>)
/// or tripled after a watched video (<see cref="ADbtn"/>); either throws the coin shower and loads the
/// next level 1.5 s of game time later.
/// </summary>
public class FinishPanel : Behaviour
{
    public Text? Placement_Num;
    public Text? Placement_Suf;
    public Text? CoinCollectNum_txt;
    public Text? CoinCollectNum_AD_txt;
    public Text? TripleCoinCollectNum_txt;

    /// <summary>The list rows, top to bottom; at least as many as racers in the level.</summary>
    public PlacementInfo[] PlacementBars = Array.Empty<PlacementInfo>();

    /// <summary>Lays the rows out.</summary>
    public VerticalLayout? LayoutGroup;

    /// <summary>The rating prompt, asked with the current level when the screen is first shown; it
    /// decides for itself whether to show. None: no prompt.</summary>
    public RateUs? _RateUs;

    /// <summary>The reward has been taken.</summary>
    [NotCopied] public bool Collected;

    /// <summary>Percent chance that a row's amount is drawn from its range rather than taken from
    /// <see cref="PlacementCoinConst"/>.</summary>
    public float RangedChance;

    /// <summary>Per finishing position (0 = first): amounts drawn from [x, y).</summary>
    public (int x, int y)[] PlacementCoinRange = Array.Empty<(int, int)>();

    /// <summary>Per finishing position (0 = first): the fixed amount.</summary>
    public int[] PlacementCoinConst = Array.Empty<int>();

    /// <summary>Finisher rows shown at the previous refresh.</summary>
    [NotCopied] public int LastPlacement;

    /// <summary>The player's current reward in coins.</summary>
    [NotCopied] public int PlayerCoin;

    /// <summary>Seconds of game time from collecting to the next level.</summary>
    public const float NextLevelDelay = 1.5f;

    /// <summary>Plays <see cref="CardClip"/>, the card's opening, when the card comes back after a video.</summary>
    public ClipPlayer? CardAnim;
    public string CardClip = "";

    // Knocked-out rows shown at the previous refresh, and a tripled reward waiting for its video to
    // leave the screen (-1 for none).
    [NotCopied] private int lastDead;
    [NotCopied] private int pendingPay = -1;

    // Set-up runs the first time the screen is shown.
    // Made with the panel: it first shows mid-race, and a method group would make a delegate then.
    [NotCopied] private readonly Action updatePanel;

    public FinishPanel() { updatePanel = UpdatePanel; }

    protected override void OnStart()
    {
        Collected = false;
        foreach (var row in PlacementBars) row?.Owner.SetActive(false);
        SortPanel(false);
        GameManager.OnCharacterDeath += updatePanel;
        FinishLine.OnCharacterEnter += updatePanel;
        var core = GameManager.Instance;
        if (core != null) _RateUs?.RateUs_IsRateTime(core.CurrentLevel);
        else Log.Error(">>> ERROR : the results screen has no race core");
    }

    protected override void OnDestroy()
    {
        GameManager.OnCharacterDeath -= updatePanel;
        FinishLine.OnCharacterEnter -= updatePanel;
    }

    /// <summary>Refreshes the list, popping the rows of new finishers.</summary>
    public void UpdatePanel() => SortPanel(true);

    /// <summary>Rebuilds every row: finishers in order with fresh amounts, then the knocked-out racers.</summary>
    public void SortPanel(bool HasNew)
    {
        var placements = FinishLine.Placements;
        int n = placements.Count;
        for (int p = 0; p < n; p++)
        {
            var row = Row(p);
            var racer = placements[p];
            if (row == null || racer == null) continue;
            row.Owner.SetActive(true);
            if (HasNew && p >= LastPlacement) row.Pop();
            if (racer is PlayerController player)
            {
                PlayerCoin = p == 0 ? player.Multiplier * 100 : GetCoinAmount(p);
                SetLabel(CoinCollectNum_txt, PlayerCoin);
                SetLabel(CoinCollectNum_AD_txt, PlayerCoin);
                SetLabel(TripleCoinCollectNum_txt, PlayerCoin * 3);
                SetLabel(Placement_Num, p + 1);
                if (Placement_Suf != null) Placement_Suf.Value = UIManager.GetPlacementSuffix(p + 1);
                row.SetData(racer.CharacterName, p + 1, false, PlayerCoin);
                row.AdjustForPlayer();
            }
            else
            {
                row.SetData(racer.CharacterName, p + 1, false, GetCoinAmount(p));
            }
        }
        LastPlacement = n;

        // Knocked-out racers follow the finishers: a new finisher moves those already listed one row
        // down (they glide there), and a newly knocked-out racer's row comes in like a finisher's.
        var dead = GameManager.DeadCharacters;
        int moved = HasNew ? n - shownFinishers : 0;
        for (int i = 0; i < dead.Count; i++)
        {
            var row = Row(n + i);
            if (row == null || dead[i] == null) continue;
            row.Owner.SetActive(true);
            row.SetData(dead[i].CharacterName, 0, true, 0);
            if (!HasNew) continue;
            if (i >= lastDead) row.Pop();
            else if (moved > 0) row.SlideFrom(new Vector2(0f, moved * RowStep(row)));
        }
        shownFinishers = n;
        lastDead = dead.Count;
        LayoutGroup?.Rebuild();
    }

    [NotCopied] private int shownFinishers;

    // Canvas units from one row to the next.
    private float RowStep(PlacementInfo row) => (row.Owner.Get<UiRect>()?.SizeDelta.Y ?? 0f) + (LayoutGroup?.Spacing ?? 0f);

    /// <summary>The coins for finishing position <paramref name="Placement"/> (0 = first): with
    /// <see cref="RangedChance"/> percent drawn from the position's range, otherwise its fixed amount.</summary>
    public int GetCoinAmount(int Placement)
    {
        int r = Runtime.Random.Range(0, 100);
        if (RangedChance > r)
        {
            if ((uint)Placement < (uint)PlacementCoinRange.Length)
            {
                var (x, y) = PlacementCoinRange[Placement];
                return Runtime.Random.Range(x, y);
            }
            Log.Error($">>> ERROR : no coin range for finishing position {Placement} ({PlacementCoinRange.Length} set); paying 0");
            return 0;
        }
        if ((uint)Placement < (uint)PlacementCoinConst.Length) return PlacementCoinConst[Placement];
        Log.Error($">>> ERROR : no fixed coin amount for finishing position {Placement} ({PlacementCoinConst.Length} set); paying 0");
        return 0;
    }

    /// <summary>The collect button: pays <see cref="PlayerCoin"/> once.</summary>
    public void CollectCoin()
    {
        if (Collected) return;
        Collected = true;
        Pay(PlayerCoin);
    }

    /// <summary>The video button: asks for a rewarded video that pays the triple reward. The plain
    /// reward stays available until the video's reward arrives.</summary>
    public void ADbtn()
    {
        if (Collected) return;
        ToviraAdManager.ShowRewardedAd(CollectTriple);
    }

    /// <summary>Reward callback of the video: pays three times <see cref="PlayerCoin"/>. The reward is
    /// earned at the video's end, while its end card still covers the screen: the card comes back and its
    /// coin shower flies once the video has left the screen, and the next level loads after that.</summary>
    public void CollectTriple()
    {
        // The plain reward already taken is not topped up by a late video.
        if (Collected) return;
        Collected = true;
        pendingPay = PlayerCoin * 3;
        PayWhenSeen();
    }

    protected override void OnFrame() => PayWhenSeen();

    private void PayWhenSeen()
    {
        if (pendingPay < 0 || VideoOnScreen) return;
        int amount = pendingPay;
        pendingPay = -1;
        if (CardAnim != null && CardClip.Length > 0) CardAnim.Play(CardClip);
        Pay(amount);
    }

    private bool VideoOnScreen => Runtime.GetSystem<Ads.AdNetworks>()?.Overlay.IsShowing == true;

    private void Pay(int amount)
    {
        var ui = UIManager.Instance;
        if (ui != null) ui.SpawnCoin(amount);
        else Log.Error(">>> ERROR : no screen manager; the reward's coins cannot fly");
        var core = GameManager.Instance;
        if (core != null) core.CallLater(nameof(GameManager.LoadNextLevel), NextLevelDelay);
        else Log.Error(">>> ERROR : no race core; the next level cannot load");
    }

    private PlacementInfo? Row(int index)
    {
        if ((uint)index < (uint)PlacementBars.Length) return PlacementBars[index];
        Log.Error($">>> ERROR : the results screen has {PlacementBars.Length} rows; row {index + 1} is missing");
        return null;
    }

    private static void SetLabel(Text? label, int value)
    {
        label?.SetNumber(value);
    }
}
