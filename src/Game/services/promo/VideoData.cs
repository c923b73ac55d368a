namespace PlankRacers.Game.Promo;

/// <summary>One playable promo video, made from a catalogue entry.</summary>
public sealed class VideoData
{
    /// <summary>Local file names are the title followed by this.</summary>
    public const string Extension = ".mp4";

    public string gameName = "";
    public string videoLocalUrl = "";
    public string videoLink = "";
    public string identifier = "";
    public string analyticsUrl = "";

    public static VideoData From(Data d) => new()
    {
        gameName = d.title ?? "",
        videoLocalUrl = (d.title ?? "") + Extension,
        videoLink = d.app_url ?? "",
        identifier = d.identifier ?? "",
        analyticsUrl = d.analytics_url ?? "",
    };
}
