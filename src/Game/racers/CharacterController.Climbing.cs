using System.Collections;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// Grabbing a wall's top edge in mid-jump, snapping into the hanging pose and climbing up.
public partial class CharacterController
{
    /// <summary>The ledge test of a jumping racer (per frame, while jumping and not climbing): a box swept
    /// forward from <see cref="GrabPoint"/> finds a wall, a ray cast down from just inside it finds the
    /// wall's top, and the racer snaps to hang <see cref="HangYOffset"/> below that top and
    /// <see cref="HangXZOffset"/> out from the face.</summary>
    protected virtual void CheckLedge()
    {
        if (GrabPoint == null) return;
        var world = Runtime.Physics();
        var forward = GrabPoint.Forward;
        if (!world.BoxCast(GrabPoint.Position, GrabCollisionSize, forward, Node.Rotation, 2f * GrabCollisionSize.Z, GroundMask, out var wall))
            return;
        var p = wall.Point;
        var n = new Vector3(wall.Normal.X, 0f, wall.Normal.Z);
        if (n.LengthSquared() < 1e-8f) return;
        n = Vector3.Normalize(n);
        var probe = p + Vector3.UnitY * GrabMaxLength - wall.Normal * HangXZOffset;
        if (!world.Raycast(probe, -Vector3.UnitY, 100f, GroundMask, out var top)) return;
        // A wall taller than the reach leaves the probe inside it, so the ray finds the ground under
        // the wall instead: a "top" below the hit is no ledge.
        if (top.Point.Y < p.Y) return;
        var hang = new Vector3(p.X, top.Point.Y - HangYOffset, p.Z) + n * HangXZOffset;
        StartRoutine(Climb(hang, n));
    }

    /// <summary>The snap to the hanging pose, one physics step at a time; at its end the climb clip plays
    /// and carries the racer up onto the ledge.</summary>
    private IEnumerator Climb(Vector3 DesiredPos, Vector3 WallNormal)
    {
        DashPS?.Stop();
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        IsJumping = false;
        IsClimbing = true;
        var start = Node.Position;
        float elapsed = 0f;
        float duration = ClimbSnapSpeed > 0f ? Vector3.Distance(start, DesiredPos) / ClimbSnapSpeed : 0f;
        var startRot = Graphics?.Rotation ?? Quaternion.Identity;
        var targetRot = MathX.LookRotation(-WallNormal, Vector3.UnitY);
        Anim?.SetTrigger("ClimbPose");
        do
        {
            elapsed = Math.Clamp(elapsed + Time.DeltaTime, 0f, duration);
            float f = duration > 0f ? elapsed / duration : 1f;
            Node.Position = Vector3.Lerp(start, DesiredPos, f);
            if (Graphics != null) Graphics.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, targetRot, f));
            yield return Wait.PhysicsStep;
        } while (elapsed < duration);
        Anim?.Play("Climb", -1, 0f);
    }

    /// <summary>Switches the racer into the climb (root motion lifts it, it does not run, its body
    /// collider is off) or out of it (running again, airborne until the ground is found).</summary>
    public void SetClimbMode(bool Active)
    {
        IsClimbing = Active;
        IsJumping = !Active;
        IsMoving = !Active;
        if (Anim != null) Anim.ApplyRootMotion = Active;
        if (rb != null) rb.IsKinematic = Active;
        SpeedMultiplier = Active ? 0f : 1f;
        if (GroundCollider != null) GroundCollider.Enabled = !Active;
        if (!Active) Land();
    }
}
