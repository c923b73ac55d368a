using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>An obstacle that turns for the whole level: its clip spins it clockwise or the other way.</summary>
public sealed class RotatingObs : Behaviour
{
    public const string ClockwiseClip = "Obstacle_Rotate";
    public const string CounterClockwiseClip = "Obstacle_Rotate_CC";

    /// <summary>Turns clockwise seen from above (true) or counter-clockwise.</summary>
    public bool ClockWise = true;

    /// <summary>The object's clip player.</summary>
    [NotCopied] public ClipPlayer? Anim;

    protected override void OnStart()
    {
        Anim = Sibling<ClipPlayer>();
        if (Anim == null)
        {
            Log.Error($">>> ERROR : the rotating obstacle '{Name}' has no clip player");
            return;
        }
        Anim.Play(ClockWise ? ClockwiseClip : CounterClockwiseClip);
    }
}
