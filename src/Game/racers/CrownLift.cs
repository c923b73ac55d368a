using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Drawing only: the crown object stays on its wearer's crown point (the race core hangs it there), and
/// its visible part, <see cref="Look"/>, rides just above the wearer's carried column when the column
/// stands higher than the head. Seen from behind, a column would otherwise hide the leader's crown. The
/// look stays upright and turns slowly, so it catches the light.
/// </summary>
public sealed class CrownLift : Behaviour
{
    /// <summary>The crown's visible part, a child of this object.</summary>
    public Node? Look;
    /// <summary>A glow drawn behind the crown: kept this far behind the look's centre as seen from the camera.</summary>
    public Node? Glow;
    /// <summary>How far behind the crown the glow stands, world units.</summary>
    public float GlowBehind = 0.6f;
    /// <summary>Height of the glow above the look's base, world units.</summary>
    public float GlowHeight = 0.3f;
    /// <summary>Height of the look's base above the top plank of a column, world units.</summary>
    public float Clearance = 0.3f;
    /// <summary>Turn of the look about the up axis, degrees per second.</summary>
    public float Spin = 50f;
    /// <summary>Rate at which the look follows a growing or shrinking column, per second.</summary>
    public float Follow = 14f;

    [NotCopied] private float lift, angle;
    [NotCopied] private CharacterController? wearer;

    /// <summary>Where the crown is seen: the look's world position (the object's own without a look).</summary>
    public Vector3 SeenPosition => Look?.Position ?? Node.Position;

    protected override void OnLateFrame()
    {
        if (Look == null) return;
        if (wearer == null || !wearer.IsAttached || !Node.IsChildOf(wearer.Node)) wearer = Owner.GetInParent<CharacterController>();
        float wanted = 0f;
        var stack = wearer?.StackPhysics?.Stack;
        if (stack != null && stack.Count > 0)
        {
            float top = stack[^1].Position.Y + Clearance;
            wanted = MathF.Max(0f, top - Node.Position.Y);
        }
        lift = MathX.Lerp(lift, wanted, MathX.Clamp01(Follow * Time.UnscaledDeltaTime));
        angle = (angle + Spin * Time.UnscaledDeltaTime) % 360f;
        Look.Position = Node.Position + Vector3.UnitY * lift;
        Look.Rotation = MathX.Heading(angle);
        if (Glow != null)
        {
            var centre = Look.Position + Vector3.UnitY * GlowHeight;
            var cam = Camera.Main(Runtime);
            var away = cam != null ? centre - cam.Node.Position : Vector3.UnitZ;
            Glow.Position = away.LengthSquared() > 1e-6f ? centre + Vector3.Normalize(away) * GlowBehind : centre;
        }
    }
}
