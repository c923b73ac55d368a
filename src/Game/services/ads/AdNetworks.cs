using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

/// <summary>
/// The game's two ad networks of one runtime and the video player they share. Made on first use and
/// stepped once per frame in the animation phase, on unscaled frame time: the video plays and both
/// networks fill their videos even while the game runs slowed down, and a run replays the same way
/// however fast the machine steps it.
/// </summary>
public sealed class AdNetworks : IFrameSystem
{
    private readonly Runtime runtime;

    private AdNetworks(Runtime runtime)
    {
        this.runtime = runtime;
        Overlay = new AdVideoOverlay(runtime);
        Pier = new PierAds(runtime, Overlay);
        Harbor = new HarborAds(runtime, Overlay);
    }

    /// <summary>The networks of <paramref name="runtime"/>, made and registered on first use.</summary>
    public static AdNetworks For(Runtime runtime)
    {
        var s = runtime.GetSystem<AdNetworks>();
        if (s != null) return s;
        s = new AdNetworks(runtime);
        runtime.AddAnimationSystem(s);
        return s;
    }

    public AdVideoOverlay Overlay { get; }
    public PierAds Pier { get; }
    public HarborAds Harbor { get; }

    public void Update(float deltaTime)
    {
        float real = runtime.Time.UnscaledDeltaTime;
        Overlay.Update(real);
        Harbor.Update(real);
        // Last, so events posted by the video's close this frame are delivered in this frame too.
        Pier.Events.Advance(real);
    }
}
