using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The level's follow camera.</summary>
public class CameraController : Behaviour
{
    public static CameraController? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The first touch: the camera's zoom follows the player's plank count from here on.</summary>
    public virtual void PanOut() { }
}
