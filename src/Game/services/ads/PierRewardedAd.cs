namespace PlankRacers.Game.Ads;

/// <summary>
/// One rewarded video of the first network for one ad unit: load it once, show it once. Every event is
/// raised on a worker thread. Showing plays the in-game video; watching it to the end raises
/// <see cref="OnUserEarnedReward"/>, and closing it raises <see cref="OnAdClosed"/>.
/// Call <see cref="LoadAd"/> and <see cref="Show"/> from the main thread.
/// </summary>
public sealed class PierRewardedAd
{
    private const int Idle = 0, Loading = 1, Loaded = 2, Showing = 3, Used = 4;

    private readonly PierAds network;
    private int state;

    public PierRewardedAd(PierAds network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<PierAdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<PierAdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<PierReward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>True once the video has loaded and until it is shown.</summary>
    public bool IsLoaded() => Volatile.Read(ref state) == Loaded;

    /// <summary>Starts loading; loaded or failed-to-load follows on a worker thread.</summary>
    public void LoadAd(PierAdRequest request)
    {
        network.CountLoad();
        if (Interlocked.CompareExchange(ref state, Loading, Idle) != Idle)
        {
            network.Events.Post(() => OnAdFailedToLoad?.Invoke(this, new PierAdErrorEventArgs("this video was already loaded; make a new one")));
            return;
        }
        string? problem = !network.IsInitialized ? "the network is not initialised"
            : string.IsNullOrWhiteSpace(AdUnitId) ? "the ad unit id is empty"
            : network.FailLoads ? network.FailMessage
            : null;
        network.Events.PostAfter(network.LoadSeconds, () =>
        {
            if (problem != null)
            {
                Volatile.Write(ref state, Idle);
                OnAdFailedToLoad?.Invoke(this, new PierAdErrorEventArgs(problem));
                return;
            }
            Volatile.Write(ref state, Loaded);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Puts the video on screen. A video that is not loaded, or another video already on
    /// screen, raises failed-to-show instead.</summary>
    public void Show()
    {
        network.CountShow();
        if (Interlocked.CompareExchange(ref state, Showing, Loaded) != Loaded)
        {
            network.Events.Post(() => OnAdFailedToShow?.Invoke(this, new PierAdErrorEventArgs("the video is not loaded")));
            return;
        }
        bool started = network.Overlay.Play("Pier", network.IsTestDevice,
            watchedToEnd: () => network.Events.Post(() => OnUserEarnedReward?.Invoke(this, new PierReward("reward", 1))),
            closed: _ =>
            {
                Volatile.Write(ref state, Used);
                network.Events.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            });
        if (!started)
        {
            Volatile.Write(ref state, Loaded);
            network.Events.Post(() => OnAdFailedToShow?.Invoke(this, new PierAdErrorEventArgs("another video is on screen")));
        }
    }
}
