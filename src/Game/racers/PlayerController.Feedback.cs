using System.Collections;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// Plank feedback, the character model, drowning and revive, and the bonus run.
public partial class PlayerController
{
    /// <summary>Adds planks with feedback: a spaced vibration, the pick-up sound (at most once per
    /// 0.05 s), the planks, and the floating counter on top of the stack. 0 does nothing at all.</summary>
    public override void AddPlatform(int Count)
    {
        if (Count == 0) return;
        Vibration.VibrateSpaced(Runtime, 15, 1f);
        if (StackCollectTimer <= 0f)
        {
            StackCollect?.PlayClip();
            StackCollectTimer = CollectSoundGap;
        }
        base.AddPlatform(Count);
        if (StackCollectNum != null)
        {
            var n = StackCollectNum.Node;
            n.LocalPosition = new Vector3(n.LocalPosition.X, Math.Min(CounterMaxHeight, StackCount) * PlatformLength, n.LocalPosition.Z);
            StackCollectNum.AddCount(Count);
        }
    }

    /// <summary>A plank was laid: a click at most once per 0.07 s and a spaced vibration.</summary>
    protected override void OnPlatformDrop()
    {
        if (CanPlayDrop)
        {
            CanPlayDrop = false;
            PlatformDrop?.PlayClip();
            CallLater(nameof(DropSoundAc), DropSoundGap);
        }
        Vibration.VibrateSpaced(Runtime, 15, 1f);
    }

    /// <summary>The plank-laid sound may play again.</summary>
    public void DropSoundAc() => CanPlayDrop = true;

    /// <summary>Shows a new character model under <see cref="CharacterController.Graphics"/>; its
    /// animation state machine is made in the next frame.</summary>
    public override void SetCharacter(SceneObject Obj)
    {
        if (CurrentPlayerObject != null)
        {
            CurrentPlayerObject.Destroy();
            if (CrownPoint != null)
            {
                CrownPoint.SetParent(Node, keepWorld: true);
                CrownPoint.LocalRotation = Quaternion.Identity;
            }
        }
        var model = SceneObject.Copy(Obj, Graphics ?? Node);
        model.Node.LocalPosition = Vector3.Zero;
        model.Node.LocalRotation = Quaternion.Identity;
        model.SetActive(true);
        if (Anim != null)
        {
            Owner.Remove(Anim);
            Anim = null;
        }
        CallLater(nameof(AddAnimator), 0f);
        CurrentPlayerObject = model;
    }

    /// <summary>Makes the racer's animation state machine for the current model and hangs the crown
    /// on its head.</summary>
    public void AddAnimator()
    {
        if (Anim != null) return;
        Anim = NewAnimator();
        var head = Anim.GetBone(Skeleton.Head);
        if (head != null && CrownPoint != null)
        {
            CrownPoint.SetParent(head, keepWorld: false);
            CrownPoint.LocalPosition = new Vector3(0f, 0.4f, 0f);
        }
        Anim.SetBool("HasStack", StackCount > 0);
        Anim.SetFloat("MoveSpeed", SpeedMultiplier);
        if (IsMoving) Anim.SetBool("IsRunning", true);
    }

    protected override void DrownPlayer()
    {
        if (InLimbo) return;
        if (BonusMode)
        {
            Land();
            return;
        }
        PlaySplash();
        var ui = UIManager.Instance;
        if (ui == null || !ui.CanRevive)
        {
            Die(true);
            return;
        }
        if (CameraController.Instance != null) CameraController.Instance.IsLocked = true;
        InLimbo = true;
        Graphics?.Owner.SetActive(false);
        // The pick-up counter floats over the column, not the body: it goes under with the racer.
        StackCollectNum?.Owner.SetActive(false);
        ui.OpenRevivePanel(true);
    }

    /// <summary>Dies without a second splash and opens the death panel.</summary>
    public override void Die(bool SpawnPS)
    {
        base.Die(false);
        UIManager.Instance?.OpenDeathPanel();
        InLimbo = false;
    }

