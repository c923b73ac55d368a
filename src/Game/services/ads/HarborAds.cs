using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

/// <summary>
/// The second of the game's two ad networks. It manages its own loading: once initialised, each
/// placement it knows (those in <see cref="Placements"/>, and any placement it is asked about) fills
/// <see cref="FillSeconds"/> of real time after start-up and after each show. Its listeners hear it on
/// the main thread, from the frame's animation phase or from the video's close. One per runtime:
/// <see cref="For"/>.
/// </summary>
public sealed class HarborAds
{
    private sealed class Placement
    {
        public bool Ready;
        public float FillLeft;
    }

    private readonly Runtime runtime;
    private readonly AdVideoOverlay overlay;
    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    private readonly List<(string Placement, ShowResult Result)> pendingFinishes = new(4);
    private readonly List<string> pendingReady = new(4);
    private IHarborAdsListener[] listeners = Array.Empty<IHarborAdsListener>();
    private int readinessQueries;
    private int showRequests;

    internal HarborAds(Runtime runtime, AdVideoOverlay overlay)
    {
        this.runtime = runtime;
        this.overlay = overlay;
    }

    /// <summary>The network of <paramref name="runtime"/>.</summary>
    public static HarborAds For(Runtime runtime) => AdNetworks.For(runtime).Harbor;

    /// <summary>Real seconds a placement takes to fill.</summary>
    public float FillSeconds { get; set; } = 1.5f;

    /// <summary>Placements to fill as soon as the network is initialised (the game's set-up at the network).</summary>
    public List<string> Placements { get; } = new();

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>Readiness questions asked so far.</summary>
    public int ReadinessQueries => readinessQueries;

    /// <summary>Shows asked for so far.</summary>
    public int ShowRequests => showRequests;

    /// <summary>Starts the network for <paramref name="gameId"/>; test mode marks its videos as test videos.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            runtime.Log.Error(">>> ERROR : HarborAds: cannot initialise without a game id; no videos will fill");
            Notify(l => l.OnHarborAdsDidError("cannot initialise without a game id"));
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        if (IsInitialized) return;
        IsInitialized = true;
        runtime.Log.Info($"HarborAds: initialised for game {gameId}{(testMode ? " in test mode" : "")}");
        foreach (var id in Placements) Know(id);
    }

    public void AddListener(IHarborAdsListener listener)
    {
        if (Array.IndexOf(listeners, listener) >= 0) return;
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(IHarborAdsListener listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new IHarborAdsListener[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    /// <summary>True when <paramref name="placementId"/> has a video ready. Asking about a placement the
    /// network does not know yet starts filling it.</summary>
    public bool IsReady(string? placementId)
    {
        readinessQueries++;
        if (!IsInitialized || string.IsNullOrEmpty(placementId)) return false;
        return Know(placementId).Ready;
    }

    /// <summary>Puts the placement's video on screen. Without a ready video, or with another video on
    /// screen, the listeners hear an error and a failed finish in the next frame.</summary>
    public void Show(string? placementId)
    {
        showRequests++;
        string id = placementId ?? "";
        if (!IsInitialized || id.Length == 0 || !Know(id).Ready)
        {
            FailLater(id, $"placement '{id}' has no video ready");
            return;
        }
        var p = placements[id];
        bool started = overlay.Play("Harbor", TestMode, watchedToEnd: null, closed: watched =>
        {
            Refill(p);
            var result = watched ? ShowResult.Finished : ShowResult.Skipped;
            Notify(l => l.OnHarborAdsDidFinish(id, result));
        });
        if (!started)
        {
            FailLater(id, "another video is on screen");
            return;
        }
        p.Ready = false;
        p.FillLeft = float.PositiveInfinity; // refilled when the video closes
        Notify(l => l.OnHarborAdsDidStart(id));
    }

    /// <summary>Fills placements and delivers deferred notifications; main thread, animation phase.</summary>
    internal void Update(float realDelta)
    {
        if (!IsInitialized && pendingFinishes.Count == 0) return;
        foreach (var pair in placements)
        {
            var p = pair.Value;
            if (p.Ready) continue;
            p.FillLeft -= realDelta;
            if (p.FillLeft > 0f) continue;
            p.Ready = true;
            pendingReady.Add(pair.Key);
        }
        for (int i = 0; i < pendingReady.Count; i++)
        {
            string id = pendingReady[i];
            for (int j = 0; j < listeners.Length; j++) Guard(listeners[j], l => l.OnHarborAdsReady(id));
        }
        pendingReady.Clear();
        if (pendingFinishes.Count == 0) return;
        var finishes = pendingFinishes.ToArray();
        pendingFinishes.Clear();
        foreach (var (id, result) in finishes) Notify(l => l.OnHarborAdsDidFinish(id, result));
    }

    private Placement Know(string id)
    {
        if (!placements.TryGetValue(id, out var p))
        {
            p = new Placement { FillLeft = FillSeconds };
            placements.Add(id, p);
        }
        return p;
    }

    private void Refill(Placement p)
    {
        p.Ready = false;
        p.FillLeft = FillSeconds;
    }

    private void FailLater(string id, string message)
    {
        Notify(l => l.OnHarborAdsDidError(message));
        pendingFinishes.Add((id, ShowResult.Failed));
    }

    private void Notify(Action<IHarborAdsListener> call)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++) Guard(current[i], call);
    }

    private void Guard(IHarborAdsListener listener, Action<IHarborAdsListener> call)
    {
        try { call(listener); }
        catch (Exception e) { runtime.Log.Exception(e, "HarborAds listener " + listener); }
    }
}
