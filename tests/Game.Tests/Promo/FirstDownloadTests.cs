using PlankRacers.TestSupport;

namespace PlankRacers.Game.Tests.Promo;

/// <summary>The first start of the promo panel: no stored catalogue yet.</summary>
[Collection("Game")]
public sealed class FirstDownloadTests
{
    [Fact]
    public void WithoutACatalogueAddressNothingIsFetchedAndNothingShows()
    {
        using var w = new PromoWorld("");
        int loads = 0;
        Assert.False(w.Panel.ShowVideo(() => loads++));
        w.StepSeconds(10f);
        w.Quit();

        Assert.Equal(0, loads);
        Assert.Equal(0f, w.Alpha);
        Assert.Empty(w.Video.Opened);
        Assert.Empty(w.Downloads.incompleteList);
        Assert.Equal(0, w.Http.Running);
        Assert.Empty(Directory.GetFiles(w.Folder, "*video*"));
        Assert.True(w.Logged("no catalogue address is set"));
    }

    // An unreachable service: the catalogue never arrives, and after exactly 500 waiting steps (one a
    // frame) the stored catalogue goes on the delete list, so the next start begins afresh.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreachableServiceDropsTheStoredCatalogueAfter500Steps(bool stored)
    {
        using var w = new PromoWorld(Loopback.Unreachable("catalogue.json"));
        var catalogue = new Catalogue().Add("Sky");
        if (stored) catalogue.StoreIn(w.Folder, "Sky");
        int loads = 0;

        Assert.Equal(stored, w.Panel.ShowVideo(() => loads++));
        w.WaitForDownloads();
        w.Step(499);
        Assert.Empty(w.Downloads.incompleteList);
        w.Step();
        Assert.Equal(new[] { w.Stored }, w.Downloads.incompleteList);
        Assert.False(w.Downloads.isSyncing);
        w.StepSeconds(5f);
        w.Quit();

        Assert.Equal(0, loads);
        Assert.False(File.Exists(w.Stored));
        // A stored video still plays in that run, and its file is kept.
        Assert.Equal(stored ? new[] { "Sky.mp4" } : Array.Empty<string>(), w.Played);
        Assert.Equal(stored, File.Exists(w.File("Sky.mp4")));
        Assert.Equal(stored ? 1f : 0f, w.Alpha);
    }

    [Fact]
    public void TheFirstCompleteVideoPlaysHalfASecondToASecondLaterJustAfterOnVideoLoad()
    {
        using var server = new LoopbackHttp();
        var catalogue = new Catalogue().Add("Sky", size: 3000).Add("Plank Racers", identifier: PromoWorld.Own);
        using var w = new PromoWorld(catalogue.ServeOn(server));
        var loads = new List<(long Frame, int Opened)>();

        Assert.False(w.Panel.ShowVideo(() => loads.Add((w.Runtime.Time.FrameCount, w.Video.Opened.Count))));
        w.FetchCatalogue();
        w.WaitForDownloads();
        Assert.True(w.Downloads.videoIsDownloaded);

        double since = w.Runtime.Time.Now;
        for (int i = 0; i < 120 && w.Video.Opened.Count == 0; i++) w.Step();
        double waited = w.Runtime.Time.Now - since;
        Assert.InRange(waited, 0.5, 1.0 + 1 / 60.0);
        Assert.Equal(new[] { (w.Runtime.Time.FrameCount, 0) }, loads);
        Assert.Equal(new[] { "Sky.mp4" }, w.Played);
        Assert.Equal(3000, new FileInfo(w.File("Sky.mp4")).Length);

        // The panel shows 1.5 s after the video starts, with the game's name, ready to open its link.
        w.StepSeconds(1.4f);
        Assert.Equal(0f, w.Alpha);
        w.StepSeconds(0.2f);
        Assert.Equal(1f, w.Alpha);
        Assert.Equal("Sky", w.Panel.gameNameText!.Value);
        Assert.Equal("https://example.com/Sky", w.Panel.link);

        w.StepSeconds(10f);
        Assert.Single(loads);
        Assert.Equal(0, server.Count("videos/Plank%20Racers.mp4"));
        Assert.Equal(new[] { "/catalogue.json", "/videos/Sky.mp4" }, server.Requests);
    }

    // A first download that queues nothing: the catalogue says it failed, or every video is already
    // there (those are never downloaded over). The list still counts as used, but no video is ever
    // reported downloaded, so nothing shows in this run.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstDownloadThatQueuesNothingShowsNothing(bool done)
    {
        using var server = new LoopbackHttp();
        var catalogue = new Catalogue { Done = done }.Add("Sky").Add("Harbor");
        using var w = new PromoWorld(catalogue.ServeOn(server));
        if (done)
            foreach (var name in new[] { "Sky.mp4", "Harbor.mp4" }) File.WriteAllText(w.File(name), "an earlier file");

        w.Panel.ShowVideo(null);
        w.FetchCatalogue();
        w.StepSeconds(5f);

        Assert.True(w.Downloads.fileUsed);
        Assert.False(w.Downloads.videoIsDownloaded);
        Assert.Equal(done ? new[] { "Sky.mp4", "Harbor.mp4" } : Array.Empty<string>(), w.Downloads.videoPathList);
        Assert.Equal(new[] { "/catalogue.json" }, server.Requests);
        Assert.Empty(w.Video.Opened);
        Assert.Equal(0f, w.Alpha);
        Assert.Equal(!done, w.Logged("DataInJson"));
        if (done) Assert.Equal("an earlier file", File.ReadAllText(w.File("Sky.mp4")));
    }
}
