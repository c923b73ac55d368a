using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Keeps an object (a name tag) turned towards the main camera: every frame its forward axis points at
/// the camera, then <see cref="RotationOffset"/> is applied in the object's own frame, for widgets whose
/// visible face is not their forward side.
/// </summary>
public sealed class BillBoardEffect : Behaviour
{
    /// <summary>Extra rotation after facing the camera, Euler angles in degrees.</summary>
    public Vector3 RotationOffset;
    /// <summary>The main camera's node, found on creation.</summary>
    [NotCopied] public Node? TargetCam;
    [NotCopied] public Quaternion _RotationOffset = Quaternion.Identity;

    protected override void OnCreate()
    {
        TargetCam = Camera.Main(Runtime)?.Node;
        _RotationOffset = MathX.Euler(RotationOffset);
    }

    protected override void OnLateFrame()
    {
        // A camera made after the tag (or a new one after a scene change) is picked up here.
        if (TargetCam == null || TargetCam.Owner.IsDestroyed)
        {
            TargetCam = Camera.Main(Runtime)?.Node;
            if (TargetCam == null) return;
        }
        var look = TargetCam.Position - Node.Position;
        float len = look.Length();
        if (len < 1e-6f) return;
        Node.Rotation = MathX.LookRotation(look / len, Vector3.UnitY) * _RotationOffset;
    }
}
