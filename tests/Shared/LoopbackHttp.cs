using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PlankRacers.TestSupport;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, serving files put into it (404 for the rest) and
/// recording every request's path and query in order. A path can instead be given a handler of its
/// own (redirects, oversized bodies).
/// </summary>
public sealed class LoopbackHttp : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Action<HttpListenerContext>> routes = new();
    private readonly ConcurrentQueue<string> requests = new();
    private readonly Task loop;

    public LoopbackHttp()
    {
        // A port found free can be taken by someone else before we bind it: try a few.
        for (int attempt = 0; ; attempt++)
        {
            Port = Loopback.FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Requested paths (with their query), oldest first.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public int Count(string path) => Requests.Count(r => r == "/" + path.TrimStart('/'));

    public void Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    public void Put(string path, byte[] body) => Handle(path, c =>
    {
        c.Response.ContentLength64 = body.Length;
        c.Response.OutputStream.Write(body);
    });

    public void Handle(string path, Action<HttpListenerContext> handler) => routes["/" + path.TrimStart('/')] = handler;

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(c));
        }
    }

    private void Answer(HttpListenerContext c)
    {
        string path = c.Request.Url!.AbsolutePath;
        requests.Enqueue(c.Request.Url.PathAndQuery);
        try
        {
            if (routes.TryGetValue(path, out var handler)) handler(c);
            else c.Response.StatusCode = 404;
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        finally
        {
            try { c.Response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}

/// <summary>
/// A bare TCP server on 127.0.0.1 that reads a request's headers and then lets a test write whatever
/// it likes, for servers that break the rules: stalling in the middle of a body, sending more than
/// announced. The connection stays open until the response routine ends or the server is disposed.
/// </summary>
public sealed class RawHttp : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int connections;

    public RawHttp(Func<Stream, CancellationToken, Task> respond)
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
                Interlocked.Increment(ref connections);
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            await ReadHeaders(stream, stop.Token);
                            await respond(stream, stop.Token);
                        }
                        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
                    }
                });
            }
        });
    }

    public int Port { get; }
    public int Connections => Volatile.Read(ref connections);
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    private static async Task ReadHeaders(Stream s, CancellationToken token)
    {
        var seen = new byte[4];
        var one = new byte[1];
        while (await s.ReadAsync(one, token) == 1)
        {
            seen[0] = seen[1]; seen[1] = seen[2]; seen[2] = seen[3]; seen[3] = one[0];
            if (seen[0] == '\r' && seen[1] == '\n' && seen[2] == '\r' && seen[3] == '\n') return;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}

public static class Loopback
{
    /// <summary>A loopback port nothing listens on (at the moment of asking).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>An address where no server answers: the connection is refused.</summary>
    public static string Unreachable(string path) => $"http://127.0.0.1:{FreePort()}/{path}";

    /// <summary>Waits on real time (no game frames) until <paramref name="condition"/> holds.</summary>
    public static void WaitUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"waited {seconds} s for {what}");
            Thread.Sleep(5);
        }
    }
}
