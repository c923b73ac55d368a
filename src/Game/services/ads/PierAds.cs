using System.Security.Cryptography;
using System.Text;
using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

/// <summary>
/// The first of the game's two ad networks. Like a real network's kit it answers on its own worker
/// threads: the initialisation completion and every event of a <see cref="PierRewardedAd"/> arrive on
/// a pool thread, never on the main thread. Videos fill after <see cref="LoadSeconds"/> of unscaled frame time and
/// play in the in-game <see cref="AdVideoOverlay"/>. One per runtime: <see cref="For"/>.
/// </summary>
public sealed class PierAds
{
    private volatile bool initialized;
    private int loadRequests;
    private int showRequests;

    internal PierAds(Runtime runtime, AdVideoOverlay overlay)
    {
        Overlay = overlay;
        Events = new EventThread("PierAds", runtime.Log);
        DeviceId = MakeDeviceId();
    }

    /// <summary>The network of <paramref name="runtime"/>.</summary>
    public static PierAds For(Runtime runtime) => AdNetworks.For(runtime).Pier;

    internal EventThread Events { get; }
    internal AdVideoOverlay Overlay { get; }

    /// <summary>Seconds of unscaled frame time from <see cref="Initialize"/> to its completion callback.</summary>
    public float InitSeconds { get; set; } = 0.3f;

    /// <summary>Seconds of unscaled frame time a load takes before the video is ready (or the load fails).</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>Test switch: every load fails with <see cref="FailMessage"/>.</summary>
    public bool FailLoads { get; set; }

    public string FailMessage { get; set; } = "No fill: the network has no video for this ad unit";

    /// <summary>This machine's identifier at the network: 32 upper-case hexadecimal digits.</summary>
    public string DeviceId { get; }

    public PierRequestConfiguration? RequestConfiguration { get; private set; }

    /// <summary>True when the request configuration names this device: its videos are marked as test videos.</summary>
    public bool IsTestDevice => RequestConfiguration?.IsTestDevice(DeviceId) ?? false;

    public bool IsInitialized => initialized;

    /// <summary>Loads asked for so far, by every rewarded-video object of this network.</summary>
    public int LoadRequests => Volatile.Read(ref loadRequests);

    /// <summary>Shows asked for so far.</summary>
    public int ShowRequests => Volatile.Read(ref showRequests);

    /// <summary>Event callbacks posted and not yet run (tests wait for this to reach 0).</summary>
    public int PendingEvents => Events.Pending;

    public void SetRequestConfiguration(PierRequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>Starts the network; <paramref name="onComplete"/> runs once on a worker thread when it is
    /// ready. A second call only reports completion again.</summary>
    public void Initialize(Action<PierInitStatus>? onComplete)
    {
        Events.PostAfter(initialized ? 0f : InitSeconds, () =>
        {
            initialized = true;
            onComplete?.Invoke(new PierInitStatus(true, "ready"));
        });
    }

    internal void CountLoad() => Interlocked.Increment(ref loadRequests);
    internal void CountShow() => Interlocked.Increment(ref showRequests);

    private static string MakeDeviceId()
    {
        string seed;
        try { seed = Environment.MachineName + "|" + Environment.UserName; }
        catch (InvalidOperationException) { seed = "unknown device"; }
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(seed)));
    }
}
