using System.Numerics;
using System.Text.Json;
using PlankRacers.Engine;
using PlankRacers.Game.Promo;
using PlankRacers.TestSupport;

namespace PlankRacers.Game.Tests.Promo;

/// <summary>
/// A headless run with the promo panel as the menu has it: a card with a video picture and the name
/// label, the panel's controller with its downloads beside it, a data folder on disk, the real HTTP
/// client with short limits, and a decoder that records what it plays.
/// </summary>
public sealed class PromoWorld : IDisposable
{
    public const string Own = "com.plankracers.game";
    public static readonly HttpWebLimits Limits = new() { Stall = TimeSpan.FromSeconds(1), Connect = TimeSpan.FromSeconds(2) };

    public PromoWorld(string catalogueUrl)
    {
        // The data folder is one down, so a title that climbed out of it would land in a folder of ours.
        Root = Path.Combine(Path.GetTempPath(), "pr-promo-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, "data");
        Directory.CreateDirectory(Folder);
        Log = new Log { Capture = true, ToConsole = false };
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = Folder, Seed = 1, Log = Log });
        Web.Of(Runtime).Client = Http = new HttpWeb(Log, Limits);
        VideoSystem.Of(Runtime).Device = Video;

        var canvas = Ui.ScreenCanvas(Runtime, "Canvas", new Vector2(1280, 720));
        var card = Ui.Rect(canvas, "Card");
        card.Place(new Vector2(1, 0), new Vector2(300, 230), new Vector2(-20, 20));
        var group = card.Owner.Add<CanvasGroup>(g => g.Alpha = 0f);
        var picture = Ui.Image(card, "Picture", Color.White);
        picture.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(288, 162));
        Player = picture.Owner.Add<VideoPlayer>(p => p.Target = picture);
        var name = Ui.Text(card, "Name", "");

        var player = Player;
        var controller = new SceneObject(Runtime, "PromoVideoManager");
        Downloads = controller.Add<DownloadManager>(d => { d.fileUrl = catalogueUrl; d.applicationIdentifier = Own; });
        Panel = controller.Add<VideoManager>(v =>
        {
            v.canvasGroup = group; v.videoPlayer = player; v.gameNameText = name;
            v.videoPlayTime = 3; v.multipleVideo = false; v.autoClose = false;
        });
    }

    public string Root { get; }
    public string Folder { get; }
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public HttpWeb Http { get; }
    public RecordingVideo Video { get; } = new();
    public VideoPlayer Player { get; }
    public DownloadManager Downloads { get; }
    public VideoManager Panel { get; }

    public float Alpha => Panel.canvasGroup!.Alpha;
    public string File(string name) => Path.Combine(Folder, name);
    public string Stored => File("videoData.txt");
    public string Temp => File("temp_videoData.txt");

    /// <summary>File names of the videos opened for play, in order.</summary>
    public string[] Played => Video.Opened.Select(o => Path.GetFileName(o.Path)).ToArray();

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Waits on real time, with no frames, for every download to end.</summary>
    public void WaitForDownloads() => Loopback.WaitUntil(() => Http.Running == 0, "the downloads to end");

    /// <summary>Lets the catalogue arrive on real time, then runs the frame that reads it.</summary>
    public void FetchCatalogue()
    {
        Loopback.WaitUntil(() => Downloads.downloadProgress == 100, "the catalogue");
        Step();
    }

    public void Quit() => Runtime.App.RaiseQuit();

    public bool Logged(string fragment) => Log.Contains(fragment);

    public string LogText => string.Join("\n", Log.Captured.Select(l => l.Text));

    public void Dispose()
    {
        Http.Dispose();
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A promo catalogue in the service's JSON, and the video bytes behind its entries.</summary>
public sealed class Catalogue
{
    public bool Done = true;
    public List<Data> Entries = new();

    /// <summary>An entry whose video is <paramref name="size"/> bytes at "videos/{file}" on the server.</summary>
    public Catalogue Add(string title, int size = 1000, string? identifier = null, string date = "2025-06-01",
        string? file = null, string? appUrl = null, string? analyticsUrl = null)
    {
        file ??= Uri.EscapeDataString(title) + ".mp4";
        Entries.Add(new Data
        {
            id = Entries.Count + 1, title = title, video_url = "videos/" + file, video_filename = file,
            video_filesize = size, video_mime_type = "video/mp4", video_width = 320, video_height = 180,
            app_url = appUrl ?? "https://example.com/" + Uri.EscapeDataString(title),
            identifier = identifier ?? "com.example." + Entries.Count,
            analytics_url = analyticsUrl ?? "stats/tap?n=" + Entries.Count, modified_date = date,
        });
        return this;
    }

    public string Json() => JsonSerializer.Serialize(new { done = Done, data = Entries }, new JsonSerializerOptions { IncludeFields = true });

    /// <summary>The bytes of an entry's complete video.</summary>
    public static byte[] VideoBytes(Data d) => Enumerable.Range(0, d.video_filesize).Select(i => (byte)i).ToArray();

    /// <summary>Serves the catalogue at "catalogue.json" and every entry's video; returns the catalogue's address.</summary>
    public string ServeOn(LoopbackHttp server)
    {
        server.Put("catalogue.json", Json());
        foreach (var d in Entries) server.Put(d.video_url!, VideoBytes(d));
        return server.Url("catalogue.json");
    }

    /// <summary>Stores the catalogue as an earlier run left it, with the video files of <paramref name="present"/>.</summary>
    public void StoreIn(string folder, params string[] present)
    {
        System.IO.File.WriteAllText(Path.Combine(folder, "videoData.txt"), Json());
        foreach (var d in Entries)
            if (present.Contains(d.title)) System.IO.File.WriteAllBytes(Path.Combine(folder, d.title + ".mp4"), VideoBytes(d));
    }
}
