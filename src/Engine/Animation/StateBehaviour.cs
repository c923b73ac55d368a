namespace PlankRacers.Engine;

/// <summary>
/// Behaviour attached to a controller state; each animator has its own instance. Called in the animation phase:
/// <see cref="OnStateEnter"/> when the state becomes current (by a transition or <see cref="Animator.Play"/>),
/// <see cref="OnStateUpdate"/> every animator update while it is current or blending out, <see cref="OnStateExit"/>
/// when it is left. <c>normalisedTime</c> is the state's time in passes of its clip (1 = played once).
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state, float normalisedTime) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorState state, float normalisedTime) { }
    public virtual void OnStateExit(Animator animator, AnimatorState state, float normalisedTime) { }
}
