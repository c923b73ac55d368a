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

    /// <summary>Rivals this racer has knocked out of the race this level.</summary>
    [NotCopied] public int KnockedOut;

    // A boosting racer that runs into a rival knocks it out and takes over its planks, and hears of
    // every attempt (OnPlayerPush). A racer already out of the race knocks nobody out, even while its
    // boost fades: every racer that crosses a jump pad boosts, and two that meet there would each knock
    // the other out in their one contact, a knocked-out racer flying on through the field taking the
    // rest with it (a whole field was out at the first course's first pad).
    protected override void OnCollisionEnter(Contact contact)
    {
        if (SpeedMultiplier <= 1f || IsPushed || IsDead || !contact.Other.Owner.CompareTag("Player")) return;
        var other = contact.Other.Owner.Get<CharacterController>();
        if (other == null || other == this) return;
        var d = other.Node.Position - Node.Position;
        d.Y = 0f;
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Node.Forward;
        if (other.Push(d, out int count))
        {
            KnockedOut++;
            AddPlatform(count);
        }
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

    /// <summary>The walk to the podium spot, one physics step at a time; then the planks go, the pose
    /// plays and the racer turns to the spot's rotation.</summary>
    private IEnumerator TakePlacement(bool Winner, Vector3 Position, Quaternion DesiredRot)
    {
        float elapsed = 0f;
        var start = Node.Position;
        float duration = Vector3.Distance(start, Position) / PlacementWalkSpeed;
        var dir = Position - start;
        dir.Y = 0f;
        if (dir.LengthSquared() > 1e-8f) Node.Rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        while (elapsed < duration)
        {
            elapsed = MathF.Min(elapsed + Time.DeltaTime, duration);
            Node.Position = Vector3.Lerp(start, Position, elapsed / duration);
            yield return Wait.PhysicsStep;
        }
        Node.Position = Position;
        ThrowStacks();
        Anim?.Play(Winner ? "Win" : "Lose");
        elapsed = 0f;
        var startRot = Node.Rotation;
        while (elapsed < PlacementTurnSeconds)
        {
            elapsed = MathF.Min(elapsed + Time.DeltaTime, PlacementTurnSeconds);
            Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, DesiredRot, elapsed / PlacementTurnSeconds));
            yield return Wait.PhysicsStep;
        }
        yield return null;
    }
}
