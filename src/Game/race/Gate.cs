using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A gate on the course that opens and closes by itself for the whole level: each of its clips ends with an
/// event that calls <see cref="AnimComplete"/>, which plays the other clip. It starts closed.
/// </summary>
public sealed class Gate : Behaviour
{
    public const string ClipPrefix = "Gate_";

    /// <summary>The gate is closed.</summary>
    [NotCopied] public bool Close;

    /// <summary>The object's clip player.</summary>
    [NotCopied] public ClipPlayer? Anim;

    protected override void OnCreate()
    {
        Anim = Sibling<ClipPlayer>();
        Close = true;
    }

    /// <summary>The end of a gate clip: the gate turns to the other way and plays its clip.</summary>
    public void AnimComplete()
    {
        bool wasClosed = Close;
        Close = !Close;
        Anim?.Play(ClipPrefix + (wasClosed ? "Open" : "Close"));
    }
}
