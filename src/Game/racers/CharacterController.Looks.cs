using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// What a racer looks like: the crown holder rides on the model's head.
public partial class CharacterController
{
    /// <summary>Height of the crown above the model's head bone, world units.</summary>
    public const float CrownHeadHeight = 0.4f;

    /// <summary>Hangs <see cref="CrownPoint"/> on the head bone of the racer's skeleton, 0.4 above it, so
    /// the crown follows the head as the model runs. Without an animator or head bone it stays put.</summary>
    protected void HangCrownOnHead()
    {
        if (CrownPoint == null || Anim == null) return;
        var head = Anim.GetBone(Skeleton.Head);
        if (head == null)
        {
            Log.Info($"{this}: the model has no head bone; the crown stays above the racer");
            return;
        }
        CrownPoint.SetParent(head, keepWorld: false);
        CrownPoint.LocalPosition = new Vector3(0f, CrownHeadHeight, 0f);
        CrownPoint.LocalRotation = Quaternion.Identity;
    }
}
