/*
 * Checks how StoredIntList keeps an integer list under a preference key. A written list must come
 * back unchanged, an absent key must give a filled default, and a bad text must give an empty list
 * and an error line. Each case has its own TestWorld, so the key starts out absent and the log
 * holds that case's lines alone.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Shop;

[Collection("Game")]
public sealed class StoredIntListTests
{
    [Theory]
    [InlineData(new[] { 0, 3 }, "AQAAAAADAAAA")] // 01 00 00 00 00 03 00 00 00
    [InlineData(new int[0], "AQ==")]
    [InlineData(new[] { -1, 256, int.MinValue }, "Af////8AAQAAAAAAgA==")]
    public void ListsAreStoredAsBase64OfATypeByteAndLittleEndianIntegersAndReadBack(int[] list, string text)
    {
        using var w = new TestWorld();
        StoredIntList.Write(w.Prefs, "PCubes", list);
        Assert.Equal(text, w.Prefs.GetString("PCubes"));
        // Reads through a second Prefs opened on the same folder, so the list must have reached
        // the disk, not just the memory of w.Prefs.
        Assert.Equal(list, StoredIntList.Read(w.StoredPrefs(), w.Log, "PCubes"));
        Assert.Empty(w.Log.Captured);
    }

    [Theory]
    [InlineData(0, 1, new[] { 0 })]
    [InlineData(7, 3, new[] { 7, 7, 7 })]
    [InlineData(0, 0, new int[0])]
    public void AnAbsentKeyReadsAsSizeCopiesOfTheValue(int value, int size, int[] expected)
    {
        using var w = new TestWorld();
        Assert.Equal(expected, StoredIntList.Read(w.Prefs, w.Log, "PCubes", value, size));
    }

    // Whatever the stored text holds, a bad one reads empty with its own error line.
    [Theory]
    [InlineData("AQAAAA==", "Corrupt preference file for PCubes")]      // 4 bytes
    [InlineData("AQAAAAAD", "Corrupt preference file for PCubes")]      // 6 bytes
    [InlineData("", "Corrupt preference file for PCubes")]
    [InlineData("not base64!", "Corrupt preference file for PCubes")]
    [InlineData("AgAAAAA=", "PCubes is not a Int32 array")]            // type 2, one element
    [InlineData("AAMAAAA=", "PCubes is not a Int32 array")]
    public void ABadValueLogsWhyAndReadsEmpty(string stored, string error)
    {
        using var w = new TestWorld();
        w.Prefs.SetString("PCubes", stored);
        // The default asked for is one 0, so an empty result shows that a bad value does not fall
        // back to it.
        Assert.Empty(StoredIntList.Read(w.Prefs, w.Log, "PCubes", 0, 1));
        Assert.Contains(w.Log.Captured, l => l.Level == LogLevel.Error && l.Text == error);
    }
}
