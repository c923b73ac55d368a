using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game;

/// <summary>What the autopilot does with the offers of rewarded videos.</summary>
public enum AutopilotMode
{
    /// <summary>Refuses the revive offer and collects the plain reward.</summary>
    Plain,
    /// <summary>Watches the video for the triple reward and for a revive, each to its end.</summary>
    Video,
    /// <summary>As <see cref="Video"/>, and at the start of each level it first runs off the start
    /// island into the water, so the revive offer comes up and is taken.</summary>
    Revive,
}

/// <summary>
/// Plays through the pointer as a person would, for unattended runs and checks of the whole game: it
/// looks at the menu a moment and taps start, steers the player's racer along the course's waypoints
/// by dragging horizontally across the screen, and chooses on the screens that end or interrupt a
/// level. It finds the buttons through the screens' <see cref="ScreenControls"/> and presses them
/// where they are drawn. It runs before the UI reads the pointer each frame, so its presses reach the
/// widgets and the racer exactly as mouse presses do. In <see cref="AutopilotMode.Video"/> it takes
/// the video offers and leaves each video to play to its end; when no video comes within
/// <see cref="VideoPatience"/> it takes the plain way instead.
/// </summary>
public sealed partial class Autopilot : IFrameSystem
{
    /// <summary>Seconds of real time the autopilot keeps asking for a video before it gives up on
    /// it (collects plainly, refuses the revive).</summary>
    public const float VideoPatience = 20f;

    /// <summary>How long a person looks at the menu before tapping, in seconds of real time.</summary>
    public const float MenuPause = 0.6f;
    /// <summary>How long a person reads the results or the revive offer before choosing, in seconds of
    /// real time (the revive offer waits five).</summary>
    public const float OfferPause = 1.5f;

    /// <summary>How long the racer may stand at the end of the course with no finish before the
    /// autopilot presses the next-level control, as a person would, in seconds of game time.</summary>
    public const float StuckAtEndSeconds = 8f;

    private readonly Runtime runtime;
    // The level being played, by its screen manager: a new one starts the script afresh.
    private UIManager? level;
    private bool tapping;
    // Real time the control about to be tapped has been looked at since, and the frame of the last look.
    private double lookingSince;
    private long lookedAt = -1;
    // The video button being asked for, and since when (real time).
    private Button? patienceFor;
    private double patienceFrom;
    private bool gaveUpLogged;
    private double atEndSince = -1;
    private float closest;
    private bool stuckLogged;
    private AdVideoOverlay? overlay;
    private double ratingSeenAt = -1;
    private bool backKeyDown;

    private Autopilot(Runtime runtime, AutopilotMode mode) { this.runtime = runtime; Mode = mode; }

    /// <summary>Starts the autopilot for this runtime (once; a later call returns the same one and sets
    /// its <see cref="Mode"/>).</summary>
    public static Autopilot Attach(Runtime runtime, AutopilotMode mode = AutopilotMode.Plain)
    {
        var existing = runtime.GetSystem<Autopilot>();
        if (existing != null)
        {
            existing.Mode = mode;
            return existing;
        }
        var pilot = new Autopilot(runtime, mode);
        runtime.AddInputSystem(pilot);
        runtime.Log.Info(mode switch
        {
            AutopilotMode.Video => "Autopilot on, watching the videos",
            AutopilotMode.Revive => "Autopilot on, going into the water once a level and watching the videos",
            _ => "Autopilot on",
        });
        return pilot;
    }

    /// <summary>What it does with video offers.</summary>
    public AutopilotMode Mode { get; set; }

    /// <summary>Video buttons tapped so far (results and revive offer).</summary>
    public int VideoTaps { get; private set; }

    /// <summary>Controls tapped so far (start, results, offers, restart).</summary>
    public int Taps { get; private set; }

    /// <summary>Drags begun so far.</summary>
    public int Drags { get; private set; }

    /// <summary>Index of the waypoint being steered to (-1 before the race).</summary>
    public int Waypoint => waypoint;

    void IFrameSystem.Update(float deltaTime)
    {
        // Beside whatever the pointer does: the back key on the rating prompt.
        CloseRatingPrompt();
        if (tapping)
        {
            // Release where we pressed: that completes the tap.
            runtime.Input.SetPointer(runtime.Input.PointerPosition, false);
            tapping = false;
            return;
        }
        if (!ReferenceEquals(level, UIManager.Instance)) NewLevel();

        // The script. Each frame the first step that applies acts (watches, looks at a control or taps
        // it, steers) and the rest wait their turn: a level runs from the top step to the bottom one,
        // and the screens that interrupt the race come before the steering. A new step is a method
        // that returns whether it acted, put where its turn comes.
        _ = WatchTheVideo()
            || TakeThePiggyBank()
            || TakeTheOfflineCoins()
            || TakeReleasedSkins()
            || BuyACharacter()
            || BuyUpgrades()
            || TapStart()
            || AnswerTheReviveOffer()
            || TakeTheReward()
            || RestartAfterDrowning()
            || NextLevelWhenTheCourseEnds()
            || SteerToTheFinish();
    }

    private void NewLevel()
    {
        level = UIManager.Instance;
        path = null; waypoint = -1; atEndSince = -1; stuckLogged = false; lookedAt = -1;
        progressSince = sidestepUntil = -1;
        patienceFor = null; gaveUpLogged = false; splashTarget = null;
        NewSpendingLevel();
        EndDrag();
    }

