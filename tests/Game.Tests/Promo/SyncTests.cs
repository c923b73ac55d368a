/*
 * Checks how the promo panel and its downloader behave when a catalogue is already on disk. A
 * PromoWorld supplies the panel, the downloader, the folder and the clock, and a LoopbackHttp
 * serves the newer catalogue, or an unreachable address stands in where no sync should succeed.
 * ShowVideo both plays from the stored catalogue and starts the sync; frames must then be stepped
 * before its results show. Changes to stored files are settled in two stages: downloads arrive
 * while the scene runs, while the catalogue swap and the deletion of outdated videos are checked
 * after Quit.
 */
using PlankRacers.TestSupport;

namespace PlankRacers.Game.Tests.Promo;

/// <summary>Later starts: a stored catalogue plays at once and the service's catalogue is compared with it.</summary>
[Collection("Game")]
public sealed class SyncTests
{
    /// <summary>Shows the panel and lets the sync run to its end: catalogue, half a second, downloads.</summary>
    private static void Sync(PromoWorld w)
    {
        // ShowVideo has to come first because it starts the sync. The 0.6 s step then outlasts the
        // half-second pause before the downloads, and the last frame lets the panel's side react
        // to their end.
        Assert.True(w.Panel.ShowVideo(null));
        w.FetchCatalogue();
        w.StepSeconds(0.6f);
        w.WaitForDownloads();
        w.Step();
    }

    [Fact]
    public void ASyncFetchesNewAndMissingVideosAndAChangedOneIsDeletedAtQuit()
    {
        using var server = new LoopbackHttp();
        // Each entry stands for one case: Same is unchanged, Changed differs only in its date,
        // Missing is listed but gets no file, and New is known only to the server.
        var stored = new Catalogue().Add("Same").Add("Changed", date: "2025-01-01").Add("Missing");
        var served = new Catalogue().Add("Same").Add("Changed", date: "2025-02-01").Add("Missing").Add("New");
        using var w = new PromoWorld(served.ServeOn(server));
        // The names after the folder choose which video files are written, so Missing stays in the
        // stored catalogue without a file.
        stored.StoreIn(w.Folder, "Same", "Changed");

        Sync(w);

        // A stored video played at once; only what was new or missing came down.
        Assert.Single(w.Played);
        // Two stored videos are playable and either may be picked, so the check accepts both.
        Assert.Contains(w.Played[0], new[] { "Same.mp4", "Changed.mp4" });
        // The requests are sorted because the download order is not part of the rule. Changed.mp4
        // is absent: an outdated video is not fetched in this run but noted in incompleteList, by
        // its full path.
        Assert.Equal(new[] { "/catalogue.json", "/videos/Missing.mp4", "/videos/New.mp4" }, server.Requests.Order());
        Assert.Equal(new[] { w.File("Changed.mp4") }, w.Downloads.incompleteList);
        Assert.False(w.Downloads.isSyncing);
        Assert.True(w.Downloads.fileUsed);

        // The outdated file can be the one on show, so its deletion is looked for only after
        // quitting. By then the served catalogue has also replaced the stored one and the
        // temporary copy is gone.
        w.Quit();
        Assert.False(File.Exists(w.File("Changed.mp4")));
        foreach (var name in new[] { "Same", "Missing", "New" }) Assert.True(File.Exists(w.File(name + ".mp4")), name);
        Assert.Equal(served.Json(), File.ReadAllText(w.Stored));
        Assert.False(File.Exists(w.Temp));
    }

    [Fact]
    public void ASyncEqualToTheStoredCatalogueQueuesNothing()
    {
        using var server = new LoopbackHttp();
        var catalogue = new Catalogue().Add("Sky").Add("Harbor");
        using var w = new PromoWorld(catalogue.ServeOn(server));
        catalogue.StoreIn(w.Folder, "Sky", "Harbor");

        Sync(w);

        // Even with nothing to fetch, the catalogue itself is requested once, since the comparison
        // needs it.
        Assert.Equal(new[] { "/catalogue.json" }, server.Requests);
        Assert.Empty(w.Downloads.videoPathList);
        Assert.Empty(w.Downloads.incompleteList);
        Assert.True(w.Downloads.fileUsed);
        w.Quit();
        Assert.Equal(catalogue.Json(), File.ReadAllText(w.Stored));
        Assert.True(File.Exists(w.File("Sky.mp4")) && File.Exists(w.File("Harbor.mp4")));
    }

    [Fact]
    public void ASecondSyncDuringASyncDoesNothing()
    {
        using var server = new LoopbackHttp();
        var catalogue = new Catalogue().Add("Sky");
        using var w = new PromoWorld(catalogue.ServeOn(server));
        // No file names are given, so Sky is listed but absent. That leaves the sync one download,
        // which a second sync would duplicate.
        catalogue.StoreIn(w.Folder);

        Assert.True(w.Panel.ShowVideo(null));
        Assert.True(w.Downloads.isSyncing);
        // The extra calls come at two moments, in the same frame as the start and one frame later.
        // Each must be turned away by isSyncing, or the request counts below would rise above one.
        w.Downloads.SyncData();
        w.Step();
        w.Downloads.SyncData();
        w.FetchCatalogue();
        w.StepSeconds(0.6f);
        w.WaitForDownloads();

        Assert.Equal(1, server.Count("catalogue.json"));
        Assert.Equal(1, server.Count("videos/Sky.mp4"));
        Assert.Equal(new[] { "Sky.mp4" }, w.Downloads.videoPathList);
    }

