/*
 * Checks what PromoSettings.Load makes of the settings file in a data folder, one table row per
 * file text. A missing file quietly gives the defaults, and a bad value falls back to its default
 * with a logged reason instead of an exception. A good row shows that a trailing comma is accepted
 * and both values are taken.
 */
using PlankRacers.Engine;
using PlankRacers.Game.Promo;

namespace PlankRacers.Game.Tests.Promo;

public sealed class PromoSettingsTests
{
    // File text (null: no file), then what must come out and a line the log must hold ("" for none).
    public static TheoryData<string?, string, long, string> Files => new()
    {
        { null, "", PromoSettings.DefaultMaxDownloadBytes, "" },
        { "{ \"catalogueUrl\": \"http://127.0.0.1:8765/catalogue.json\", \"maxDownloadBytes\": 4096, }", "http://127.0.0.1:8765/catalogue.json", 4096, "" },
        { "{ \"catalogueUrl\": \"file:///etc/passwd\" }", "", PromoSettings.DefaultMaxDownloadBytes, "is not an http or https address; promo videos are off" },
        { "{ \"catalogueUrl\": \"javascript:alert(1)\" }", "", PromoSettings.DefaultMaxDownloadBytes, "is not an http or https address" },
        { "{ \"catalogueUrl\": 5, \"maxDownloadBytes\": -1 }", "", PromoSettings.DefaultMaxDownloadBytes, "'catalogueUrl' is not a text" },
        { "{ \"maxDownloadBytes\": \"big\" }", "", PromoSettings.DefaultMaxDownloadBytes, "'maxDownloadBytes' is not a positive whole number" },
        { "{ oops", "", PromoSettings.DefaultMaxDownloadBytes, "cannot be read" },
        { "[\"https://a.example/c.json\"]", "", PromoSettings.DefaultMaxDownloadBytes, "is not a JSON object" },
        { "{ \"url\": \"https://a.example/c.json\" }", "", PromoSettings.DefaultMaxDownloadBytes, "unknown field 'url'" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheServiceAddressComesFromTheDataFolderAndOnlyAsAWebAddress(string? file, string url, long max, string logged)
    {
        // A fresh folder per row keeps one row's file from being read by another, notably the row
        // that needs no file at all.
        string folder = Path.Combine(Path.GetTempPath(), "pr-promo-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (file != null) File.WriteAllText(Path.Combine(folder, PromoSettings.FileName), file);
            // Captures lines so that they can be searched below, and keeps the expected complaints
            // off the console.
            var log = new Log { Capture = true, ToConsole = false };

            var s = PromoSettings.Load(folder, log);

            Assert.Equal(url, s.CatalogueUrl);
            Assert.Equal(max, s.MaxDownloadBytes);
            // Rows naming a message need only that fragment, so the row with two bad fields checks
            // one complaint; rows with "" must log nothing at Error level.
            if (logged.Length > 0) Assert.True(log.Contains(logged), string.Join("\n", log.Captured.Select(l => l.Text)));
            else Assert.DoesNotContain(log.Captured, l => l.Level == LogLevel.Error);
        }
        finally { Directory.Delete(folder, true); }
    }
}
