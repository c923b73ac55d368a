namespace PlankRacers.Engine;

/// <summary>
/// Moves its object's kinematic <see cref="Body"/> to where <see cref="Target"/> is, every physics step, with the
/// velocity that takes it there (<see cref="Body.MovePosition"/>, <see cref="Body.MoveRotation"/>), so it pushes
/// what it meets. For solid parts that a clip or code moves by their node (a turning arm, a swinging door): a
/// kinematic body whose own node is moved jumps there and barely pushes. Keep the target outside the body's
/// object; the body lags it by at most one physics step.
/// </summary>
public sealed class KinematicFollow : Component
{
    /// <summary>The node whose world position and rotation the body follows.</summary>
    public Node? Target;

    [NotCopied] private Body? body;

    protected internal override void OnCreate() => body = Owner.Get<Body>();

    protected internal override void OnPhysicsStep()
    {
        if (Target == null || body == null || !body.IsKinematic || !body.IsActiveAndEnabled) return;
        body.MovePosition(Target.Position);
        body.MoveRotation(Target.Rotation);
    }
}
