using System.Numerics;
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
/// Plays through the pointer as a person would, for unattended runs and checks of the whole game:
/// it waits a moment on the menu, taps the start control, then steers the player's racer along the
/// course's waypoints by dragging horizontally across the screen. It runs before the UI reads the
/// pointer each frame, so its presses reach the widgets and the racer exactly as mouse presses do.
/// In <see cref="AutopilotMode.Video"/> it takes the video offers and leaves each video to play to
/// its end; when no video comes within <see cref="VideoPatience"/> it takes the plain way instead.
/// </summary>
public sealed class Autopilot : IFrameSystem
{
    /// <summary>Seconds of real time the autopilot keeps asking for a video before it gives up on
    /// it (collects plainly, refuses the revive).</summary>
    public const float VideoPatience = 20f;

    /// <summary>How long a person looks at the menu before tapping, in seconds of real time.</summary>
    public const float MenuPause = 0.6f;
    /// <summary>How long a person reads the results or the revive offer before choosing, in seconds of
    /// real time (the revive offer waits five).</summary>
    public const float OfferPause = 1.5f;
    /// <summary>Heading errors at or below this many degrees are left alone.</summary>
    public const float HeadingTolerance = 0.5f;
    /// <summary>Fastest finger movement, as a fraction of the shorter screen side per frame.</summary>
    public const float MaxDragPerFrame = 0.02f;
    /// <summary>A waypoint this close (world units) counts as reached.</summary>
    public const float ReachDistance = 1.2f;
    /// <summary>Seconds of game time running without getting half a unit further before the autopilot
    /// steers aside, as a person would around a knocked-out rival stuck in the way.</summary>
    public const float StallSeconds = 3f;
    /// <summary>How long one step aside lasts, in seconds of game time, and how far off the course it turns, degrees.</summary>
    public const float SidestepSeconds = 0.8f, SidestepAngle = 70f;

    private Vector3 progressAt;
    private double progressSince = -1, sidestepUntil = -1;
    private float sidestepSide = 1f;

    private readonly Runtime runtime;
    private double menuSeenAt = -1;
    private bool tapping;
    private bool dragging;
    private int waypoint = -1;
    private Vector3[]? path;

    private double videoAskedSince = -1;
    private bool gaveUpLogged;
    private bool targetIsVideo;
    private bool onOffer;
    // The level number that has had its run into the water (once a level, restarts included).
    private int splashedLevel = int.MinValue;
    private Vector3? splashTarget;
    private AdVideoOverlay? overlay;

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
        var input = runtime.Input;
        CloseRatingPrompt(input);
        if (tapping)
        {
            // Release where we pressed: that completes the click.
            input.SetPointer(input.PointerPosition, false);
            tapping = false;
            return;
        }

        if (!ReferenceEquals(level, UIManager.Instance))
        {
            // A new level: forget the last course.
            level = UIManager.Instance;
            path = null; waypoint = -1; atEndSince = -1; stuckLogged = false; menuSeenAt = -1;
            progressSince = sidestepUntil = -1;
            videoAskedSince = -1; gaveUpLogged = false; splashTarget = null;
            EndDrag(input);
        }

        // A video on screen takes the whole screen: watch it to its end.
        overlay ??= runtime.GetSystem<AdNetworks>()?.Overlay;
        if (overlay != null && overlay.IsShowing)
        {
            EndDrag(input);
            menuSeenAt = -1;
            return;
        }

