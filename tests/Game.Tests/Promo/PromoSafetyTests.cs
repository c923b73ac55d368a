using System.Text;
using PlankRacers.Game.Promo;
using PlankRacers.TestSupport;

namespace PlankRacers.Game.Tests.Promo;

/// <summary>What a catalogue from the network may not do: name files outside the data folder, open
/// or request anything but web addresses, or fill the disk.</summary>
[Collection("Game")]
public sealed class PromoSafetyTests
{
    public static TheoryData<string> UnsafeTitles => new()
    {
        "../victim", "a/b", "a\\b", "..", "x..y", "nul\0x", "tab\tx", "line\nx", "C:x", "CON", "nul.txt", "com1", "LPT9",
        "/etc/passwd", "C:\\Windows\\x", "<x>", "what?", new string('a', PromoFiles.MaxTitleLength + 1), "", "   ",
    };

    /// <summary>Plants a file where a careless join of the title would point, when one can be made there
    /// inside our own folders; returns its path, or null.</summary>
    private static string? PlantVictim(PromoWorld w, string title)
    {
        if (Path.IsPathRooted(title) || title.Contains('\0')) return null;
        try
        {
            string path = Path.GetFullPath(Path.Combine(w.Folder, title + ".mp4"));
            if (!path.StartsWith(w.Root, StringComparison.Ordinal)) return null;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "not ours to delete");
            return path;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or NotSupportedException) { return null; }
    }

    [Theory]
    [MemberData(nameof(UnsafeTitles))]
    public void AnUnsafeTitleIsNeverDownloaded(string title)
    {
        using var server = new LoopbackHttp();
        var catalogue = new Catalogue().Add(title, file: "bad.mp4").Add("Fine");
        using var w = new PromoWorld(catalogue.ServeOn(server));

        w.Panel.ShowVideo(null);
        w.FetchCatalogue();
        w.WaitForDownloads();

        Assert.Equal(0, server.Count("videos/bad.mp4"));
        Assert.Equal(new[] { "Fine.mp4" }, w.Downloads.videoPathList);
        Assert.True(w.Logged("ignored"), w.LogText);
    }

    [Theory]
    [MemberData(nameof(UnsafeTitles))]
    public void AnUnsafeTitleIsNeverListedOrDeleted(string title)
    {
        using var server = new LoopbackHttp();
        var stored = new Catalogue().Add(title, size: 1000, date: "old", file: "bad.mp4").Add("Fine");
        var served = new Catalogue().Add(title, size: 1000, date: "new", file: "bad.mp4").Add("Fine");
        using var w = new PromoWorld(served.ServeOn(server));
        stored.StoreIn(w.Folder, "Fine");
        string? victim = PlantVictim(w, title);

        // The list (with its size check) and a sync that sees the entry changed, then the quit.
        Assert.Equal(new[] { "Fine" }, w.Panel.GetVideoList().Select(v => v.gameName));
        Assert.True(w.Panel.ShowVideo(null));
        w.FetchCatalogue();
        w.StepSeconds(0.6f);
        w.WaitForDownloads();
        w.Quit();

        Assert.Equal(new[] { "Fine.mp4" }, w.Played);
        Assert.Empty(w.Downloads.incompleteList);
        Assert.Equal(0, server.Count("videos/bad.mp4"));
        if (victim != null) Assert.Equal("not ours to delete", File.ReadAllText(victim));
        Assert.False(w.Panel.error);
    }

    // Only http and https links are opened and only such analytics addresses requested; a relative
    // analytics address is the promo service's own, taken relative to its catalogue.
    [Theory]
    [InlineData("https://example.com/sky", "stats/tap?game=sky", true, "/stats/tap?game=sky")]
    [InlineData("http://example.com/sky", "/tap", true, "/tap")]
    [InlineData("javascript:alert(1)", "file:///etc/passwd", false, null)]
    [InlineData("file:///etc/passwd", "ftp://127.0.0.1/tap", false, null)]
    [InlineData("market://details?id=x", "javascript:alert(1)", false, null)]
    [InlineData("", "", false, null)]
    public void AClickOpensOnlyWebLinksAndRequestsOnlyWebAddresses(string appUrl, string analyticsUrl, bool opened, string? requested)
    {
        using var server = new LoopbackHttp();
        var catalogue = new Catalogue().Add("Sky", appUrl: appUrl, analyticsUrl: analyticsUrl);
        using var w = new PromoWorld(catalogue.ServeOn(server));
        catalogue.StoreIn(w.Folder, "Sky");
        w.Panel.ShowVideo(null);
        w.FetchCatalogue();
        w.StepSeconds(2f);
        Assert.Equal(1f, w.Alpha);
        int before = server.Requests.Count;

        w.Panel.OpenLink();
        w.WaitForDownloads();
        if (requested != null) Loopback.WaitUntil(() => server.Requests.Count > before, "the analytics request");
        w.Step(5);
        Thread.Sleep(100);

        Assert.Equal(opened ? new[] { new Uri(appUrl) } : Array.Empty<Uri>(), w.Host.Shell.Opened);
        Assert.Equal(requested != null ? new[] { requested } : Array.Empty<string>(), server.Requests.Skip(before));
    }

    // The entry's size caps its download, and the settings' cap every download: a body that goes past
    // either is stopped and deleted, as is one from a server that stalls half-way. Nothing shows.
    [Theory]
    [InlineData("fits", 1000, 1000, false, true)]
    [InlineData("more than the entry's size, unannounced", 1000, 5000, true, false)]
    [InlineData("more than the entry's size, announced", 1000, 5000, false, false)]
    [InlineData("over the settings' cap", 1000, 1000, false, false)]
    [InlineData("stalls half-way", 1000, 1000, false, false)]
    public void ADownloadOverItsCapOrStalledIsStoppedAndDeleted(string how, int size, int sent, bool chunked, bool lands)
    {
        using var server = new LoopbackHttp();
        using var raw = new RawHttp(async (s, token) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\n\r\n"), token);
            await s.WriteAsync(new byte[size / 2], token);
            await Task.Delay(Timeout.Infinite, token);
        });
        var catalogue = new Catalogue().Add("Sky", size: size);
        string url = catalogue.ServeOn(server);
        var body = new byte[sent];
        server.Handle("videos/Sky.mp4", c =>
        {
            if (chunked) c.Response.SendChunked = true; else c.Response.ContentLength64 = sent;
            for (int i = 0; i < sent; i += 500) { c.Response.OutputStream.Write(body, i, Math.Min(500, sent - i)); c.Response.OutputStream.Flush(); }
        });
        if (how == "stalls half-way") catalogue.Entries[0].video_url = raw.Url("videos/Sky.mp4");
        server.Put("catalogue.json", catalogue.Json());
        using var w = new PromoWorld(url);
        if (how == "over the settings' cap") w.Downloads.maxDownloadBytes = 999;

        w.Panel.ShowVideo(null);
        w.FetchCatalogue();
        w.WaitForDownloads();
        w.StepSeconds(3f);

        Assert.Equal(lands, File.Exists(w.File("Sky.mp4")));
        Assert.Empty(Directory.GetFiles(w.Folder, "*.part"));
        Assert.Equal(lands, w.Downloads.videoIsDownloaded);
        Assert.Equal(lands ? new[] { "Sky.mp4" } : Array.Empty<string>(), w.Played);
    }
}
