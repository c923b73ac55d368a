namespace PlankRacers.Game.Ads;

/// <summary>How a video of the second network ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Hears the second network. Every notification arrives on the main thread.</summary>
public interface IHarborAdsListener
{
    /// <summary>A placement has a video ready.</summary>
    void OnHarborAdsReady(string placementId);

    void OnHarborAdsDidError(string message);

    void OnHarborAdsDidStart(string placementId);

    /// <summary>A video of <paramref name="placementId"/> left the screen.</summary>
    void OnHarborAdsDidFinish(string placementId, ShowResult showResult);
}
