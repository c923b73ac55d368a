using System.Collections;
using PlankRacers.Engine;
using PlankRacers.Game.Promo;

namespace PlankRacers.Game;

/// <summary>
/// The menu's promo video panel: plays a short video of another game from the data folder with that
/// game's name under it; a click opens the game's link and tells the promo service. The videos come
/// from the <see cref="DownloadManager"/> on the same object, and the catalogue's clean-up runs here
/// when the game quits. With no catalogue address set, nothing is fetched and nothing shows.
/// </summary>
public sealed class VideoManager : Behaviour
{
    // Set in the scene set-up.
    /// <summary>The panel's opacity shows (1) or hides (0) it.</summary>
    public CanvasGroup? canvasGroup;
    public VideoPlayer? videoPlayer;
    /// <summary>Shows the promoted game's name.</summary>
    public Text? gameNameText;
    /// <summary>After one video's play time, choose and play another.</summary>
    public bool multipleVideo;
    /// <summary>Hide the panel after one video's play time.</summary>
    public bool autoClose;
    /// <summary>Seconds one video is shown before the next step.</summary>
    public int videoPlayTime;

    [NotCopied] public DownloadManager? downloadManager;
    [NotCopied] public string savePath = "";
    [NotCopied] public string tempSaveFileName = "";
    /// <summary>The link of the video on show, opened on a click.</summary>
    [NotCopied] public string link = "";
    /// <summary>The analytics address of the video on show, requested on a click.</summary>
    [NotCopied] public string analyticsLink = "";
    /// <summary>Reading the stored catalogue failed in this run: both catalogues are deleted at quit.</summary>
    [NotCopied] public bool error;
    /// <summary>Run once when a first download has produced a playable video.</summary>
    [NotCopied] public Action? OnVideoLoad;

    [NotCopied] private RoutineHandle playing;

    protected override void OnCreate()
    {
        downloadManager = Sibling<DownloadManager>();
        if (downloadManager == null) Log.Error(">>> ERROR : the promo video panel has no DownloadManager beside it; no video shows");
    }

