/*
 * Tests HttpWeb downloads, redirects and simple requests against local servers. LoopbackHttp
 * answers well-formed requests, while RawHttp writes the response bytes itself for replies that
 * break off, stall or run too long. Run bundles a temporary folder, a captured log and an HttpWeb,
 * and records each progress report. Downloads go on in the background, so a test starts them,
 * calls WaitDone and then looks at the files, reports and log. The last test covers address
 * parsing on its own.
 */
using System.Collections.Concurrent;
using System.Text;
using PlankRacers.TestSupport;

namespace PlankRacers.Engine.Tests.Web;

/// <summary>Downloads and requests against real servers on the loopback interface.</summary>
public class HttpWebTests
{
    // Only the stall case waits out its limit; the others get a patient one, so a busy machine that pauses
    // a server thread for a moment does not turn their failure into a stall.
    private static readonly HttpWebLimits Quick = new() { Stall = TimeSpan.FromSeconds(0.5), Connect = TimeSpan.FromSeconds(2) };
    private static readonly HttpWebLimits Patient = new() { Stall = TimeSpan.FromSeconds(10), Connect = TimeSpan.FromSeconds(10) };

    private sealed class Run : IDisposable
    {
        public readonly TempFolder Dir = new();
        public readonly Log Log = new() { Capture = true, ToConsole = false };
        public readonly HttpWeb Web;
        public readonly ConcurrentQueue<int> Reports = new();
        /// <summary>Whether the file was in place when each report came.</summary>
        public readonly ConcurrentQueue<bool> InPlace = new();

        /// <summary>
        /// Without limits of its own a run gets the patient ones, so a test about stalling must
        /// pass the quick ones itself.
        /// </summary>
        public Run(HttpWebLimits? limits = null) { Web = new HttpWeb(Log, limits ?? Patient); }

        public string File(string name) => Dir.File(name);

        /// <summary>
        /// The cap defaults to 1 &lt;&lt; 20 = 1,048,576 bytes, enough for the 300,000 byte body.
        /// Whether the file exists is checked inside the callback, at the moment of the report.
        /// Both queues get one entry per report in the same order, so index i in one belongs to
        /// index i in the other; keep the two calls together.
        /// </summary>
        public void Start(string url, string file, long maxBytes = 1 << 20) =>
            Web.StartDownload(url, File(file), maxBytes, (_, e) =>
            {
                InPlace.Enqueue(System.IO.File.Exists(File(file)));
                Reports.Enqueue(e.ProgressPercentage);
            });

        /// <summary>
        /// Waits until no download is running, whether it succeeded or failed, so the checks after
        /// it must tell which.
        /// </summary>
        public void WaitDone() => Loopback.WaitUntil(() => Web.Running == 0, "the downloads to end");

        /// <summary>
        /// HttpWeb goes first, so it is shut down before the folder it writes into is removed.
        /// </summary>
        public void Dispose() { Web.Dispose(); Dir.Dispose(); }
    }

    private static byte[] Bytes(int n)
    {
        var b = new byte[n];
        // The cast keeps the low byte, so index 37 gives 259 - 256 = 3. Neighbouring bytes differ
        // and the pattern repeats after 256, which makes lost or shifted pieces show up in a
        // comparison.
        for (int i = 0; i < n; i++) b[i] = (byte)(i * 7);
        return b;
    }

    [Fact]
    public void ADownloadLandsWholeWithRisingWholePercentsAnd100OnlyOnceInPlace()
    {
        using var server = new LoopbackHttp();
        var body = Bytes(300_000);
        server.Handle("big.bin", c =>
        {
            // In pieces, so progress has something to report between the first byte and the last.
            c.Response.ContentLength64 = body.Length;
            // Six pieces of 50,000 bytes with a short pause after each, flushed so that they leave
            // one by one.
            for (int i = 0; i < body.Length; i += 50_000)
            {
                c.Response.OutputStream.Write(body, i, Math.Min(50_000, body.Length - i));
                c.Response.OutputStream.Flush();
                Thread.Sleep(10);
            }
        });
        using var run = new Run();
        run.Start(server.Url("big.bin"), "big.bin");
        run.WaitDone();

        Assert.Equal(body, File.ReadAllBytes(run.File("big.bin")));
        Assert.False(File.Exists(run.File("big.bin") + HttpWeb.PartSuffix));
        var reports = run.Reports.ToArray();
        var inPlace = run.InPlace.ToArray();
        Assert.Equal(100, reports[^1]);
        Assert.True(reports.Length > 2, $"only {reports.Length} reports");
        // Being equal to the sorted list and free of duplicates together means that the
        // percentages strictly rise.
        Assert.True(reports.SequenceEqual(reports.Order()) && reports.Distinct().Count() == reports.Length, string.Join(",", reports));
        Assert.All(reports[..^1], p => Assert.InRange(p, 0, 99));
        // The filter must leave exactly one entry, so 100 comes once, with the file already under
        // its final name. At all earlier reports that name must not exist yet.
        Assert.Equal(new[] { true }, inPlace.Where((_, i) => reports[i] == 100));
        Assert.All(inPlace[..^1], Assert.False);
    }

