using System.Collections;
using System.Globalization;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The piggy-bank panel (<see cref="UIManager.PlatformPiggyPanel"/>): every level advance grants a turn, and the
/// first showing of the panel in a level spends one, filling the bar by one step towards the next plank skin.
/// The skin of skin index i takes TargetLevel[i] − TargetLevel[i − 1] turns. When the bar is full the player
/// watches a video to own and wear the skin at once (use now), or goes on and finds it in the skin panel with a
/// video mark. The new fill, and on a full bank the move to the next skin, are stored as the panel opens; the
/// fill is added up in 32-bit floats, as stored.
/// </summary>
public sealed class PlatformPiggy : Behaviour
{
    public const string CurrentPlatIndex = "PlatPiggy";
    public const string CurrentPlatProgress = "Plat progress";
    public const string HasPiggy = GameManager.PiggyTurnKey;

    /// <summary>The fill bar: its right anchor moves from its left anchor (empty) to where it is set up (full).</summary>
    public UiRect? Fillbar;

    /// <summary>Seconds of game time the bar takes to fill one turn.</summary>
    public float FillTime = 1f;

    public Text? Percentage_txt;

    /// <summary>Watch a video, get and wear the skin; shown only on a full bank, once the fill has ended.</summary>
    public SceneObject? UseNowBtn;

    /// <summary>Go on; on a full bank shown only once the fill has ended.</summary>
    public SceneObject? ContinueBtn;

    /// <summary>One level number per skin index, rising: the difference between a skin's entry and the one before
    /// is the number of turns that skin takes.</summary>
    public int[] TargetLevel = Array.Empty<int>();

    /// <summary>Fill one turn adds.</summary>
    [NotCopied] public float IncreaseRate;

    /// <summary>The bar's right anchor when full, as set up.</summary>
    [NotCopied] public float FillMax;

    /// <summary>Fill before this turn, as read when the panel was made.</summary>
    [NotCopied] public float Progress;

    /// <summary>The skin being filled towards, as read when the panel was made.</summary>
    [NotCopied] public int PlatformIndex;

    [NotCopied] private readonly Action useNowReward;
    [NotCopied] private int shownPercent = int.MinValue;

    public PlatformPiggy() { useNowReward = OnADFinish; }

    /// <summary>The bank is full after this turn.</summary>
    public bool IsFull => Progress + IncreaseRate >= 1f;

    /// <summary>The fill animation has ended.</summary>
    [field: NotCopied] public bool Filled { get; private set; }

    /// <summary>Whether the panel is due: a turn is marked and some skin has not been through the bank yet.</summary>
    public static bool CanOpen()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null || !rt.Prefs.Has(HasPiggy)) return false;
        var core = GameManager.Instance;
        if (core == null) return false;
        return rt.Prefs.GetInt(CurrentPlatIndex, 1) < core.PlatformsCount;
    }

    protected override void OnCreate()
    {
        var prefs = Runtime.Prefs;
        PlatformIndex = prefs.GetInt(CurrentPlatIndex, 1);
        Progress = prefs.GetFloat(CurrentPlatProgress, 0f);
    }

    protected override void OnStart()
    {
        if (Fillbar != null) FillMax = Fillbar.AnchorMax.X;
        UseNowBtn?.SetActive(false);
        if (!HasSkinToFill())
        {
            Owner.SetActive(false);
            return;
        }
        int turns = TargetLevel[PlatformIndex] - TargetLevel[PlatformIndex - 1];
        if (turns < 1)
        {
            Log.Error($">>> ERROR : the piggy bank's skin {PlatformIndex} takes {turns} turns; it fills in one");
            turns = 1;
        }
        IncreaseRate = 1f / turns;
        var prefs = Runtime.Prefs;
        prefs.Delete(HasPiggy);
        var skin = GameManager.Instance?.GetPlatform(PlatformIndex);
        PlatformRenderPack.Instance?.SetPlatform(skin?.PlatformMesh, skin?.PlatformMat);
        prefs.SetFloat(CurrentPlatProgress, Progress + IncreaseRate);
        if (IsFull)
        {
            ContinueBtn?.SetActive(false);
            prefs.SetInt(CurrentPlatIndex, PlatformIndex + 1);
            prefs.SetFloat(CurrentPlatProgress, 0f);
        }
        StartRoutine(AddProgress());
    }

    // A skin index the bank can fill towards: one with a level entry and a skin behind it.
    private bool HasSkinToFill()
    {
        int skins = GameManager.Instance?.PlatformsCount ?? 0;
        if (PlatformIndex >= 1 && PlatformIndex < TargetLevel.Length && PlatformIndex < skins) return true;
        Log.Error($">>> ERROR : the piggy bank has no skin {PlatformIndex} to fill towards ({skins} skins, {TargetLevel.Length} levels)");
        return false;
    }

    private IEnumerator AddProgress()
    {
        float t = 0f;
        float from = Progress, to = Progress + IncreaseRate;
        while (t < FillTime)
        {
            t = MathF.Min(t + Time.DeltaTime, FillTime);
            float p = from + (to - from) * (t / FillTime);
            ShowFill(p);
            yield return Wait.EndOfFrame;
        }
        if (!(FillTime > 0f)) ShowFill(to);
        Filled = true;
        if (IsFull)
        {
            UseNowBtn?.SetActive(true);
            ContinueBtn?.SetActive(true);
        }
    }

    private void ShowFill(float p)
    {
        // A turn that fills the bank may carry past 1 (13 turns of 1/12 add up to 1.08): the label stops at 100 %.
        int percent = Percent(Math.Min(p, 1f));
        if (Percentage_txt != null && percent != shownPercent)
        {
            shownPercent = percent;
            Percentage_txt.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
        SetFillAmount(p);
    }

    /// <summary>A fill as a whole percentage: p × 100 in 32-bit floats, rounded to the nearest integer with halves
    /// to the even neighbour.</summary>
    public static int Percent(float p)
    {
        float hundred = p * 100f;
        return (int)MathF.Round(hundred, MidpointRounding.ToEven);
    }

    /// <summary>Moves the bar's right anchor to fill <paramref name="t"/> (0 to 1) of the way from its left anchor
    /// to its full width; the bar then spans exactly from its left anchor to the new right one.</summary>
    public void SetFillAmount(float t)
    {
        if (Fillbar == null) return;
        float f = Math.Clamp(t, 0f, 1f);
        float left = Fillbar.AnchorMin.X;
        Fillbar.AnchorMax = new Vector2(left + (FillMax - left) * f, Fillbar.AnchorMax.Y);
        Fillbar.SizeDelta = Vector2.Zero;
    }

    /// <summary>The continue button: the panel closes; a full bank's skin waits in the skin panel for a video.</summary>
    public void Continue()
    {
        UIManager.Instance?.PlatformPiggyPanel?.SetActive(false);
        if (IsFull) PlatformSelection.SetAsADLocked(PlatformIndex);
    }

    /// <summary>The use-now button: a video for the skin.</summary>
    public void UseNow() => ToviraAdManager.ShowRewardedAd(useNowReward);

    /// <summary>The use-now video was watched: the skin is owned and worn at once, and the panel closes.</summary>
    public void OnADFinish()
    {
        PlatformSelection.UnlockPlatform(PlatformIndex);
        PlatformSelection.SelectPlatform(PlatformIndex);
        UIManager.Instance?.PlatformPiggyPanel?.SetActive(false);
    }
}