        targetIsVideo = false;
        onOffer = false;
        var target = StartControl() ?? EndOfLevelControl();
        if (target != null)
        {
            EndDrag(input);
            if (menuSeenAt < 0) menuSeenAt = runtime.Time.RealNow;
            if (runtime.Time.RealNow - menuSeenAt < (onOffer ? OfferPause : MenuPause)) return;
            input.SetPointer(target.Value, true);
            tapping = true;
            menuSeenAt = -1;
            Taps++;
            if (targetIsVideo)
            {
                VideoTaps++;
                runtime.Log.Info($"Autopilot: asking for the video {(level?.RevivePanel is { ActiveInHierarchy: true } ? "to revive" : "for the triple reward")} at {runtime.Time.FrameCount}");
            }
            return;
        }
        menuSeenAt = -1;
        Steer(input);
    }

    private double ratingSeenAt = -1;
    private bool backKeyDown;

    /// <summary>
    /// The rating prompt over the results: a person who does not rate closes it with the back key after
    /// a glance (<see cref="MenuPause"/>), while the reward waits under it. The key goes down beside
    /// whatever the pointer does and comes up the next frame.
    /// </summary>
    private void CloseRatingPrompt(Input input)
    {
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

    /// <summary>How long the racer may stand at the end of the course with no finish before the
    /// autopilot presses the next-level control, as a person would, in seconds of game time.</summary>
    public const float StuckAtEndSeconds = 8f;

    private double atEndSince = -1;
    private float closest;
    private UIManager? level;
    private bool stuckLogged;

    /// <summary>
    /// The control a person would press on a screen that ends or interrupts the level: the revive
    /// offer (refused, or in video mode taken), the reward (collected plainly, or in video mode
    /// tripled by a video), restart after a drowning, or go on to the next level when the racer stands
    /// at the end of the course without a finish.
    /// </summary>
    private Vector2? EndOfLevelControl()
    {
        targetIsVideo = false;
        var ui = UIManager.Instance;
        if (ui == null) return null;
        var results = ui.finishPanel;
        bool collected = results != null && results.Collected;
        var tap = Offer(ui.RevivePanel, "Fit/Card/Revive/Face", "Fit/Card/NoThanks/Face")
            ?? (collected ? null : Offer(results?.Owner, "Fit/Card/Reward/Triple/Face", "Fit/Card/Reward/Collect/Face"))
            ?? Control(ui.DeathPanel, "Fit/Card/Restart/Face");
        if (tap != null) return tap;
        if (ui.RevivePanel == null || !ui.RevivePanel.ActiveInHierarchy) videoAskedSince = -1;

        // On the last stretch and no longer getting closer to its end: the course is over.
        var player = PlayerController.Instance;
        bool lastStretch = player != null && !player.IsDead && path != null && waypoint >= path.Length - 1;
        if (!lastStretch) { atEndSince = -1; stuckLogged = false; return null; }
        var gap = path![^1] - player!.Node.Position;
        gap.Y = 0f;
        float distance = gap.Length();
        if (atEndSince < 0 || distance < closest - 0.5f) { atEndSince = runtime.Time.Now; closest = distance; }
        if (runtime.Time.Now - atEndSince < StuckAtEndSeconds) return null;
        var next = Control(ui.GamePanel, "NextLevel/Face");
        if (next != null && !stuckLogged)
        {
            runtime.Log.Info("Autopilot: the course ended without a finish; pressing next level");
            stuckLogged = true;
        }
        return next;
    }

    /// <summary>
    /// On a screen with a video offer: the video button in video mode (until <see cref="VideoPatience"/>
    /// has passed without a video), otherwise the plain button.
    /// </summary>
    private Vector2? Offer(SceneObject? panel, string video, string plain)
    {
        if (panel == null || !panel.ActiveInHierarchy) return null;
        onOffer = true;
        if (Mode != AutopilotMode.Plain)
        {
            if (videoAskedSince < 0) videoAskedSince = runtime.Time.RealNow;
            if (runtime.Time.RealNow - videoAskedSince < VideoPatience)
            {
                var v = Control(panel, video);
                if (v != null)
                {
                    targetIsVideo = true;
                    return v;
                }
            }
            else if (!gaveUpLogged)
            {
                runtime.Log.Info($"Autopilot: no video came in {VideoPatience:0} s; taking the plain way");
                gaveUpLogged = true;
            }
        }
        return Control(panel, plain);
    }

    /// <summary>The centre of a live, usable button at <paramref name="path"/> under <paramref name="panel"/>.</summary>
    private static Vector2? Control(SceneObject? panel, string path)
    {
        if (panel == null || !panel.ActiveInHierarchy) return null;
        var node = panel.Node.Find(path);
        if (node == null || !node.Owner.ActiveInHierarchy) return null;
        var button = node.Owner.GetInParent<Engine.Button>();
        if (button != null && !button.Interactable) return null;
        return node.Owner.Get<Engine.UiRect>()?.ScreenRect.Center;
    }

    /// <summary>Drags the pointer so the player's desired heading points at the next waypoint.</summary>
    private void Steer(Input input)
    {
        var player = PlayerController.Instance;
        var core = GameManager.Instance;
        if (player == null || core == null || player.IsDead || !player.IsMoving || core.WayPoints.Length == 0)
        {
            EndDrag(input);
            if (player == null) { waypoint = -1; path = null; }
            return;
        }
        if (!ReferenceEquals(path, core.WayPoints)) { path = core.WayPoints; waypoint = 0; }
        var pos = player.Node.Position;
        if (Mode == AutopilotMode.Revive && splashedLevel != core.CurrentLevel)
        {
            // Straight off the side of the start island, before any plank is picked up.
            splashTarget ??= pos + player.Node.Right * 60f;
            var ui = UIManager.Instance;
            if (player.StackCount > 0 || ui == null || !ui.CanRevive) splashedLevel = core.CurrentLevel;
            else
            {
                SteerAt(input, player, splashTarget.Value - pos);
                return;
            }
        }
        while (waypoint < path.Length - 1 && Reached(pos, waypoint)) waypoint++;
        // Past the last point (the finish) it runs straight on, over the stands.
        if (waypoint == path.Length - 1 && Reached(pos, waypoint)) { EndDrag(input); return; }

        SteerAt(input, player, Aside(pos, path[waypoint] - pos));
    }

    // Running but stuck in place (a knocked-out rival pressed against something ahead): turn off the
    // course for a moment, to one side and next time to the other.
    private Vector3 Aside(Vector3 pos, Vector3 to)
    {
        double now = runtime.Time.Now;
        var moved = pos - progressAt;
        moved.Y = 0f;
        if (progressSince < 0 || moved.LengthSquared() > 0.25f) { progressAt = pos; progressSince = now; }
        else if (now - progressSince > StallSeconds && now >= sidestepUntil)
        {
            sidestepSide = -sidestepSide;
            sidestepUntil = now + SidestepSeconds;
            progressSince = now;
            runtime.Log.Info($"Autopilot: stuck at ({pos.X:0.0}, {pos.Z:0.0}); stepping aside");
        }
        return now < sidestepUntil ? Vector3.Transform(to, MathX.Heading(sidestepSide * SidestepAngle)) : to;
    }

    /// <summary>Drags the pointer so the player's desired heading turns toward <paramref name="to"/>.</summary>
    private void SteerAt(Input input, PlayerController player, Vector3 to)
    {
        to.Y = 0f;
        if (to.LengthSquared() < 1e-4f) { EndDrag(input); return; }
        float error = MathX.DeltaAngle(player.DesiredYRot, MathX.HeadingOf(to));
        if (MathF.Abs(error) <= HeadingTolerance || player.RotateSensitivity <= 0f) { EndDrag(input); return; }

        float side = MathF.Min(runtime.Screen.Width, runtime.Screen.Height);
        float want = error / player.RotateSensitivity * side;
        float step = Math.Clamp(want, -MaxDragPerFrame * side, MaxDragPerFrame * side);
        var centre = new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.35f);
        if (!dragging)
        {
            input.SetPointer(centre, true);
            dragging = true;
            Drags++;
            return;
        }
        var next = input.PointerPosition + new Vector2(step, 0f);
        if (next.X < side * 0.05f || next.X > runtime.Screen.Width - side * 0.05f)
        {
            // Out of room at the screen's edge: lift the finger and start again from the middle.
            EndDrag(input);
            return;
        }
        input.SetPointer(next, true);
    }

    // Passed a waypoint when near it or beyond it along the way from the previous one.
    private bool Reached(Vector3 pos, int i)
    {
        var p = path![i];
        var d = pos - p;
        d.Y = 0f;
        if (d.LengthSquared() < ReachDistance * ReachDistance) return true;
        if (i == 0) return false;
        var seg = p - path[i - 1];
        seg.Y = 0f;
        return Vector3.Dot(d, seg) > 0f;
    }

    private void EndDrag(Input input)
    {
        if (!dragging) return;
        input.SetPointer(input.PointerPosition, false);
        dragging = false;
    }

    /// <summary>The pixel to tap on the menu's start control, or null when no menu is up.</summary>
    private Vector2? StartControl()
    {
        var ui = UIManager.Instance;
        var play = ui?.PlayBtn;
        if (ui == null || play == null || !play.ActiveInHierarchy) return null;
        // Tap the visible pill when there is one; the control itself may cover the whole screen.
        var target = play.Node.FindDeep("StartPill")?.Owner ?? play;
        var rect = target.Get<Engine.UiRect>();
        return rect?.ScreenRect.Center;
    }
}