    // A server that breaks off, answers with an error, or sends more than allowed: no file is left,
    // not even the partial one, 100 is never reported, and the log says why.
    public static TheoryData<string, string> Failures => new()
    {
        { "404", "404" },
        { "announced over the cap", "more than the 1000 allowed" },
        { "streamed over the cap", "past the 1000 bytes allowed" },
        { "ended early", "" },
        { "stalled", "nothing came for 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDownloadLeavesNoFileAndNeverReports100(string how, string logged)
    {
        using var server = new LoopbackHttp();
        // The announced length of 5000 is over the cap of 1000, so the download can be refused
        // from the header.
        server.Handle("over", c => { c.Response.ContentLength64 = 5000; c.Response.OutputStream.Write(Bytes(5000)); });
        // A chunked reply announces no length, so the cap has to be kept while reading; of the ten
        // pieces of 500 bytes the third goes past 1000.
        server.Handle("stream", c =>
        {
            c.Response.SendChunked = true;
            for (int i = 0; i < 10; i++) { c.Response.OutputStream.Write(Bytes(500)); c.Response.OutputStream.Flush(); }
        });
        using var raw = new RawHttp(async (s, token) =>
        {
            // The announced 900 bytes are within the cap, so the failure comes from the body
            // stopping at 400 and not from its size.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 900\r\n\r\n"), token);
            await s.WriteAsync(Bytes(400), token);
            await s.FlushAsync(token);
            // Half the body, then either silence with the connection open, or the connection closed.
            if (how == "stalled") await Task.Delay(Timeout.Infinite, token);
        });
        string url = how switch
        {
            "404" => server.Url("missing"),
            "announced over the cap" => server.Url("over"),
            "streamed over the cap" => server.Url("stream"),
            _ => raw.Url("video.mp4"),
        };
        // The 0.5 s stall limit of the quick set is the figure the expected log text names.
        using var run = new Run(how == "stalled" ? Quick : null);
        run.Start(url, "video.mp4", maxBytes: 1000);
        run.WaitDone();

        Assert.False(File.Exists(run.File("video.mp4")), how);
        Assert.False(File.Exists(run.File("video.mp4") + HttpWeb.PartSuffix), how);
        Assert.DoesNotContain(100, run.Reports);
        // The log must name the address as well as the reason, and a failed check prints the whole
        // log.
        Assert.True(run.Log.Contains("download of " + url) && run.Log.Contains(logged), string.Join("\n", run.Log.Captured.Select(l => l.Text)));
    }

    [Fact]
    public void BytesPastTheAnnouncedLengthAreNotWritten()
    {
        using var raw = new RawHttp(async (s, token) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n"), token);
            await s.WriteAsync(Bytes(100), token);
            await s.WriteAsync(Encoding.ASCII.GetBytes("and this is more than was announced"), token);
        });
        using var run = new Run();
        // The cap equals the announced length, so a body of exactly the allowed size must still
        // arrive. The text sent after it must neither reach the file nor count as going over the
        // cap.
        run.Start(raw.Url("a.bin"), "a.bin", maxBytes: 100);
        run.WaitDone();
        Assert.Equal(Bytes(100), File.ReadAllBytes(run.File("a.bin")));
        Assert.Equal(100, run.Reports.Last());
    }

    // Redirects are followed by hand: to http (relative or absolute) they work; to anything else they
    // are refused, and so is a chain that never ends.
    [Theory]
    [InlineData("/file.bin", true, "")]
    [InlineData("ABSOLUTE", true, "")]
    [InlineData("file:///etc/passwd", false, "only http and https are followed")]
    [InlineData("ftp://127.0.0.1/file.bin", false, "only http and https are followed")]
    [InlineData("javascript:alert(1)", false, "only http and https are followed")]
    [InlineData("/loop", false, "more than 5 redirects")]
    public void RedirectsAreFollowedOnlyToWebAddresses(string location, bool arrives, string logged)
    {
        using var server = new LoopbackHttp();
        server.Put("file.bin", Bytes(64));
        void Redirect(System.Net.HttpListenerContext c, string to) { c.Response.StatusCode = 302; c.Response.RedirectLocation = to; }
        // The server's address is known only at run time, so the ABSOLUTE row is a marker that is
        // swapped for the full address here.
        server.Handle("start", c => Redirect(c, location == "ABSOLUTE" ? server.Url("file.bin") : location));
        // Points back to itself, so following ends only when the limit on redirects is reached.
        server.Handle("loop", c => Redirect(c, "/loop"));
        using var run = new Run();
        run.Start(server.Url("start"), "file.bin");
        run.WaitDone();

        Assert.Equal(arrives, File.Exists(run.File("file.bin")));
        Assert.Equal(arrives, run.Reports.Contains(100));
        if (!arrives) Assert.True(run.Log.Contains(logged), string.Join("\n", run.Log.Captured.Select(l => l.Text)));
        // No request for that path may reach the server either, as it would if the refused target
        // were taken as a path on the same host.
        Assert.Equal(0, server.Count("etc/passwd"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData("/relative/path.mp4")]
    public void OnlyHttpAndHttpsAddressesStart(string address)
    {
        using var run = new Run();
        // The refusal comes as an exception from the call itself, not as a later report, and
        // leaves no file and no running download. The path with a leading slash belongs here
        // because .NET on Unix can parse it as an absolute file address, so being absolute is not
        // enough.
        Assert.Throws<ArgumentException>(() => run.Start(address, "x.bin"));
        Assert.False(File.Exists(run.File("x.bin")));
        Assert.Equal(0, run.Web.Running);
    }

    [Fact]
    public void ASecondDownloadIntoTheSameFileJoinsTheFirst()
    {
        using var server = new LoopbackHttp();
        var gate = new ManualResetEventSlim();
        server.Handle("slow.bin", c =>
        {
            // Holds the reply until the test has started both downloads; without it the first
            // could finish before the second joins. The wait ends after five seconds, so a failing
            // test does not block the server for good.
            gate.Wait(5000);
            c.Response.ContentLength64 = 10;
            c.Response.OutputStream.Write(Bytes(10));
        });
        using var run = new Run();
        var second = new ConcurrentQueue<int>();
        run.Start(server.Url("slow.bin"), "slow.bin");
        run.Web.StartDownload(server.Url("slow.bin"), run.File("slow.bin"), 1000, (_, e) => second.Enqueue(e.ProgressPercentage));
        // Two starts count as one running download and cause one request, yet each caller's own
        // callback must get the final 100.
        Assert.Equal(1, run.Web.Running);
        gate.Set();
        run.WaitDone();

        Assert.Equal(1, server.Count("slow.bin"));
        Assert.Equal(100, run.Reports.Last());
        Assert.Equal(100, second.Last());
    }

    [Fact]
    public async Task AGetNeverFailsAndSaysWhetherTheServerAgreed()
    {
        using var server = new LoopbackHttp();
        server.Put("tap", "ok");
        using var run = new Run();
        // The result is true only when the server answers with success. A missing page, a server
        // that cannot be reached and a refused scheme all give false, and none of them throws.
        Assert.True(await run.Web.Get(server.Url("tap?game=a")));
        Assert.True(await run.Web.Get(server.Url("tap?game=a")));
        Assert.False(await run.Web.Get(server.Url("missing")));
        Assert.False(await run.Web.Get(Loopback.Unreachable("tap")));
        Assert.False(await run.Web.Get("file:///etc/passwd"));
        // Two equal requests must both reach the server with their query intact, so neither may be
        // answered from a cache.
        Assert.Equal(2, server.Requests.Count(r => r == "/tap?game=a"));
        Assert.True(run.Log.Contains("request refused: 'file:///etc/passwd'"));
    }

    [Theory]
    [InlineData("videos/a.mp4", "http://127.0.0.1:8765/promo/videos/a.mp4")]
    [InlineData("/videos/a.mp4", "http://127.0.0.1:8765/videos/a.mp4")]
    [InlineData("https://cdn.example.com/a.mp4", "https://cdn.example.com/a.mp4")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("C:\\evil.mp4", null)]
    [InlineData("", null)]
    public void AddressesAreTakenRelativeToABaseAndOnlyAsWebAddresses(string text, string? expected)
    {
        var baseAddress = new Uri("http://127.0.0.1:8765/promo/catalogue.json");
        // A relative path replaces the last segment of the base, so it lands under promo, and a
        // leading slash starts from the root of the host. A full web address ignores the base.
        // Anything that does not end up as http or https gives null, including the drive path,
        // which .NET reads as a file address.
        Assert.Equal(expected, Engine.Web.ParseWebAddress(text, baseAddress)?.AbsoluteUri);
    }
}
