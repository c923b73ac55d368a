/*
 * Tests the promo card in a real level's menu, first with no service address and then against the
 * repository's example service on a loopback server. The service's address and the recording
 * decoder are put in place before IntoLevel brings the menu up. Clicks go to the card's centre on
 * the screen, so what shows there decides whether the card or the start control takes them. The
 * last test compares screen rectangles at several window sizes.
 */
using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using PlankRacers.Game.Promo;
using PlankRacers.TestSupport;

namespace PlankRacers.Content.Tests.Promo;

/// <summary>The promo card in a real level's menu, fed by the example service in tools/promo-service.</summary>
[Collection("Game")]
public sealed class PromoPanelTests
{
    private static string ExampleService()
    {
        // Climbs from the test binaries' folder to the nearest ancestor that holds the solution
        // file. The parent of the root folder is null, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PlankRacers.sln"))) return Path.Combine(dir.FullName, "tools", "promo-service");
        throw new DirectoryNotFoundException("the repository's tools/promo-service folder");
    }

    /// <summary>Serves every file of the example service's folder.</summary>
    private static LoopbackHttp ServeExample()
    {
        var server = new LoopbackHttp();
        // Each file is served under its path relative to this folder, with forward slashes:
        // videos\a.mp4 on Windows is put as videos/a.mp4, the form a URL asks for.
        string root = ExampleService();
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            server.Put(Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllBytes(file));
        return server;
    }

    private static Vector2 Centre(SceneObject o) => o.Get<UiRect>()!.ScreenRect.Center;

    private static SceneObject Card(BuildWorld w) => w.Runtime.FindObject("PromoVideo")!;

    [Fact]
    public void WithoutAServiceTheCardStaysHiddenAndATapOnItStartsTheRace()
    {
        using var w = new BuildWorld(storedLevel: 2).IntoLevel();
        var ui = UIManager.Instance!;
        var video = ui.MiniVideo!;
        Assert.NotNull(video.Sibling<DownloadManager>());
        Assert.Equal("", video.downloadManager!.fileUrl);
        w.Host.StepSeconds(3f);
        Assert.Equal(0f, video.canvasGroup!.Alpha);

        // The hidden card still has a rectangle to aim at; the tap must pass through it to the
        // start control, which closes the menu.
        w.Host.Click(Centre(Card(w)));
        Assert.False(ui.MenuPanel!.ActiveSelf);
        Assert.Empty(Directory.GetFiles(w.Folder, "*video*", SearchOption.AllDirectories));
    }

    [Fact]
    public void TheExampleServicesVideoPlaysInTheMenuAndAClickOpensItsLinkInsteadOfStartingTheRace()
    {
        // Declared before the world, so it is disposed after it and still answers while the game
        // shuts down.
        using var server = ServeExample();
        using var w = new BuildWorld(storedLevel: 2);
        PromoSettings.Use(w.Runtime, new PromoSettings { CatalogueUrl = server.Url("catalogue.json") });
        var decoder = new RecordingVideo();
        // The recording device lets the test read back which file was opened, at what size, and
        // whether its stream was disposed.
        VideoSystem.Of(w.Runtime).Device = decoder;
        w.IntoLevel();
        var ui = UIManager.Instance!;
        var video = ui.MiniVideo!;

        // The first start downloads both videos; one plays and the card shows with its name.
        Loopback.WaitUntil(() => video.downloadManager!.downloadProgress == 100, "the catalogue");
        w.Host.Step();
        Loopback.WaitUntil(() => video.downloadManager!.videoIsDownloaded, "a video");
        w.Host.StepSeconds(3f);
        Assert.Equal(1f, video.canvasGroup!.Alpha);
        // Either video may be the one that plays, but the file opened must belong to the name
        // shown.
        Assert.Contains(video.gameNameText!.Value, new[] { "Sky Stacker", "Harbor Hop" });
        Assert.Equal(video.gameNameText.Value + ".mp4", Path.GetFileName(decoder.Opened.Single().Path));
        Assert.Equal((288, 162), (decoder.Opened[0].Width, decoder.Opened[0].Height));
        Assert.Equal(0, server.Count("videos/plank-racers.mp4"));

        w.Host.Click(Centre(Card(w)));
        Assert.True(ui.MenuPanel!.ActiveSelf);
        var opened = Assert.Single(w.Host.Shell.Opened);
        Assert.StartsWith("https://example.com/games/", opened.AbsoluteUri);
        Loopback.WaitUntil(() => server.Requests.Any(r => r.StartsWith("/stats/tap?game=")), "the tap's analytics request");

        // The close button hides the card; a tap there then goes to the start control, and the
        // video stops with the menu while its controller stays for the quit-time clean-up.
        w.Host.Click(Centre(Card(w).Node.FindDeep("Close")!.Owner));
        Assert.Equal(0f, video.canvasGroup.Alpha);
        Assert.True(decoder.Streams[0].Disposed);
        w.Host.Click(Centre(Card(w)));
        Assert.False(ui.MenuPanel.ActiveSelf);
        Assert.True(video.IsActiveAndEnabled);
        Assert.False(video.videoPlayer!.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void TheCardAndItsCloseButtonStayInTheWindowClearOfTheMenusControls(int width, int height)
    {
        using var w = new BuildWorld(storedLevel: 2).IntoLevel();
        w.Runtime.Screen.SetSize(width, height);
        w.Host.Step();
        var canvas = UIManager.Instance!.Owner.Node;
        RectF At(string name) => canvas.FindDeep(name)!.Owner.Get<UiRect>()!.ScreenRect;

        foreach (var part in new[] { At("PromoVideo"), At("Close") })
        {
            // Y grows upward here, so Top is the larger edge and is the one held against the
            // window's height.
            Assert.True(part.X >= 0 && part.Y >= 0 && part.Right <= width && part.Top <= height, $"{part} is off the {width}x{height} window");
            foreach (var other in new[] { "NameBox", "StartPill", "Title", "LevelWidget", "Settings", "CoinCounter" })
            {
                var o = At(other);
                // Rectangles overlap only if they cross on both axes. The comparisons are strict,
                // so touching edges pass: a part ending at x 100 is clear of one starting there,
                // since 100 < 100 is false.
                bool overlap = part.X < o.Right && o.X < part.Right && part.Y < o.Top && o.Y < part.Top;
                Assert.False(overlap, $"the promo card's {part} overlaps {other} {o} at {width}x{height}");
            }
        }
    }
}
