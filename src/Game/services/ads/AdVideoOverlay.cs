using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

/// <summary>
/// The video player of the game's own ad networks: a full-screen canvas above every screen that plays
/// a short animated card of the game with a countdown and a close control. It takes the pointer while
/// the video plays: a full-screen image catches every press, so nothing below can be used. Watching to
/// the end earns the reward and shows an end card that closes by itself, or at once on a press, which
/// then goes on to the game (so a revived player can steer straight away); closing early earns nothing.
/// Runs on real time in the frame's animation phase, so a slowed game does not slow the video.
/// One per runtime, shared by both networks: <see cref="AdNetworks.Overlay"/>.
/// </summary>
public sealed partial class AdVideoOverlay
{
    private readonly Runtime runtime;
    private AdOverlayLook look = new();
    private AdOverlayLook? builtLook;
    private Action? onWatchedToEnd;
    private Action<bool>? onClosed;
    private float endCardLeft;

    internal AdVideoOverlay(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The look of the next video (a video on screen keeps its look).</summary>
    public AdOverlayLook Look
    {
        get => look;
        set => look = value ?? new AdOverlayLook();
    }

    public bool IsShowing { get; private set; }

    /// <summary>Real seconds of the current (or last) video played so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The current (or last) video was watched to the end.</summary>
    public bool Watched { get; private set; }

    /// <summary>The network showing the current (or last) video.</summary>
    public string Network { get; private set; } = "";

    public bool IsTestAd { get; private set; }

    /// <summary>Puts a video on screen. <paramref name="watchedToEnd"/> runs when it reaches its end,
    /// <paramref name="closed"/> when it leaves the screen (true when watched); both on the main thread.
    /// Returns false, and calls neither, while another video is on screen.</summary>
    public bool Play(string network, bool testAd, Action? watchedToEnd, Action<bool>? closed)
    {
        if (IsShowing) return false;
        if (root == null || root.IsDestroyed || builtLook != look) Build();
        Network = network ?? "";
        IsTestAd = testAd;
        onWatchedToEnd = watchedToEnd;
        onClosed = closed;
        Elapsed = 0f;
        Watched = false;
        endCardLeft = 0f;
        IsShowing = true;
        blocker!.RaycastTarget = true;
        Restart();
        root!.SetActive(true);
        return true;
    }

    /// <summary>The close control: ends the video now. Before its end it earns nothing.</summary>
    public void Close()
    {
        if (IsShowing) Finish();
    }

    /// <summary>Advances the video by <paramref name="realDelta"/> seconds; main thread, animation phase.</summary>
    internal void Update(float realDelta)
    {
        if (!IsShowing) return;
        if (root == null || root.IsDestroyed)
        {
            Finish();
            return;
        }
        Elapsed += realDelta;
        if (!Watched && Elapsed >= builtLook!.VideoSeconds)
        {
            Watched = true;
            endCardLeft = builtLook.EndCardSeconds;
            // From here on a press is the game's.
            if (blocker != null) blocker.RaycastTarget = false;
            var reached = onWatchedToEnd;
            onWatchedToEnd = null;
            Guard(reached);
        }
        else if (Watched)
        {
            endCardLeft -= realDelta;
            if (endCardLeft <= 0f || runtime.Input.PointerPressed)
            {
                Finish();
                return;
            }
        }
        Animate(MathF.Min(Elapsed, builtLook!.VideoSeconds));
    }

    private void Finish()
    {
        IsShowing = false;
        if (root != null && !root.IsDestroyed) root.SetActive(false);
        var closed = onClosed;
        onClosed = null;
        onWatchedToEnd = null;
        if (closed == null) return;
        try { closed(Watched); }
        catch (Exception e) { runtime.Log.Exception(e, "closing the ad video"); }
    }

    private void Guard(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { runtime.Log.Exception(e, "the end of the ad video"); }
    }
}
