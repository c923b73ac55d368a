using System.Collections;
using PlankRacers.Engine;

namespace PlankRacers.Game.Promo;

/// <summary>
/// Fetches the promo catalogue and its videos into the data folder for the promo video panel on the
/// same object. A first download fetches the catalogue into "videoData.txt" and all its videos; a
/// sync fetches it into "temp_videoData.txt", compares it with the stored one and fetches what is new
/// or missing. Paths of files to delete at quit are collected in <see cref="incompleteList"/>. The
/// waiting routines count 0.01 per frame step, whatever time really passed.
/// </summary>
public sealed partial class DownloadManager : Behaviour
{
    /// <summary>Largest catalogue taken from the service, bytes.</summary>
    public const long MaxCatalogueBytes = DataInJson.MaxFileBytes;

    /// <summary>Steps of the waiting routines per second of their counter: each step adds 0.01.</summary>
    private const int StepsPerSecond = 100;
    private const float StepSeconds = 0.01f;

    // Set in the scene set-up (the component's defaults).
    public string saveFileName = "videoData.txt";
    public string tempSaveFileName = "temp_videoData.txt";
    /// <summary>The catalogue address of the promo service; empty: nothing is fetched.</summary>
    public string fileUrl = "";
    /// <summary>Seconds the waiting routines count before giving a catalogue up.</summary>
    public int timeLimit = 5;
    /// <summary>This game's own application identifier: its entry in the catalogue is skipped everywhere.</summary>
    public string applicationIdentifier = "";
    /// <summary>No video from the service may be bigger than this, bytes (an entry's own size caps it further).</summary>
    public long maxDownloadBytes = PromoSettings.DefaultMaxDownloadBytes;

    // Set when created.
    [NotCopied] public string savePath = "";
    [NotCopied] public string fullVideoDataSavePath = "";
    [NotCopied] public string fullTempVideoDataSavePath = "";
    [NotCopied] public List<string> videoPathList = new();
    [NotCopied] public List<string> incompleteList = new();
    [NotCopied] public bool isSyncing;

    // Written by download progress reports on worker threads, read on the main thread.
    [NotCopied] public volatile bool fileUsed;
    [NotCopied] public volatile bool videoIsDownloaded;
    [NotCopied] public volatile int downloadProgress;

    /// <summary>The size cap of each entry of <see cref="videoPathList"/>, in the same order.</summary>
    [NotCopied] private readonly List<long> videoSizeList = new();
    [NotCopied] private readonly object progressGate = new();
    [NotCopied] private bool startingList, completedWhileStarting;
    [NotCopied] private readonly Wait.Delay step = new();

    protected override void OnCreate()
    {
        fileUsed = false;
        videoIsDownloaded = false;
        savePath = Runtime.App.DataFolder is string folder ? Path.GetFullPath(folder) : "";
        videoPathList = new List<string>();
        incompleteList = new List<string>();
        fullVideoDataSavePath = savePath.Length > 0 ? Path.Combine(savePath, saveFileName) : "";
        fullTempVideoDataSavePath = savePath.Length > 0 ? Path.Combine(savePath, tempSaveFileName) : "";
        downloadProgress = 0;
    }

    /// <summary>Why nothing may be fetched in this run (no service address, no data folder), or null.</summary>
    public string? Inactive =>
        fileUrl.Length == 0 ? "no catalogue address is set"
        : savePath.Length == 0 ? "the run has no data folder"
        : null;

    private IWebClient WebClient => Web.Of(Runtime).Client;

    public void FirstDownload() => DownloadData();

    public void SyncData() => DownloadNewData();

    /// <summary>Progress handler of every download (worker threads): the last report of any download
    /// wins; 100 after the download list was started through marks a video as downloaded.</summary>
    public void wc_DownloadProgressChanged(object? sender, DownloadProgress e)
    {
        lock (progressGate)
        {
            downloadProgress = e.ProgressPercentage;
            if (e.ProgressPercentage != 100) return;
            if (fileUsed) videoIsDownloaded = true;
            // A small video can be complete before the list has finished starting the others.
            else if (startingList) completedWhileStarting = true;
        }
    }

