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
    private IEnumerator Climb(Vector3 DesiredPos, Vector3 WallNormal) => climbSnap.Begin(DesiredPos, WallNormal);

    [NotCopied] private readonly ClimbSnap climbSnap;

    /// <summary>The steps of <see cref="Climb"/>, kept by the racer and started again at each climb.</summary>
    private sealed class ClimbSnap(CharacterController racer) : Sequence
    {
        private int step;
        private Vector3 start, target, wallNormal;
        private Quaternion startRot, targetRot;
        private float elapsed, duration;

        public ClimbSnap Begin(Vector3 target, Vector3 wallNormal)
        {
            this.target = target;
            this.wallNormal = wallNormal;
            step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var r = racer;
            switch (step)
            {
                case 0:
                    r.DashPS?.Stop();
                    if (r.rb != null)
                    {
                        r.rb.Velocity = Vector3.Zero;
                        r.rb.IsKinematic = true;
                    }
                    r.IsJumping = false;
                    r.IsClimbing = true;
                    start = r.Node.Position;
                    elapsed = 0f;
                    duration = r.ClimbSnapSpeed > 0f ? Vector3.Distance(start, target) / r.ClimbSnapSpeed : 0f;
                    startRot = r.Graphics?.Rotation ?? Quaternion.Identity;
                    targetRot = MathX.LookRotation(-wallNormal, Vector3.UnitY);
                    r.Anim?.SetTrigger("ClimbPose");
                    goto case 1;
                case 1: // one step of the snap
                    elapsed = Math.Clamp(elapsed + r.Time.DeltaTime, 0f, duration);
                    float f = duration > 0f ? elapsed / duration : 1f;
                    r.Node.Position = Vector3.Lerp(start, target, f);
                    if (r.Graphics != null) r.Graphics.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, targetRot, f));
                    step = 2;
                    Current = Wait.PhysicsStep;
                    return true;
                case 2:
                    if (elapsed < duration) goto case 1;
                    r.Anim?.Play("Climb", -1, 0f);
                    step = 3;
                    return false;
                default:
                    return false;
            }
        }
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
