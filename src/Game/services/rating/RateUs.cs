using System.Collections;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The rating panel over the results screen. It opens by itself after the levels of
/// <see cref="RemoteData"/> until the player has rated once. Hovering a star lights the stars up to
/// it; pressing one (or submitting with stars lit) rates: the store page opens, "isRateDone" is
/// stored and the panel closes. Submitting with no star lit runs a wave of colour over the stars to
/// show where to press. The close button appears 3 s after the panel opens; closing with
/// <see cref="BackMenu"/> reports the outcome to analytics, <see cref="Menu_Close"/> does not.
/// </summary>
public sealed class RateUs : Behaviour
{
    /// <summary>Preference key of the flag "the player has rated" (1 true, absent or 0 false).</summary>
    public const string IsRateDoneKey = "isRateDone";

    /// <summary>Name of the analytics event sent when the panel is closed without a rating.</summary>
    public const string RatingEvent = "Rating";

    /// <summary>Seconds from the panel's first frame to the close button's reveal.</summary>
    public const float CloseDelay = 3f;

    /// <summary>Seconds between two stars of the colour wave, and the pause at the end of a pass.</summary>
    public const float WaveStep = 0.08f, WavePause = 0.4f;

    /// <summary>Passes of the colour wave.</summary>
    public const int WavePasses = 2;

    /// <summary>The stars, first star first.</summary>
    public Image[] starImages = Array.Empty<Image>();

    /// <summary>Lit stars, 0 to the number of stars.</summary>
    [NotCopied] public int starCount;

    /// <summary>Level number of the last availability check.</summary>
    [NotCopied] public int level;

    /// <summary>The levels after which the panel opens by itself.</summary>
    public RateUs_Remote RemoteData = new();

    public Color color_selectd = new(1f, 235f / 255f, 4f / 255f, 1f);
    public Color color_notSelcted = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Plays the close button's reveal.</summary>
    public ClipPlayer? CloseAnim;

    /// <summary>Run whenever the panel is closed.</summary>
    [NotCopied] public Action? CloseCallBack;

    /// <summary>The game's page in the store, opened after a rating (http or https).</summary>
    public string StorePageAddress = "";

    /// <summary>Shown as a toast after a rating; empty: none.</summary>
    public string ThanksToast = "";

    [NotCopied] private RoutineHandle wave;
    [NotCopied] private readonly Wait.Delay waveDelay = new();

    /// <summary>Whether the player has rated, kept under <see cref="IsRateDoneKey"/>.</summary>
    public bool isRateDone
    {
        get => Runtime.Prefs.GetInt(IsRateDoneKey, 0) != 0;
        set => Runtime.Prefs.SetInt(IsRateDoneKey, value ? 1 : 0);
    }

    /// <summary>Whether the wave of colour runs.</summary>
    public bool IsWaving => wave.IsRunning;

    protected override void OnStart()
    {
        RateStar_ChangeColor();
        CallLater(nameof(UnhideClose), CloseDelay);
    }

    /// <summary>The results screen's check: shows the panel exactly when the prompt is due at
    /// <paramref name="currentLevel"/>.</summary>
    public bool RateUs_IsRateTime(int currentLevel)
    {
        bool due = RateUs_Availability(currentLevel, false);
        Owner.SetActive(due);
        return due;
    }

    /// <summary>Whether the prompt may be shown: always when the player asks for it, otherwise after a
    /// trigger level until the player has rated.</summary>
    public bool RateUs_Availability(int currentLevel, bool isPlayerClick)
    {
        bool done = isRateDone;
        Log.Info($">> rateUs. isDone:{(done ? "True" : "False")}  ");
        level = currentLevel;
        if (done && !isPlayerClick) return false;
        return isPlayerClick || RemoteData.levels.Contains(currentLevel);
    }

    /// <summary>Opens or closes the panel; every close runs <see cref="CloseCallBack"/>.</summary>
    public void RateUs_ActiveMenu(bool isActive)
    {
        if (!isActive) CloseCallBack?.Invoke();
        Owner.SetActive(isActive);
    }

    public void SetCallback(Action CallBack) => CloseCallBack = CallBack;

    /// <summary>A pointer event on star <paramref name="starNum"/>: entering or pressing lights the
    /// stars up to it; leaving keeps the count.</summary>
    public void RateStar_Click(StarBtnEnum starBtnCondition, int starNum)
    {
        if (starBtnCondition is StarBtnEnum.Enter or StarBtnEnum.Click or StarBtnEnum.Down) starCount = starNum;
        RateStar_ChangeColor();
    }

    /// <summary>Colours the first <see cref="starCount"/> stars lit, the rest unlit.</summary>
    public void RateStar_ChangeColor()
    {
        for (int i = 0; i < starImages.Length; i++)
            if (starImages[i] != null) starImages[i].Color = i < starCount ? color_selectd : color_notSelcted;
    }

    /// <summary>The submit control: rates with the lit stars, or with none lit shows the wave.</summary>
    public void Btn_Submit()
    {
        Log.Info(starCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (starCount > 0)
        {
            Rate();
            Log.Info($">>> RateUs - Toast Rate Done. star: {starCount}");
            if (ThanksToast.Length > 0) UIManager.Instance?.Toast(ThanksToast);
        }
        else
        {
            Log.Info($">>> RateUs - didant Rate. star: {starCount}");
            // A second submit starts the wave again rather than running two at once.
            StopRoutine(wave);
            wave = StartRoutine(RateColorWave());
        }
    }

    /// <summary>Any rating of one to five stars: stores the flag, opens the store page, closes.</summary>
    public void Rate()
    {
        Log.Info(">>> Rate_FullStar");
        isRateDone = true;
        Runtime.App.OpenAddress(StorePageAddress);
        RateUs_ActiveMenu(false);
    }

    /// <summary>Marks the prompt as done without opening anything.</summary>
    public void Rated() => isRateDone = true;

    /// <summary>Closes the panel and, with analytics running, reports the level, the flag and the stars lit.</summary>
    public void BackMenu()
    {
        if (AnalyticsManager.IsInitialized)
        {
            string value = $"level:{level}_done:{(isRateDone ? "True" : "False")}_rate:{starCount}";
            EventAnalytics.Of(Runtime).LogEvent(RatingEvent, EventAnalytics.ParameterValue, value);
        }
        Log.Info(">>> RateUs - backMenu");
        RateUs_ActiveMenu(false);
    }

    /// <summary>Closes the panel with no report.</summary>
    public void Menu_Close() => RateUs_ActiveMenu(false);

    /// <summary>Reveals the close button.</summary>
    public void UnhideClose() => CloseAnim?.Play();

    /// <summary>Lights the stars one after another, twice, then shows the lit count again.</summary>
    public IEnumerator RateColorWave()
    {
        for (int pass = 0; pass < WavePasses; pass++)
        {
            for (int i = 0; i < starImages.Length; i++)
            {
                if (starImages[i] != null) starImages[i].Color = color_selectd;
                if (i < starImages.Length - 1) yield return waveDelay.For(WaveStep);
            }
            yield return waveDelay.For(WavePause);
            RateStar_ChangeColor();
        }
    }
}