    /// <summary>
    /// Back from limbo after a rewarded video, with 20 more planks: standing still on the last ground it
    /// touched (an island or a laid plank), facing along the course towards its next waypoint, until the
    /// player steers or <see cref="ReviveGraceSeconds"/> pass. (Running on at once from where it left the
    /// ground, as it was heading, would only take it back into the water.)
    /// </summary>
    public void Revive()
    {
        if (CameraController.Instance != null) CameraController.Instance.IsLocked = false;
        Log.Info("Revive player");
        Graphics?.Owner.SetActive(true);
        Node.Position = LastSafePoint;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        FaceAlongTheCourse();
        IsJumping = false;
        SpeedTimer = 0f;
        SpeedMultiplier = 1f;
        StackCollectNum?.Owner.SetActive(true);
        AddPlatform(ReviveCount);
        Anim?.SetBool("IsOnGround", true);
        InLimbo = false;
        IsMoving = false;
        Anim?.SetBool("IsRunning", false);
        reviveWait = ReviveGraceSeconds;
    }

    /// <summary>Planks given by a revive.</summary>
    public const int ReviveCount = 20;

    /// <summary>Seconds of game time a revived racer waits for the player to steer before it runs on by itself.</summary>
    public const float ReviveGraceSeconds = 2f;

    /// <summary>Revived and standing, waiting for the player to steer.</summary>
    public bool WaitingAfterRevive => reviveWait > 0f;

    [NotCopied] private float reviveWait;

    // Turns to the next waypoint of the course from where the racer stands.
    private void FaceAlongTheCourse()
    {
        var core = GameManager.Instance;
        int next = core != null ? core.NextWaypointFrom(Node.Position) : -1;
        if (next >= 0)
        {
            var to = core!.WayPoints[next] - Node.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) DesiredYRot = MathX.HeadingOf(to);
        }
        Node.Rotation = DesiredRot;
    }

    // While revived and waiting: a drag begun or steering by keys or pad sets the racer running, as
    // does the end of the wait.
    private void WaitForTheSteer(bool dragBegun)
    {
        reviveWait -= Time.DeltaTime;
        bool steers = dragBegun || PlayerControls.Steering(Runtime) != 0f;
        if (!steers && reviveWait > 0f) return;
        reviveWait = 0f;
        if (IsDead || InLimbo) return;
        IsMoving = true;
        Anim?.SetBool("IsRunning", true);
    }

    /// <summary>The player crossed the finish line first: the bonus run starts.</summary>
    public void ActivateBonusMode() => BonusMode = true;

    /// <summary>Stores the stop point, multiplier and camera point of the last stand reached.</summary>
    public void SetBonusPoint(Vector3 StandPos, int Multiplier, Node? CameraPoint)
    {
        MultiplierPoint = StandPos;
        this.Multiplier = Multiplier;
        this.CameraPoint = CameraPoint;
    }

    /// <summary>Ends the bonus run: the racer glides to the last stand reached and the camera frames it.</summary>
    public override void Land()
    {
        if (!BonusMode) return;
        if (rb != null)
        {
            rb.IsKinematic = true;
            // Our kinematic bodies keep moving by their velocity: the glide alone places the racer.
            rb.Velocity = Vector3.Zero;
        }
        if (GroundCollider != null) GroundCollider.Enabled = false;
        DashPS?.Stop(true);
        StartRoutine(GoToMultiplierPoint(MultiplierPoint, MathX.LookRotation(-Vector3.UnitZ, Vector3.UnitY)));
        if (CameraPoint != null) CameraController.Instance?.FixToFinishLine(CameraPoint, true);
        IsDead = true;
        IsMoving = false;
    }

    /// <summary>Glides to <paramref name="Position"/> over 0.5 s, one physics step at a time, then
    /// strikes the win pose and throws the remaining planks.</summary>
    public IEnumerator GoToMultiplierPoint(Vector3 Position, Quaternion Rotation)
    {
        Finish_sfx?.PlayClip();
        UIManager.Instance?.OpenFinishPanel();
        var startPos = Node.Position;
        var startRot = Node.Rotation;
        const float duration = 0.5f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed = MathF.Min(elapsed + Time.DeltaTime, duration);
            float t = elapsed / duration;
            Node.Position = Vector3.Lerp(startPos, Position, t);
            Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, Rotation, t));
            yield return Wait.PhysicsStep;
        }
        Anim?.Play("Win");
        ThrowStacks();
    }
}
