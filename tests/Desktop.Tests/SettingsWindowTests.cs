/*
 * Runs the game's level 1 menu three times, with no settings file, with a larger text scale and
 * with a larger interface scale, and compares pixel counts of the start pill between the pictures,
 * so no absolute size is fixed here.
 */
namespace PlankRacers.Desktop.Tests;

/// <summary>A settings file left by an earlier run, applied by the real window from its first frame.</summary>
[Collection(WindowTests.Name)]
public class SettingsWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-settings-window-");

    public SettingsWindowTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// Each name gets its own folder, so one run's settings cannot reach another; null leaves no
    /// settings file.
    /// </summary>
    private Picture Menu(string name, string? settings)
    {
        var run = dir.CreateSubdirectory(name);
        if (settings != null)
        {
            Directory.CreateDirectory(Path.Combine(run.FullName, "data"));
            // Must be written before the game starts below, as the settings have to hold from the
            // first frame.
            File.WriteAllText(Path.Combine(run.FullName, "data", "settings.json"), settings);
        }
        return display.Shoot(run, Timeout, name + ".png", 200, "--level", "1", "--seed", "3");
    }

    [SkippableFact]
    public void Stored_text_and_interface_sizes_draw_the_start_label_larger()
    {
        static bool White((byte R, byte G, byte B) c) => c.R > 235 && c.G > 235 && c.B > 235;
        static bool Green((byte R, byte G, byte B) c) => c.G > 170 && c.R < 90 && c.B > 80;
        // The start pill at the bottom middle: its green area and the white letters on it.
        int Letters(Picture p) => p.Count(380, 900, 560, 720, (r, g, b) => White((r, g, b)));
        // White counts too, since larger letters cover more green and would otherwise seem to
        // shrink the pill.
        int Pill(Picture p) => p.Count(300, 980, 540, 720, (r, g, b) => Green((r, g, b)) || White((r, g, b)));

        var plain = Menu("plain", null);
        var text = Menu("text", """{"textScale": 1.5}""");
        var ui = Menu("ui", """{"uiScale": 1.1}""");
        Assert.True(Letters(text) > Letters(plain) * 1.4, $"letters: {Letters(plain)} plain, {Letters(text)} at text size 150 %");
        Assert.True(Pill(text) > Pill(plain) * 0.95 && Pill(text) < Pill(plain) * 1.05, $"pill: {Pill(plain)} plain, {Pill(text)} at text size 150 %");  // the pill keeps its size
        // Area grows with the square of the scale: 1.1 × 1.1 = 1.21, which clears the 1.1 bound.
        Assert.True(Pill(ui) > Pill(plain) * 1.1, $"pill: {Pill(plain)} plain, {Pill(ui)} at interface size 110 %");
    }
}