    /// <summary>Starts the promo video: true when a stored catalogue existed and a video is being
    /// started from it (and a sync begins), false when a first download was started instead.</summary>
    public bool ShowVideo(Action? OnLoadCallback)
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        var dm = downloadManager;
        if (dm == null) return false;
        if (dm.Inactive is string why)
        {
            Log.Info($">>> promo video: none shown, {why}");
            return false;
        }
        if (File.Exists(GetFilePath("")))
        {
            playing = StartRoutine(PlayRandomVideo());
            dm.SyncData();
            return true;
        }
        OnVideoLoad = OnLoadCallback;
        dm.FirstDownload();
        StartRoutine(WaitForVideoDownload());
        return false;
    }

    /// <summary>Polls the first download twice a second, for the rest of the scene if need be.</summary>
    private IEnumerator WaitForVideoDownload()
    {
        var half = Wait.Seconds(0.5f);
        while (true)
        {
            bool downloaded = downloadManager!.videoIsDownloaded;
            yield return half;
            if (downloaded) break;
        }
        OnVideoLoad?.Invoke();
        playing = StartRoutine(PlayRandomVideo());
    }

    /// <summary>Picks a complete video at random, shows the panel 1.5 s after it starts, and after the
    /// play time hides the panel, plays another, or leaves it on show.</summary>
    private IEnumerator PlayRandomVideo()
    {
        var list = GetVideoList();
        if (list.Count == 0) yield break;
        // Not the shared generator: a race must play the same whether or not a promo catalogue is stored.
        var video = list[Random.Shared.Next(list.Count)];
        bool started = false;
        if (videoPlayer != null)
        {
            videoPlayer.Source = Path.Combine(savePath, video.videoLocalUrl);
            videoPlayer.Enabled = true;
            started = videoPlayer.Play();
        }
        if (gameNameText != null) gameNameText.Value = video.gameName;
        link = video.videoLink;
        analyticsLink = video.analyticsUrl;

        yield return Wait.Seconds(1.5f);
        // A video that cannot play (no decoder, a broken file) leaves the panel hidden.
        if (started && videoPlayer is { Failed: false } && canvasGroup != null) canvasGroup.Alpha = 1f;

        yield return Wait.Seconds(videoPlayTime + 1.5f);
        if (autoClose) Hide();
        // Once the menu has gone for the race, no further video is picked (nor its list read).
        else if (multipleVideo && videoPlayer is { Owner.ActiveInHierarchy: true }) playing = StartRoutine(PlayRandomVideo());
    }

    /// <summary>The playable videos: entries of the stored catalogue, except this game's own and those
    /// whose file is missing or of the wrong size (such a file is deleted).</summary>
    public List<VideoData> GetVideoList()
    {
        var list = new List<VideoData>();
        var dm = downloadManager;
        if (dm == null) return list;
        if (DataInJson.Read(GetFilePath(""), Log) is not { } dataInJson)
        {
            error = true;
            return list;
        }
        try
        {
            foreach (var entry in dataInJson.Entries)
            {
                if (!dm.Usable(entry)) continue;
                if (!FileSizeCheck(entry)) continue;
                list.Add(VideoData.From(entry));
            }
        }
        catch (Exception e)
        {
            Log.Error($">>> ERROR : promo videos cannot be listed: {e.Message}");
            error = true;
        }
        return list;
    }

    public int VideoCount() => GetVideoList().Count;

    /// <summary>True when the entry's video file is there at exactly its catalogue size; a file of any
    /// other size is deleted, even one still being written.</summary>
    public bool FileSizeCheck(Data data)
    {
        var dm = downloadManager;
        string? path = dm == null ? null : PromoFiles.VideoPath(dm.savePath, data.title, out _);
        if (path == null) return false;
        var file = new FileInfo(path);
        if (file.Exists && file.Length == data.video_filesize) return true;
        try { dm!.DeleteIncompleteFile(path); }
        catch (Exception e) { Log.Error($">>> ERROR : promo video '{path}' of the wrong size could not be deleted: {e.Message}"); }
        return false;
    }

    /// <summary>The full path of <paramref name="fileName"/> in the data folder; empty names the stored catalogue.</summary>
    public string GetFilePath(string fileName)
    {
        var dm = downloadManager!;
        savePath = dm.savePath;
        return Path.Combine(savePath, fileName.Length == 0 ? dm.saveFileName : fileName);
    }

    /// <summary>The click on the video: tells the promo service, then opens the promoted game's link.
    /// Only http and https addresses are requested or opened.</summary>
    public void OpenLink()
    {
        StartRoutine(GetRequest(analyticsLink));
        Runtime.App.OpenAddress(link);
    }

    /// <summary>Sends a GET to <paramref name="uri"/> (relative to the catalogue's address) and waits for
    /// it to end; its answer and any failure are ignored.</summary>
    private IEnumerator GetRequest(string uri)
    {
        if (string.IsNullOrWhiteSpace(uri)) yield break;
        var address = Web.ParseWebAddress(uri, Web.ParseWebAddress(downloadManager?.fileUrl));
        if (address == null)
        {
            Log.Error($">>> ERROR : promo analytics address '{uri}' refused: only http and https are requested");
            yield break;
        }
        var request = Web.Of(Runtime).Client.Get(address.AbsoluteUri);
        while (!request.IsCompleted) yield return null;
    }

    /// <summary>Hides the panel and stops the video. It stays hidden for the rest of the scene: the
    /// close button's click is not undone by the next video's turn.</summary>
    public void Hide()
    {
        StopRoutine(playing);
        if (videoPlayer != null)
        {
            videoPlayer.Pause();
            videoPlayer.Enabled = false;
        }
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
    }

    protected override void OnAppQuit()
    {
        DeleteUsedFile();
        downloadManager?.DeleteIncompleteFile();
        FirstTimePrvDataDelete();
    }

    /// <summary>At quit, after a sync that went through: the sync catalogue replaces the stored one.</summary>
    public void DeleteUsedFile()
    {
        var dm = downloadManager;
        if (dm == null || !dm.fileUsed) return;
        if (!File.Exists(dm.fullVideoDataSavePath) || !File.Exists(dm.fullTempVideoDataSavePath)) return;
        try { File.Move(dm.fullTempVideoDataSavePath, dm.fullVideoDataSavePath, overwrite: true); }
        catch (Exception e) { Log.Error($">>> ERROR : the promo catalogue could not be replaced by the new one: {e.Message}"); }
    }

    /// <summary>At quit, after the stored catalogue failed to read: deletes both catalogues so the next
    /// start begins with a first download. False when nothing was to be done or a deletion failed.</summary>
    public bool FirstTimePrvDataDelete()
    {
        if (!error) return false;
        var dm = downloadManager;
        if (dm == null) return false;
        try
        {
            string stored = GetFilePath("");
            if (File.Exists(stored)) File.Delete(stored);
            tempSaveFileName = dm.tempSaveFileName;
            string temp = GetFilePath(tempSaveFileName);
            if (File.Exists(temp)) File.Delete(temp);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($">>> ERROR : promo catalogue could not be deleted: {e.Message}");
            return false;
        }
    }
}
