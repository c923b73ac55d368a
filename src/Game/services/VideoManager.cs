using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The menu's promo video panel.</summary>
public class VideoManager : Behaviour
{
    /// <summary>Starts the promo video; true when a stored catalogue existed. With no catalogue the
    /// panel stays empty and false is returned.</summary>
    public virtual bool ShowVideo(Action? OnLoadCallback)
    {
        Log.Info(">>> promo video: no catalogue stored");
        return false;
    }
}
