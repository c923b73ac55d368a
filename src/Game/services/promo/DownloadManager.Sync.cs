using System.Collections;

namespace PlankRacers.Game.Promo;

// The sync: a stored catalogue exists and a video plays from it; the service's catalogue is fetched
// beside it and compared entry by entry.
public sealed partial class DownloadManager
{
    /// <summary>Starts a sync unless one is under way.</summary>
    private void DownloadNewData()
    {
        if (isSyncing) return;
        if (Inactive is string why)
        {
            Log.Info($">>> promo catalogue not synced: {why}");
            return;
        }
        isSyncing = true;
        try
        {
            WebClient.StartDownload(fileUrl, fullTempVideoDataSavePath, MaxCatalogueBytes, wc_DownloadProgressChanged);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            incompleteList.Add(fullVideoDataSavePath);
            isSyncing = false;
            return;
        }
        StartRoutine(LoadFiles());
    }

    /// <summary>Waits for the sync catalogue as the first download does, half a second more, then
    /// compares it with the stored one. A catalogue that does not come puts the stored one on the
    /// delete list, so the next start begins with a first download.</summary>
    private IEnumerator LoadFiles()
    {
        int steps = 0;
        while (downloadProgress != 100)
        {
            if (steps >= timeLimit * StepsPerSecond)
            {
                if (downloadProgress < 100)
                {
                    incompleteList.Add(Path.Combine(savePath, saveFileName));
                    isSyncing = false;
                }
                yield break;
            }
            yield return step.For(StepSeconds);
            steps++;
        }
        yield return step.For(0.5f);

        // A catalogue that cannot be read leaves isSyncing set: no second sync in this scene.
        if (DataInJson.Read(fullTempVideoDataSavePath, Log) is not { } tempDataInJson || DataInJson.Read(fullVideoDataSavePath, Log) is not { } dataInJson)
            yield break;
        CompareFiles(tempDataInJson, dataInJson);
        isSyncing = false;
    }

    /// <summary>
    /// Queues each entry of the new catalogue that is new, changed or missing its file. A changed
    /// entry's old file goes on the delete list; it is not downloaded over in this run, and the next
    /// sync fetches it again.
    /// </summary>
    private void CompareFiles(DataInJson tempDataInJson, DataInJson dataInJson)
    {
        var videoUrlList = new List<string>();
        foreach (var entry in tempDataInJson.Entries)
        {
            if (!Usable(entry, tempSaveFileName)) continue;
            Data? stored = null;
            foreach (var s in dataInJson.Entries)
                if (string.Equals(s.title, entry.title, StringComparison.Ordinal)) { stored = s; break; }
            string path = Path.Combine(savePath, entry.title + VideoData.Extension);
            if (stored != null && !string.Equals(stored.modified_date, entry.modified_date, StringComparison.Ordinal))
            {
                incompleteList.Add(path);
                Queue(entry, videoUrlList);
            }
            else if (stored != null && File.Exists(path)) continue;
            else Queue(entry, videoUrlList);
        }
        DownloadVideoList(videoUrlList, videoPathList);
    }
}
