namespace PlankRacers.Engine;

/// <summary>How far one download has got. Reported on a worker thread.</summary>
public sealed class DownloadProgress : EventArgs
{
    public DownloadProgress(int percent, long bytesReceived, long? totalBytes)
    {
        ProgressPercentage = percent;
        BytesReceived = bytesReceived;
        TotalBytes = totalBytes;
    }

    /// <summary>Whole percent, 0 to 100; 100 only once the complete file is in its place.</summary>
    public int ProgressPercentage { get; }
    public long BytesReceived { get; }
    /// <summary>The size the server announced, when it did.</summary>
    public long? TotalBytes { get; }
}

/// <summary>Receives the progress reports of a download, on a worker thread.</summary>
public delegate void DownloadProgressHandler(object? sender, DownloadProgress e);

/// <summary>
/// Web access: downloads of an address into a file with progress reports, and plain GET requests.
/// Only absolute http and https addresses are requested, and redirects are followed only to such
/// addresses. Every failure after a start is written to the log; none is thrown at the caller.
/// </summary>
public interface IWebClient
{
    /// <summary>
    /// Starts downloading <paramref name="address"/> into the file <paramref name="path"/> and returns at
    /// once. The body is written to a temporary file beside it that replaces <paramref name="path"/>
    /// only when complete; a body over <paramref name="maxBytes"/> is stopped and deleted. Progress
    /// goes to <paramref name="progress"/> on a worker thread, 100 only when the file is in place; a
    /// failed download never reports 100. A second start for a path that is still downloading joins
    /// the running download. Throws when the download cannot be started (an address that is not
    /// http or https, a folder that does not exist).
    /// </summary>
    void StartDownload(string address, string path, long maxBytes, DownloadProgressHandler progress);

    /// <summary>Sends a GET to <paramref name="address"/> and ignores the answer. The task completes
    /// when the request has ended, and never fails: true when the server answered with success.</summary>
    Task<bool> Get(string address);
}

/// <summary>The runtime's web access: <see cref="Client"/> is the real HTTP client unless a host or a
/// test puts another in its place.</summary>
public sealed class Web : IFrameSystem
{
    private readonly Runtime runtime;
    private IWebClient? client;

    private Web(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The runtime's web access, made and registered on first use.</summary>
    public static Web Of(Runtime runtime)
    {
        var w = runtime.GetSystem<Web>();
        if (w != null) return w;
        w = new Web(runtime);
        runtime.AddAnimationSystem(w);
        return w;
    }

    /// <summary>Where requests go; an <see cref="HttpWeb"/> writing to the runtime's log by default.</summary>
    public IWebClient Client
    {
        get => client ??= new HttpWeb(runtime.Log);
        set => client = value;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(Uri? address) =>
        address != null && address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(address.Host);

    /// <summary>The absolute http or https address that <paramref name="text"/> names, or null. A relative
    /// address is taken relative to <paramref name="baseAddress"/> when one is given.</summary>
    public static Uri? ParseWebAddress(string? text, Uri? baseAddress = null)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        // A rooted path such as "/videos/a.mp4" parses as a file address on Unix: here it is relative.
        if (Uri.TryCreate(text, UriKind.Absolute, out var absolute) && !(absolute.IsFile && text.StartsWith('/')))
            return IsWebAddress(absolute) ? absolute : null;
        return baseAddress != null && Uri.TryCreate(baseAddress, text, out var resolved) && IsWebAddress(resolved) ? resolved : null;
    }

    // Registered so the runtime finds it; the web needs no per-frame work.
    void IFrameSystem.Update(float deltaTime) { }
}
