using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// The steering: horizontal drags toward where the racing line says (Autopilot.Racing.cs), stepping
// aside when stuck, and in revive mode a run into the water first.
public sealed partial class Autopilot
{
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

    /// <summary>Planks carried from which it cuts the corners at the waypoints, and how early it turns then, world units.</summary>
    public const int CornerPlanks = 12;
    public const float CornerReach = 4.5f;

    private bool dragging;
    private float reach = ReachDistance;
    private int waypoint = -1;
    private Vector3[]? path;
    private Vector3 progressAt;
    private double progressSince = -1, sidestepUntil = -1;
    private float sidestepSide = 1f;
    // The level number that has had its run into the water (once a level, restarts included).
    private int splashedLevel = int.MinValue;
    private Vector3? splashTarget;

    // While the player's racer runs: drag so its desired heading points where the racing line says.
    private bool SteerToTheFinish()
    {
        var player = PlayerController.Instance;
        var core = GameManager.Instance;
        NoteADrowning(player);
        if (player == null || core == null || player.IsDead || !(player.IsMoving || player.WaitingAfterRevive) || core.WayPoints.Length == 0)
        {
            EndDrag();
            if (player == null) { waypoint = -1; path = null; }
            return false;
        }
        if (!ReferenceEquals(path, core.WayPoints)) { path = core.WayPoints; waypoint = 0; nextLook = -1; }
        var pos = player.Node.Position;
        // Revived and standing: a touch sets it running again.
        if (player.WaitingAfterRevive) { PressToGo(); return true; }
        if (RunIntoTheWater(player, core, pos)) return true;
        // Over the finish first: on over the stands with the planks kept for them.
        if (player.BonusMode)
        {
            if (TowardsTheStands(pos) is Vector3 stands) SteerAt(player, stands);
            else EndDrag();
            return true;
        }
        // Carrying enough to bridge a little water, it turns for the next point early and cuts the corner.
        reach = player.StackCount >= CornerPlanks ? CornerReach : ReachDistance;
        while (waypoint < path.Length - 1 && Reached(pos, waypoint)) waypoint++;
        // Past the last point (the finish) it runs straight on.
        if (waypoint == path.Length - 1 && Reached(pos, waypoint)) { EndDrag(); return true; }

        SteerAt(player, Aside(pos, RaceLine(player, core, pos)));
        return true;
    }

    // Where and how the racer went into the water, once, for the log.
    private void NoteADrowning(PlayerController? player)
    {
        bool inWater = player != null && (player.InLimbo || player.IsDead && !player.BonusMode && !FinishLine.Placements.Contains(player));
        if (inWater && !wasInWater && player != null && path != null)
        {
            var p = player.Node.Position;
            runtime.Log.Info($"Autopilot: into the water at ({p.X:0.0}, {p.Z:0.0}) on the way to point {waypoint}, carrying {player.StackCount}");
        }
        wasInWater = inWater;
    }

    private bool wasInWater;

    // A finger put down in the middle of the screen.
    private void PressToGo()
    {
        if (dragging) return;
        runtime.Input.SetPointer(new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.35f), true);
        dragging = true;
        Drags++;
    }

    /// <summary>Planks in hand beyond which revive mode no longer runs into the water: the bridge would take too long.</summary>
    public const int SplashMostPlanks = 40;

    // Revive mode: straight off the side of the start island, once a level. Starting planks (an upgrade) only
    // lay a short bridge on the way; pick-ups on the start island would make it a long one.
    private bool RunIntoTheWater(PlayerController player, GameManager core, Vector3 pos)
    {
        if (Mode != AutopilotMode.Revive || splashedLevel == core.CurrentLevel) return false;
        splashTarget ??= pos + player.Node.Right * 60f;
        if (player.StackCount > SplashMostPlanks || level == null || !level.CanRevive)
        {
            splashedLevel = core.CurrentLevel;
            return false;
        }
        SteerAt(player, splashTarget.Value - pos);
        return true;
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
    private void SteerAt(PlayerController player, Vector3 to)
    {
        to.Y = 0f;
        if (to.LengthSquared() < 1e-4f) { EndDrag(); return; }
        float error = MathX.DeltaAngle(player.DesiredYRot, MathX.HeadingOf(to));
        if (MathF.Abs(error) <= HeadingTolerance || player.RotateSensitivity <= 0f) { EndDrag(); return; }

        var input = runtime.Input;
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
            EndDrag();
            return;
        }
        input.SetPointer(next, true);
    }

    // Passed a waypoint when near it or beyond it along the way from the previous one. The finish's
    // points are run to the full.
    private bool Reached(Vector3 pos, int i)
    {
        var p = path![i];
        var d = pos - p;
        d.Y = 0f;
        float near = i < path.Length - 2 ? reach : ReachDistance;
        if (d.LengthSquared() < near * near) return true;
        if (i == 0) return false;
        var seg = p - path[i - 1];
        seg.Y = 0f;
        return Vector3.Dot(d, seg) > 0f;
    }

    private void EndDrag()
    {
        if (!dragging) return;
        runtime.Input.SetPointer(runtime.Input.PointerPosition, false);
        dragging = false;
    }
}
