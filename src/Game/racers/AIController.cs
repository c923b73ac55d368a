using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>A computer racer.</summary>
public class AIController : CharacterController
{
    /// <summary>How hard this racer plays over the course (easy, normal or hard curve).</summary>
    public Curve? DifficultyCurve;

    /// <summary>Shows or hides the racer's graphics (hidden racers are revealed before the race).</summary>
    public virtual void Show(bool visible) => Graphics?.Owner.SetActive(visible);
}