    // A video on screen takes the whole screen: it plays to its end.
    private bool WatchTheVideo()
    {
        overlay ??= runtime.GetSystem<AdNetworks>()?.Overlay;
        if (overlay == null || !overlay.IsShowing) return false;
        EndDrag();
        return true;
    }

    /// <summary>
    /// The rating prompt over the results: a person who does not rate closes it with the back key after
    /// a glance (<see cref="MenuPause"/>), while the reward waits under it. The key goes down beside
    /// whatever the pointer does and comes up the next frame.
    /// </summary>
    private void CloseRatingPrompt()
    {
        var input = runtime.Input;
        if (backKeyDown)
        {
            input.SetKey(Key.Escape, false);
            backKeyDown = false;
        }
        var rating = UIManager.Instance?.finishPanel?._RateUs;
        if (rating == null || !rating.Owner.ActiveInHierarchy) { ratingSeenAt = -1; return; }
        if (ratingSeenAt < 0) ratingSeenAt = runtime.Time.RealNow;
        if (runtime.Time.RealNow - ratingSeenAt < MenuPause) return;
        input.SetKey(Key.Escape, true);
        backKeyDown = true;
        ratingSeenAt = -1;
        runtime.Log.Info("Autopilot: closing the rating prompt with the back key");
    }

    // The menu: tap its start control.
    private bool TapStart() => level?.Controls.Menu is { } menu && Tap(menu.Start, MenuPause, menu.StartPill);

    // The revive offer: in video mode the video, otherwise no thanks.
    private bool AnswerTheReviveOffer() =>
        level is { RevivePanel.ActiveInHierarchy: true, Controls.Revive: { } revive } && Answer(revive.Revive, revive.NoThanks, "to revive");

    // The results, until the reward is taken: in video mode the triple reward, otherwise collect.
    private bool TakeTheReward() =>
        level is { finishPanel: { Collected: false } results, Controls.Results: { } buttons } && results.Owner.ActiveInHierarchy
        && Answer(buttons.Triple, buttons.Collect, "for the triple reward");

    // Each offer gets VideoPatience seconds of asking for its video before the plain way is taken.
    private bool Answer(Button video, Button plain, string videoFor)
    {
        if (Mode != AutopilotMode.Plain)
        {
            double now = runtime.Time.RealNow;
            if (!ReferenceEquals(patienceFor, video)) { patienceFor = video; patienceFrom = now; }
            if (now - patienceFrom < VideoPatience)
            {
                if (Tap(video, OfferPause, videoFor: videoFor)) return true;
            }
            else if (!gaveUpLogged)
            {
                runtime.Log.Info($"Autopilot: no video came in {VideoPatience:0} s; taking the plain way");
                gaveUpLogged = true;
            }
        }
        return Tap(plain, OfferPause);
    }

    // Drowned with no revive: restart the level.
    private bool RestartAfterDrowning() => level?.Controls.Death is { } death && Tap(death.Restart, MenuPause);

    // On the last stretch and no longer getting closer to its end: the course is over with no finish,
    // and a person would press next level.
    private bool NextLevelWhenTheCourseEnds()
    {
        if (level == null) return false;
        var player = PlayerController.Instance;
        bool lastStretch = player != null && !player.IsDead && path != null && waypoint >= path.Length - 1;
        if (!lastStretch) { atEndSince = -1; stuckLogged = false; return false; }
        var gap = path![^1] - player!.Node.Position;
        gap.Y = 0f;
        float distance = gap.Length();
        if (atEndSince < 0 || distance < closest - 0.5f) { atEndSince = runtime.Time.Now; closest = distance; }
        if (runtime.Time.Now - atEndSince < StuckAtEndSeconds) return false;
        if (level.Controls.Hud is not { } hud || !hud.NextLevel.IsInteractable()) return false;
        if (!stuckLogged)
        {
            runtime.Log.Info("Autopilot: the course ended without a finish; pressing next level");
            stuckLogged = true;
        }
        return Tap(hud.NextLevel, MenuPause);
    }

    /// <summary>
    /// Looks at <paramref name="control"/> for <paramref name="pause"/> seconds of real time, as a person
    /// reads a screen before choosing, then presses the middle of <paramref name="at"/> (by default the
    /// control itself); the press is released the next frame. Looking away for a frame starts the look
    /// again. False when the control cannot be used, so the script moves on.
    /// </summary>
    private bool Tap(Button control, float pause, UiRect? at = null, string? videoFor = null)
    {
        var rect = at ?? control.Owner.Get<UiRect>();
        if (!control.IsInteractable() || rect == null) return false;
        EndDrag();
        double now = runtime.Time.RealNow;
        long frame = runtime.Time.FrameCount;
        if (lookedAt != frame - 1) lookingSince = now;
        lookedAt = frame;
        if (now - lookingSince < pause) return true;

        runtime.Input.SetPointer(rect.ScreenRect.Center, true);
        tapping = true;
        lookedAt = -1;
        Taps++;
        if (videoFor != null)
        {
            VideoTaps++;
            runtime.Log.Info($"Autopilot: asking for the video {videoFor} at {runtime.Time.FrameCount}");
        }
        return true;
    }
}
