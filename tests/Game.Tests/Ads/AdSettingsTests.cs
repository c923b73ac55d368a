/*
 * Checks how AdSettings.Load lays an ads.json file over built-in values, and which texts
 * IsDeviceId takes as a device id. Each row of Files is written to a fresh folder, loaded against
 * the same BuiltIn settings, and judged by the log line and the resulting values. A bad field
 * costs only itself: the built-in value stays and the log names the problem.
 */
using PlankRacers.Engine;
using PlankRacers.Game.Ads;

namespace PlankRacers.Game.Tests.Ads;

public sealed class AdSettingsTests
{
    /// <summary>
    /// Holds lower-case and upper-case digits, so one id covers both.
    /// </summary>
    private const string GoodId = "0123456789abcdef0123456789ABCDEF";

    /// <summary>
    /// Two ids are listed so that a count of 2 means the built-in list was kept, while a list taken
    /// from the file gives 1: of "ABC", GoodId and 5 only GoodId survives.
    /// </summary>
    private static readonly AdSettings BuiltIn = new()
    {
        PrimaryRewardedAdId = "built-in unit",
        SecondaryGameId = "built-in game",
        SecondaryRewardedAdId = "built-in placement",
        TestMode = true,
        TestDeviceIds = new[] { GoodId, GoodId.ToUpperInvariant() },
    };

    // File text (null: no file), a line the log must hold, then what must come out.
    public static TheoryData<string?, string, string, bool, int> Files => new()
    {
        { null, "no ads.json in", "built-in unit", true, 2 },
        { "{ \"primaryRewardedAdId\": \"u-9\", \"testMode\": false, }", "Ad settings read from", "u-9", false, 2 },
        { "{ oops", "cannot be read", "built-in unit", true, 2 },
        { "[1, 2]", "is not a JSON object", "built-in unit", true, 2 },
        { "{ \"testMode\": \"yes\", \"primaryRewardedAdId\": 7 }", "'testMode' is String, not true or false", "built-in unit", true, 2 },
        { "{ \"testDeviceIds\": \"" + GoodId + "\" }", "'testDeviceIds' is String, not a list of texts", "built-in unit", true, 2 },
        { "{ \"testDeviceIds\": [\"ABC\", \"" + GoodId + "\", 5] }", "test device id 'ABC' is not 32 hexadecimal digits", "built-in unit", true, 1 },
        { "{ \"testDeviceIds\": [\"" + GoodId + "\", 5] }", "testDeviceIds[1] is Number, not a text", "built-in unit", true, 1 },
        { "{ \"primaryRewardedAdId\": \"\" }", "primaryRewardedAdId is empty", "", true, 2 },
        { "{ \"colour\": \"red\" }", "unknown field 'colour'", "built-in unit", true, 2 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void SettingsComeFromTheDataFolderFileOverTheBuiltInValues(string? file, string logged, string primary, bool testMode, int devices)
    {
        // A folder of its own for each row keeps one row's ads.json out of another's load.
        string folder = Path.Combine(Path.GetTempPath(), "pr-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (file != null) File.WriteAllText(Path.Combine(folder, AdSettings.FileName), file);
            var log = new Log { Capture = true, ToConsole = false };

            var s = AdSettings.Load(folder, BuiltIn, log);

            Assert.True(log.Contains(logged), string.Join("\n", log.Captured.Select(l => l.Text)));
            Assert.Equal(primary, s.PrimaryRewardedAdId);
            Assert.Equal(testMode, s.TestMode);
            Assert.Equal(devices, s.TestDeviceIds.Count);
            // No row sets this field, so it must keep its built-in value even when the file
            // supplies others.
            Assert.Equal("built-in game", s.SecondaryGameId);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The refused texts have 31 digits, 33 digits, and 32 characters ending in G, so length and
    /// alphabet are each tested alone.
    /// </summary>
    [Theory]
    [InlineData(GoodId, true)]
    [InlineData("0123456789ABCDEF0123456789ABCDE", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF0", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEG", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ADeviceIdIsThirtyTwoHexDigits(string? id, bool valid) => Assert.Equal(valid, AdSettings.IsDeviceId(id));
}
