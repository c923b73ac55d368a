using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>Starts the session analytics before its first frame; it needs nothing else from the game.
/// Lives for the whole run.</summary>
public sealed class MonetizationToolsManager : Behaviour
{
    private static MonetizationToolsManager? instance;

    /// <summary>The live manager of the current runtime, or null.</summary>
    public static MonetizationToolsManager? Instance =>
        instance != null && instance.IsAttached && !instance.Owner.IsDestroyed && instance.Runtime == Runtime.CurrentOrNull ? instance : null;

    protected override void OnCreate()
    {
        Owner.KeepAcrossScenes();
        instance = this;
    }

    protected override void OnStart() => SessionAnalytics.Of(Runtime).Start();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
