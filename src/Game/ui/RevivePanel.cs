using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The revive offer, on the object the screen manager holds as its <c>RevivePanel</c>; shown at most
/// once per level when the player drowns. While it is open the game runs at a tenth of its speed and
/// the bar empties over <see cref="TimeLimit"/> seconds of real time. A watched video revives the
/// player; refusing or running out of time ends the player's race.
/// </summary>
public class RevivePanel : Behaviour
{
    /// <summary>Game speed behind the offer.</summary>
    public const float SlowTimeScale = 0.1f;

    /// <summary>The countdown bar: fill 1 = full, 0 = empty.</summary>
    public Image? FillBar;

    /// <summary>Length of the countdown in seconds of real time; above 0.</summary>
    public float TimeLimit;

    /// <summary>Real seconds left.</summary>
    [NotCopied] public float CurrentTime;

    /// <summary>The countdown has stopped: it ran out, or a video was requested.</summary>
    [NotCopied] public bool TimeOut;

    // The object starts hidden, so this runs when the offer is first shown.
    protected override void OnStart()
    {
        TimeOut = false;
        CurrentTime = TimeLimit;
        Time.TimeScale = SlowTimeScale;
    }

    protected override void OnFrame()
    {
        if (TimeOut) return;
        // Real time: the offer's countdown is not slowed with the game, but it stops while the game is paused.
        CurrentTime = MathF.Max(CurrentTime - Time.UnscaledGameDeltaTime, 0f);
        if (FillBar != null) FillBar.FillAmount = TimeLimit > 0f ? CurrentTime / TimeLimit : 0f;
        if (CurrentTime <= 0f)
        {
            TimeOut = true;
            Reject();
        }
    }

    /// <summary>The video button: asks for a rewarded video and stops the countdown for good, whether
    /// or not a video could be shown. A later tap asks again.</summary>
    public void ReviveAD()
    {
        ToviraAdManager.ShowRewardedAd(AddFinish);
        TimeOut = true;
    }

    /// <summary>Reward callback of the video: closes the offer, revives the player, then restores the
    /// game's speed.</summary>
    public void AddFinish()
    {
        Close();
        var player = PlayerController.Instance;
        if (player != null) player.Revive();
        else Log.Error(">>> ERROR : no player racer to revive");
        Time.TimeScale = 1f;
    }

    /// <summary>The refuse button, and the end of the countdown: restores the game's speed, closes the
    /// offer and ends the player's race.</summary>
    public void Reject()
    {
        Time.TimeScale = 1f;
        Close();
        var player = PlayerController.Instance;
        if (player != null) player.Die(true);
        else Log.Error(">>> ERROR : no player racer to end the race of");
    }

    private void Close()
    {
        var ui = UIManager.Instance;
        if (ui?.RevivePanel != null) ui.RevivePanel.SetActive(false);
        else Log.Error(">>> ERROR : no revive offer object on the screen manager to hide");
    }
}
