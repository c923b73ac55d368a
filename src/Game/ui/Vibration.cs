using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The game's two vibration requests; neither vibrates while <see cref="Setting.IsVibrating"/> is false.</summary>
public static class Vibration
{
    /// <summary>Vibrates once for <paramref name="milliseconds"/> at the default strength.</summary>
    public static void Vibrate(Runtime runtime, int milliseconds)
    {
        if (!Setting.IsVibrating) return;
        Vibrator.Of(runtime).OneShot(milliseconds);
    }

    /// <summary>Vibrates once unless the 0.1 s cool-down of the last spaced request runs.</summary>
    public static void VibrateSpaced(Runtime runtime, int milliseconds, float strength)
    {
        if (!Setting.IsVibrating) return;
        Vibrator.Of(runtime).SpacedOneShot(milliseconds, strength);
    }
}
