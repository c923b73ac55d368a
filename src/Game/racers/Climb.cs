using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The behaviour of the racers' "Climb" animation state: entering it puts the racer into climb mode,
/// and once the climb clip has played through the racer runs again. Called by the animation update.
/// </summary>
public sealed class Climb : StateBehaviour
{
    /// <summary>The racer whose state machine runs this state; found on the first entry.</summary>
    public CharacterController? Controller;
    /// <summary>The end of this pass through the state has been handled.</summary>
    public bool Disconnected;

    public override void OnStateEnter(Animator animator, AnimatorState state, float normalisedTime)
    {
        Controller ??= animator.Owner.Get<CharacterController>();
        Controller?.SetClimbMode(true);
        Disconnected = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorState state, float normalisedTime)
    {
        if (Disconnected || normalisedTime < 1f) return;
        Controller?.SetClimbMode(false);
        Disconnected = true;
    }
}
