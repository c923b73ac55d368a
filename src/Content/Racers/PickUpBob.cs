using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Racers;

/// <summary>
/// Makes a pick-up piece bob and turn slowly so players spot it from afar. Its look is a function of game time
/// alone, so nothing is lost by leaving it alone while nobody sees it: out of view the bob switches itself off
/// (no frame hook runs at all, which matters with hundreds of pieces), and its renderer's coming into view
/// switches it on and places the piece at once, before it is drawn.
/// </summary>
public sealed class PickUpBob : Behaviour
{
    /// <summary>Offset of this piece in the shared cycle, seconds.</summary>
    public float Phase;
    /// <summary>Height of the bob in world units.</summary>
    public float Height = 0.12f;
    /// <summary>Seconds per bob.</summary>
    public float Period = 1.4f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float Spin = 60f;

    [NotCopied] private Vector3 home;
    [NotCopied] private Quaternion homeRotation = Quaternion.Identity;
    [NotCopied] private MeshRenderer? look;
    [NotCopied] private Action<MeshRenderer>? onSeen;
    [NotCopied] private bool asleep;

    protected override void OnStart()
    {
        home = Node.LocalPosition;
        homeRotation = Node.LocalRotation;
        look = Owner.Get<MeshRenderer>();
        if (look == null) return;
        onSeen = _ => Wake();
        look.BecameVisible += onSeen;
    }

    protected override void OnFrame()
    {
        if (look != null && !look.IsVisible)
        {
            asleep = true;
            Enabled = false;
            return;
        }
        Place();
    }

    private void Wake()
    {
        if (asleep)
        {
            asleep = false;
            Enabled = true;
        }
        if (IsActiveAndEnabled) Place();
    }

    protected override void OnDestroy()
    {
        if (look != null && onSeen != null) look.BecameVisible -= onSeen;
    }

    /// <summary>Puts the piece where the cycle has it now: up and down about its start, turned from its start by
    /// <see cref="Spin"/> per second of game time.</summary>
    private void Place()
    {
        double now = Time.Now;
        float t = (float)now + Phase;
        float turn = (float)(Spin * now % 360.0);
        Node.LocalPosition = home + new Vector3(0, Height * MathF.Sin(t * MathF.Tau / Period), 0);
        Node.LocalRotation = MathX.Heading(turn) * homeRotation;
    }
}
