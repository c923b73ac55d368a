using System.Buffers;

namespace PlankRacers.Engine;

/// <summary>Time limits of <see cref="HttpWeb"/>.</summary>
public sealed record HttpWebLimits
{
    /// <summary>Longest wait for a connection to the server.</summary>
    public TimeSpan Connect { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Longest wait for the answer's headers, and then for each next piece of the body: a server
    /// that stops sending in the middle of a file loses the download after this long.</summary>
    public TimeSpan Stall { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>Longest time one request may take in all.</summary>
    public TimeSpan Total { get; init; } = TimeSpan.FromMinutes(5);
    /// <summary>Most redirects followed for one request.</summary>
    public int MaxRedirects { get; init; } = 5;
}

/// <summary>
/// The web client on <see cref="HttpClient"/>: downloads are streamed to "<c>file.part</c>" beside their
/// file and moved into place when complete. Redirects are followed by hand, only to http and https
/// and never from https down to http. Progress is reported in whole percent whenever it changes.
/// </summary>
public sealed class HttpWeb : IWebClient, IDisposable
{
    /// <summary>Added to a download's file name while it is being written.</summary>
    public const string PartSuffix = ".part";

    private sealed class Download(Uri address, string path, long maxBytes)
    {
        public readonly Uri Address = address;
        public readonly string Path = path;
        public readonly long MaxBytes = maxBytes;
        public readonly List<DownloadProgressHandler> Listeners = new(2);
        public DownloadProgress? Last;
    }

    private readonly Log log;
    private readonly HttpWebLimits limits;
    private readonly HttpClient client;
    private readonly CancellationTokenSource closing = new();
    private readonly object gate = new();
    private readonly Dictionary<string, Download> running = new(OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);

    public HttpWeb(Log log, HttpWebLimits? limits = null)
    {
        this.log = log;
        this.limits = limits ?? new HttpWebLimits();
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = this.limits.Connect,
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // Our own limits apply per request; the client's single timeout would not cover a streamed body.
        // No headers of our own: a request is a plain GET of the address.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Downloads that have started and not yet ended.</summary>
    public int Running { get { lock (gate) return running.Count; } }

    public void StartDownload(string address, string path, long maxBytes, DownloadProgressHandler progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var uri = Web.ParseWebAddress(address)
            ?? throw new ArgumentException($"'{address}' is not an http or https address; it is not downloaded", nameof(address));
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("no file to download into", nameof(path));
        string full = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) throw new DirectoryNotFoundException($"the folder of '{full}' does not exist");
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), "the size cap must be positive");
        ObjectDisposedException.ThrowIf(closing.IsCancellationRequested, this);

        Download? download;
        DownloadProgress? last;
        lock (gate)
        {
            if (running.TryGetValue(full, out download))
            {
                download.Listeners.Add(progress);
                last = download.Last;
            }
            else
            {
                download = new Download(uri, full, maxBytes);
                download.Listeners.Add(progress);
                running.Add(full, download);
                _ = Task.Run(() => Run(download));
                return;
            }
        }
        // A joined download tells its new listener where it is (off this thread, as all reports are).
        if (last != null) _ = Task.Run(() => Tell(progress, last));
    }

    public async Task<bool> Get(string address)
    {
        var uri = Web.ParseWebAddress(address);
        if (uri == null)
        {
            log.Error($">>> ERROR : request refused: '{address}' is not an http or https address");
            return false;
        }
        try
        {
            using var total = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
            total.CancelAfter(limits.Total);
            using var response = await Send(uri, total.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e)
        {
            log.Info($">>> request to {uri} failed: {Reason(e)}");
            return false;
        }
    }

    private async Task Run(Download d)
    {
        string part = d.Path + PartSuffix;
        using var total = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
        total.CancelAfter(limits.Total);
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(total.Token);
        try
        {
            stall.CancelAfter(limits.Stall);
            using var response = await Send(d.Address, stall.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new WebFailure($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            long? length = response.Content.Headers.ContentLength;
            if (length > d.MaxBytes) throw new WebFailure($"the server announced {length} bytes, more than the {d.MaxBytes} allowed");

            long received = 0;
            int lastPercent = -1;
            var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
            try
            {
                await using var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
                await using var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
                while (true)
                {
                    stall.CancelAfter(limits.Stall);
                    int n = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    received += n;
                    if (received > d.MaxBytes) throw new WebFailure($"the body went past the {d.MaxBytes} bytes allowed");
                    await file.WriteAsync(buffer.AsMemory(0, n), total.Token).ConfigureAwait(false);
                    int percent = length is > 0 ? (int)Math.Min(99, received * 100 / length.Value) : 0;
                    if (percent != lastPercent)
                    {
                        lastPercent = percent;
                        Report(d, new DownloadProgress(percent, received, length));
                    }
                }
                if (length is long expected && received != expected)
                    throw new WebFailure($"the body ended after {received} of {expected} bytes");
            }
            finally { ArrayPool<byte>.Shared.Return(buffer); }

            File.Move(part, d.Path, overwrite: true);
            log.Info($"Downloaded {d.Address} to {d.Path} ({received} bytes)");
            Report(d, new DownloadProgress(100, received, length));
        }
        catch (Exception e)
        {
            string reason = e is not OperationCanceledException || closing.IsCancellationRequested ? Reason(e)
                : total.IsCancellationRequested ? $"it took more than {limits.Total.TotalSeconds:0.#} s in all"
                : $"nothing came for {limits.Stall.TotalSeconds:0.#} s";
            log.Error($">>> ERROR : download of {d.Address} failed: {reason}");
            try { File.Delete(part); }
            catch (Exception de) { log.Error($">>> ERROR : could not delete '{part}': {de.Message}"); }
        }
        finally
        {
            lock (gate) running.Remove(d.Path);
        }
    }

    /// <summary>Sends a GET and follows redirects by hand; returns the first answer that is not a redirect.</summary>
    private async Task<HttpResponseMessage> Send(Uri address, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308)) return response;

            var location = response.Headers.Location;
            response.Dispose();
            if (location == null) throw new WebFailure($"{address} answered {status} without saying where to");
            var next = location.IsAbsoluteUri ? location : new Uri(address, location);
            if (!Web.IsWebAddress(next)) throw new WebFailure($"refused a redirect from {address} to '{location}': only http and https are followed");
            if (address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                throw new WebFailure($"refused a redirect from {address} down to plain http ({next})");
            if (hop >= limits.MaxRedirects) throw new WebFailure($"more than {limits.MaxRedirects} redirects from {address}");
            address = next;
        }
    }

    private void Report(Download d, DownloadProgress p)
    {
        DownloadProgressHandler[] listeners;
        lock (gate)
        {
            d.Last = p;
            listeners = d.Listeners.ToArray();
        }
        foreach (var l in listeners) Tell(l, p);
    }

    private void Tell(DownloadProgressHandler listener, DownloadProgress p)
    {
        try { listener(this, p); }
        catch (Exception e) { log.Exception(e, "a download progress handler"); }
    }

    private static string Reason(Exception e) => e switch
    {
        HttpRequestException h when h.InnerException != null => $"{h.Message} ({h.InnerException.Message})",
        _ => e.Message,
    };

    /// <summary>Stops every running download; their partial files are deleted.</summary>
    public void Dispose()
    {
        if (closing.IsCancellationRequested) return;
        closing.Cancel();
        client.Dispose();
    }
}

/// <summary>A download or request that the server or the rules ended.</summary>
public sealed class WebFailure(string message) : Exception(message);
