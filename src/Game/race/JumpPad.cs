using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>A pad on the course that launches the racers running onto it, a little faster than they came.</summary>
public sealed class JumpPad : Behaviour
{
    /// <summary>Upward speed change the racer jumps with, in units per second.</summary>
    public float PadPower = 8f;

    /// <summary>Boost added to a launched racer's speed multiplier, before its jump.</summary>
    public const float PadSpeedBoost = 0.5f;

    protected override void OnCollisionEnter(Contact contact)
    {
        var other = contact.Other.Owner;
        if (!other.CompareTag("Player")) return;
        var racer = other.GetInParent<CharacterController>();
        if (racer == null) return;
        racer.ForceSpeed(PadSpeedBoost);
        racer.Jump(PadPower);
    }
}
