using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// Fills a pool as the level starts, so the race never has to make copies mid-run: a bridge of the
/// whole field takes a couple of hundred planks, and making them in batches while racing stalls frames.
/// </summary>
internal sealed class PoolWarmup : Behaviour
{
    public PooledComponent? Template;
    /// <summary>Copies made before the first frame.</summary>
    public int Count = 1;

    protected override void OnStart()
    {
        Template?.PreLoad(Count);
    }
}
