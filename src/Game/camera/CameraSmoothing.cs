using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Drawing only: the rig moves in physics steps while racers are drawn between their last two physics
/// poses, so the child camera is shifted each frame to where the rig would be between its last two
/// steps. Game state (the rig's own position) is never changed.
/// </summary>
public sealed class CameraSmoothing : Behaviour
{
    /// <summary>The child camera's node.</summary>
    public Node? Camera;

    [NotCopied] private Vector3 previous, current;
    [NotCopied] private long seenStep = -1;

    protected override void OnStart()
    {
        previous = current = Node.Position;
        seenStep = Time.PhysicsStepCount;
    }

    protected override void OnLateFrame()
    {
        if (Camera == null) return;
        long step = Time.PhysicsStepCount;
        if (step != seenStep)
        {
            previous = step - seenStep == 1 ? current : Node.Position;
            current = Node.Position;
            seenStep = step;
        }
        var drawn = Vector3.Lerp(previous, current, MathX.Clamp01(Time.PhysicsAlpha));
        Camera.LocalPosition = Vector3.Transform(drawn - Node.Position, Quaternion.Inverse(Node.Rotation));
    }
}
