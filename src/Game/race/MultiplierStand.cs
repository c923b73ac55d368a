using System.Globalization;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// One stand of the bonus run, a trigger. The first time a racer runs into it, it raises the player's
/// reward multiplier to its own and moves the point where the run will end; the last stand ends the
/// run at once.
/// </summary>
public class MultiplierStand : Behaviour
{
    /// <summary>Reward multiplier of this stand.</summary>
    public int Multiplier = 1;
    /// <summary>Reaching this stand ends the bonus run.</summary>
    public bool IsLastPoint;
    /// <summary>Where the player ends up if the run ends after this stand.</summary>
    public Node? StopPoint;
    /// <summary>Camera framing point for that ending.</summary>
    public Node? CameraPoint;
    /// <summary>Shows "X" and the multiplier.</summary>
    public Text? Multiplier_txt;
    /// <summary>Burst played when the stand is reached.</summary>
    public ParticleEffect? ActivationParticle;
    /// <summary>Sound played when the stand is reached.</summary>
    public HyperAudioEvent? ActivateSFX;
    /// <summary>The stand has been reached.</summary>
    [NotCopied] public bool HasBeenActivated;

    protected override void OnStart()
    {
        HasBeenActivated = false;
        if (Multiplier_txt != null) Multiplier_txt.Value = "X" + Multiplier.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HasBeenActivated || !other.Owner.CompareTag("Player")) return;
        ActivateSFX?.PlayClip();
        HasBeenActivated = true;
        var player = PlayerController.Instance;
        if (player != null)
        {
            player.SetBonusPoint(StopPoint?.Position ?? Node.Position, Multiplier, CameraPoint);
            if (IsLastPoint) player.Land();
        }
        else Log.Error($">>> ERROR : {Owner.Name} was reached with no player racer live");
        ActivationParticle?.Play(true);
    }
}
