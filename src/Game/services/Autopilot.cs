using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Plays through the pointer as a person would, for unattended runs and checks of the whole game:
/// it waits a moment on the menu, taps the start control, then steers the player's racer along the
/// course's waypoints by dragging horizontally across the screen. It runs before the UI reads the
/// pointer each frame, so its presses reach the widgets and the racer exactly as mouse presses do.
/// </summary>
public sealed class Autopilot : IFrameSystem
{
    /// <summary>How long a person looks at the menu before tapping, in seconds of real time.</summary>
    public const float MenuPause = 0.6f;
    /// <summary>Heading errors at or below this many degrees are left alone.</summary>
    public const float HeadingTolerance = 0.5f;
    /// <summary>Fastest finger movement, as a fraction of the shorter screen side per frame.</summary>
    public const float MaxDragPerFrame = 0.02f;
    /// <summary>A waypoint this close (world units) counts as reached.</summary>
    public const float ReachDistance = 1.2f;

    private readonly Runtime runtime;
    private double menuSeenAt = -1;
    private bool tapping;
    private bool dragging;
    private int waypoint = -1;
    private Vector3[]? path;

    private Autopilot(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Starts the autopilot for this runtime (once; later calls return the same one).</summary>
    public static Autopilot Attach(Runtime runtime)
    {
        var existing = runtime.GetSystem<Autopilot>();
        if (existing != null) return existing;
        var pilot = new Autopilot(runtime);
        runtime.AddInputSystem(pilot);
        runtime.Log.Info("Autopilot on");
        return pilot;
    }

    /// <summary>Start controls tapped so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Drags begun so far.</summary>
    public int Drags { get; private set; }

    /// <summary>Index of the waypoint being steered to (-1 before the race).</summary>
    public int Waypoint => waypoint;

    void IFrameSystem.Update(float deltaTime)
    {
        var input = runtime.Input;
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
            EndDrag(input);
        }

        var target = StartControl() ?? EndOfLevelControl();
        if (target != null)
        {
            EndDrag(input);
            if (menuSeenAt < 0) menuSeenAt = runtime.Time.RealNow;
            if (runtime.Time.RealNow - menuSeenAt < MenuPause) return;
            input.SetPointer(target.Value, true);
            tapping = true;
            menuSeenAt = -1;
            Taps++;
            return;
        }
        menuSeenAt = -1;
        Steer(input);
    }

    /// <summary>How long the racer may stand at the end of the course with no finish before the
    /// autopilot presses the next-level control, as a person would, in seconds of game time.</summary>
    public const float StuckAtEndSeconds = 8f;

    private double atEndSince = -1;
    private float closest;
    private UIManager? level;
    private bool stuckLogged;

    /// <summary>
    /// The control a person would press on a screen that ends or interrupts the level: refuse the
    /// revive offer, collect the reward, restart after a drowning, or go on to the next level when the
    /// racer stands at the end of the course without a finish.
    /// </summary>
    private Vector2? EndOfLevelControl()
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        var tap = Control(ui.RevivePanel, "Card/NoThanks/Face")
            ?? Control(ui.finishPanel?.Owner, "Card/Reward/Collect/Face")
            ?? Control(ui.DeathPanel, "Card/Restart/Face");
        if (tap != null) return tap;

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
        while (waypoint < path.Length - 1 && Reached(pos, waypoint)) waypoint++;
        // Past the last point (the finish) it runs straight on, over the stands.
        if (waypoint == path.Length - 1 && Reached(pos, waypoint)) { EndDrag(input); return; }

        var to = path[waypoint] - pos;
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
