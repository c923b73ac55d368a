using System.Collections;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// Knocking rivals out with a boost, and walking to a podium spot at the finish.
public partial class CharacterController
{
    /// <summary>Walking speed to the podium spot, units per second.</summary>
    public const float PlacementWalkSpeed = 5f;
    /// <summary>Seconds the finisher takes to turn to its spot's rotation after its pose.</summary>
    public const float PlacementTurnSeconds = 0.5f;

    // A boosting racer that runs into a rival knocks it out and takes over its planks.
    protected override void OnCollisionEnter(Contact contact)
    {
        // A racer already out of the race knocks nobody out, even while its boost fades.
        if (SpeedMultiplier <= 1f || IsPushed || IsDead || !contact.Other.Owner.CompareTag("Player")) return;
        var other = contact.Other.Owner.Get<CharacterController>();
        if (other == null || other == this) return;
        var d = other.Node.Position - Node.Position;
        d.Y = 0f;
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Node.Forward;
        if (other.Push(d, out int count)) AddPlatform(count);
        OnPlayerPush(other.CharacterName);
    }

    /// <summary>Ends the racer's race at the finish: it walks to <paramref name="PlacementPosition"/>,
    /// throws its planks off, strikes the win or lose pose and turns to <paramref name="DesiredRot"/>.</summary>
    public virtual void SetPlacement(bool Winner, Vector3 PlacementPosition, Quaternion DesiredRot)
    {
        IsDead = true;
        IsMoving = false;
        if (rb != null)
        {
            rb.IsKinematic = true;
            // Our kinematic bodies keep moving by their velocity: the walk alone places the racer.
            rb.Velocity = Vector3.Zero;
        }
        if (GroundCollider != null) GroundCollider.Enabled = false;
        DashPS?.Stop();
        StartRoutine(TakePlacement(Winner, PlacementPosition, DesiredRot));
    }

    private IEnumerator TakePlacement(bool Winner, Vector3 Position, Quaternion DesiredRot) =>
        placementWalk.Begin(Winner, Position, DesiredRot);

    [NotCopied] private readonly PlacementWalk placementWalk;

    /// <summary>The walk to the podium spot, one physics step at a time; then the planks go, the pose
    /// plays and the racer turns to the spot's rotation. Kept by the racer and started again at each finish.</summary>
    private sealed class PlacementWalk(CharacterController racer) : Sequence
    {
        private int step;
        private bool winner;
        private Vector3 start, target;
        private Quaternion startRot, desiredRot;
        private float elapsed, duration;

        public PlacementWalk Begin(bool winner, Vector3 target, Quaternion desiredRot)
        {
            this.winner = winner;
            this.target = target;
            this.desiredRot = desiredRot;
            step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var node = racer.Node;
            switch (step)
            {
                case 0:
                    elapsed = 0f;
                    start = node.Position;
                    duration = Vector3.Distance(start, target) / PlacementWalkSpeed;
                    var dir = target - start;
                    dir.Y = 0f;
                    if (dir.LengthSquared() > 1e-8f) node.Rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
                    step = 1;
                    goto case 1;
                case 1: // walking
                    if (elapsed < duration)
                    {
                        elapsed = MathF.Min(elapsed + racer.Time.DeltaTime, duration);
                        node.Position = Vector3.Lerp(start, target, elapsed / duration);
                        Current = Wait.PhysicsStep;
                        return true;
                    }
                    node.Position = target;
                    racer.ThrowStacks();
                    racer.Anim?.Play(winner ? "Win" : "Lose");
                    elapsed = 0f;
                    startRot = node.Rotation;
                    step = 2;
                    goto case 2;
                case 2: // turning
                    if (elapsed < PlacementTurnSeconds)
                    {
                        elapsed = MathF.Min(elapsed + racer.Time.DeltaTime, PlacementTurnSeconds);
                        node.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, desiredRot, elapsed / PlacementTurnSeconds));
                        Current = Wait.PhysicsStep;
                        return true;
                    }
                    step = 3;
                    Current = null;
                    return true;
                default:
                    return false;
            }
        }
    }
}