    /// <summary>The first download: fetch the catalogue into the stored catalogue file, then read it.</summary>
    private void DownloadData()
    {
        if (Inactive is string why)
        {
            Log.Info($">>> promo catalogue not fetched: {why}");
            return;
        }
        try
        {
            WebClient.StartDownload(fileUrl, fullVideoDataSavePath, MaxCatalogueBytes, wc_DownloadProgressChanged);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            incompleteList.Add(fullVideoDataSavePath);
            return;
        }
        StartRoutine(ReadJsonFile());
    }

    /// <summary>Waits up to <see cref="timeLimit"/> for the catalogue, then queues every entry of a
    /// successful catalogue except this game's own.</summary>
    private IEnumerator ReadJsonFile()
    {
        int steps = 0;
        while (downloadProgress != 100)
        {
            if (steps >= timeLimit * StepsPerSecond)
            {
                incompleteList.Add(fullVideoDataSavePath);
                yield break;
            }
            yield return step.For(StepSeconds);
            steps++;
        }

        if (DataInJson.Read(fullVideoDataSavePath, Log) is not { } dataInJson) yield break;
        var videoUrlList = new List<string>();
        if (dataInJson.done)
        {
            foreach (var entry in dataInJson.Entries)
                if (Usable(entry)) Queue(entry, videoUrlList);
        }
        else Log.Info("DataInJson");
        DownloadVideoList(videoUrlList, videoPathList);
    }

    /// <summary>Starts every listed download that has no file yet, side by side, each capped at its size.</summary>
    private void DownloadVideoList(List<string> videoUrlList, List<string> videoSavePathList)
    {
        lock (progressGate) { startingList = true; completedWhileStarting = false; }
        try
        {
            for (int i = 0; i < videoUrlList.Count; i++)
            {
                string path = Path.Combine(savePath, videoSavePathList[i]);
                if (File.Exists(path)) continue; // a file is never downloaded over
                try
                {
                    long cap = i < videoSizeList.Count ? videoSizeList[i] : maxDownloadBytes;
                    WebClient.StartDownload(videoUrlList[i], path, cap, wc_DownloadProgressChanged);
                }
                catch (Exception e)
                {
                    Log.Error(e.ToString());
                    incompleteList.Add(path);
                    incompleteList.Add(Path.Combine(savePath, saveFileName));
                    return;
                }
            }
            lock (progressGate)
            {
                fileUsed = true;
                if (completedWhileStarting) videoIsDownloaded = true;
            }
        }
        finally
        {
            lock (progressGate) startingList = false;
        }
    }

    /// <summary>Deletes the file at <paramref name="path"/> if there is one; throws when it cannot.</summary>
    public void DeleteIncompleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Deletes every file on the delete list, in order; the first failure is logged and ends it.</summary>
    public void DeleteIncompleteFile()
    {
        foreach (var path in incompleteList)
        {
            try { DeleteIncompleteFile(path); }
            catch (Exception e)
            {
                Log.Error($">>> ERROR : promo file '{path}' could not be deleted: {e.Message}");
                return;
            }
        }
    }

    /// <summary>Appends the entry's address and file name (and its size cap) to the lists of this run.</summary>
    private void Queue(Data entry, List<string> videoUrlList)
    {
        videoUrlList.Add(VideoAddress(entry));
        videoPathList.Add(entry.title + VideoData.Extension);
        long cap = maxDownloadBytes;
        if (entry.video_filesize > 0) cap = Math.Min(cap, entry.video_filesize);
        videoSizeList.Add(cap);
    }

    /// <summary>The entry's video address, a relative one taken relative to the catalogue's address.</summary>
    private string VideoAddress(Data entry)
    {
        var base_ = Web.ParseWebAddress(fileUrl);
        return Web.ParseWebAddress(entry.video_url, base_)?.AbsoluteUri ?? entry.video_url ?? "";
    }

    /// <summary>Whether this game's own application identifier is the entry's.</summary>
    public bool IsOwnEntry(Data entry) =>
        applicationIdentifier.Length > 0 && string.Equals(entry.identifier, applicationIdentifier, StringComparison.Ordinal);

    /// <summary>False for this game's own entry and, with a log line, for one whose title cannot name a file
    /// (an entry of the catalogue file <paramref name="file"/>, by default the stored one).</summary>
    public bool Usable(Data entry, string? file = null)
    {
        if (IsOwnEntry(entry)) return false;
        if (PromoFiles.VideoPath(savePath, entry.title, out var problem) != null) return true;
        Log.Error(DataInJson.TitleRefusal(file ?? saveFileName, entry.title, problem!));
        return false;
    }
}