    [Fact]
    public void AnUnreadableStoredCatalogueShowsNothingAndBothCataloguesGoAtQuit()
    {
        using var server = new LoopbackHttp();
        var catalogue = new Catalogue().Add("Sky");
        using var w = new PromoWorld(catalogue.ServeOn(server));
        catalogue.StoreIn(w.Folder, "Sky");
        // The text breaks off inside the array, so it cannot be parsed, although its video file is
        // present and whole.
        File.WriteAllText(w.Stored, "{\"done\": true, \"data\": [ {\"title\": 7 ");

        Sync(w);
        // Two more seconds make sure that the panel does not appear late, after the sync has
        // stopped.
        w.StepSeconds(2f);

        Assert.Empty(w.Played);
        Assert.Equal(0f, w.Alpha);
        Assert.True(w.Panel.error);
        Assert.Equal(0, w.Panel.VideoCount());
        // The sync could not compare, so it stays marked as running: no second sync in this scene.
        Assert.True(w.Downloads.isSyncing);
        Assert.True(File.Exists(w.Temp));

        // Quitting after the error removes the stored and the temporary catalogue but keeps the
        // video.
        w.Quit();
        Assert.False(File.Exists(w.Stored));
        Assert.False(File.Exists(w.Temp));
        Assert.True(File.Exists(w.File("Sky.mp4")));
    }

    [Fact]
    public void FilesOfTheWrongSizeAreDeletedWhenTheListIsBuilt()
    {
        using var w = new PromoWorld(Loopback.Unreachable("catalogue.json"));
        // Sizes of 999 and 1001 bytes against a listed 1000 show that the match must be exact in
        // both directions. Gone has no file at all; it drops out of the list without setting the
        // error flag.
        new Catalogue().Add("Whole", size: 1000).Add("Short", size: 1000).Add("Long", size: 1000).Add("Gone").StoreIn(w.Folder, "Whole");
        File.WriteAllBytes(w.File("Short.mp4"), new byte[999]);
        File.WriteAllBytes(w.File("Long.mp4"), new byte[1001]);

        Assert.Equal(new[] { "Whole" }, w.Panel.GetVideoList().Select(v => v.gameName));
        Assert.False(File.Exists(w.File("Short.mp4")));
        Assert.False(File.Exists(w.File("Long.mp4")));
        Assert.True(File.Exists(w.File("Whole.mp4")));
        Assert.False(w.Panel.error);
    }

    // One video's play time ends: the panel hides (auto close, also with several videos), another
    // video is picked (several), or the panel stays on show (neither).
    [Theory]
    [InlineData(true, true, 1, 0f)]
    [InlineData(false, true, 2, 1f)]
    [InlineData(false, false, 1, 1f)]
    [InlineData(true, false, 1, 0f)]
    public void AfterItsPlayTimeAVideoHidesGivesWayOrStays(bool autoClose, bool multipleVideo, int played, float alpha)
    {
        using var w = new PromoWorld(Loopback.Unreachable("catalogue.json"));
        new Catalogue().Add("Sky").StoreIn(w.Folder, "Sky");
        w.Panel.autoClose = autoClose;
        w.Panel.multipleVideo = multipleVideo;

        Assert.True(w.Panel.ShowVideo(null));
        // The wait stops 0.1 s short of the full showing, where nothing may have changed yet. The
        // next 0.2 s cross that end by 0.1 s, so the change is pinned to a narrow window.
        w.StepSeconds(1.5f + w.Panel.videoPlayTime + 1.5f - 0.1f);
        Assert.Equal(1f, w.Alpha);
        Assert.Single(w.Played);
        w.StepSeconds(0.2f);

        // Only Sky is stored, so with several videos allowed the next pick is Sky again and the
        // count becomes 2. Where autoClose is also set it wins, and the count stays 1.
        Assert.Equal(played, w.Played.Length);
        Assert.Equal(alpha, w.Alpha);
        Assert.Equal(alpha > 0f, w.Player.IsPlaying);
    }

    [Fact]
    public void TheCloseButtonKeepsThePanelHiddenForTheRestOfTheScene()
    {
        using var w = new PromoWorld(Loopback.Unreachable("catalogue.json"));
        new Catalogue().Add("Sky").StoreIn(w.Folder, "Sky");
        w.Panel.multipleVideo = true;
        w.Panel.ShowVideo(null);
        w.StepSeconds(2f);
        Assert.Equal(1f, w.Alpha);

        w.Panel.Hide();
        Assert.False(w.Player.Enabled);
        Assert.True(w.Video.Streams[0].Disposed);
        // Three further showings would fit into this time, so a panel that still picked videos
        // would raise the count of played ones.
        w.StepSeconds(3 * (w.Panel.videoPlayTime + 3f));
        Assert.Equal(0f, w.Alpha);
        Assert.Single(w.Played);
    }

    [Fact]
    public void OnceTheMenuHasGoneNoFurtherVideoIsPicked()
    {
        using var w = new PromoWorld(Loopback.Unreachable("catalogue.json"));
        new Catalogue().Add("Sky").StoreIn(w.Folder, "Sky");
        w.Panel.multipleVideo = true;
        w.Panel.ShowVideo(null);
        w.StepSeconds(2f);

        w.Player.Owner.Node.Parent!.Owner.SetActive(false); // the menu, with the card, goes at the race's start
        Assert.True(w.Video.Streams[0].Disposed);
        // The catalogue is not read again during the race: a broken one would show it.
        File.WriteAllText(w.Stored, "{ broken");
        w.StepSeconds(3 * (w.Panel.videoPlayTime + 3f));
        // A single played video and a clear error flag together show that the pick was not even
        // tried, though the panel component itself is still active.
        Assert.Single(w.Played);
        Assert.False(w.Panel.error);
        Assert.True(w.Panel.IsActiveAndEnabled);
    }
}
