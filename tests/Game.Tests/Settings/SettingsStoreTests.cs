/*
 * Runs SettingsStore against a real temporary folder, either saving and loading a SettingsData or
 * writing raw text and loading that. The cases fall into three groups: a file that reads well, a
 * file that cannot be read as a whole and is moved aside, and a readable file with single faulty
 * entries, which stays in place. The captured log is the second result checked, since it shows
 * which faults are reported and which are corrected silently.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Settings;

/// <summary>The desktop settings file in a real data folder: what a run keeps, and what a damaged or
/// hand-edited file turns into.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory gets its
    /// own empty folder and its own log.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pr-settings-").FullName;
    private readonly Log log = new() { Capture = true, ToConsole = false };

    public void Dispose() => Directory.Delete(folder, true);

    private string FilePath => Path.Combine(folder, SettingsStore.FileName);

    /// <summary>
    /// Writes the text directly instead of going through Save, so a test can present content that
    /// Save would not produce.
    /// </summary>
    private SettingsData LoadText(string json)
    {
        File.WriteAllText(FilePath, json);
        return SettingsStore.Load(folder, log);
    }

    [Fact]
    public void EverySettingComesBackAsItWasSavedAndNoTemporaryFileIsLeft()
    {
        // The numbers, switches and palette here all differ from their defaults, so a field that
        // was not written or not read back would make the comparison fail.
        var saved = new SettingsData
        {
            MusicVolume = 0.3f, EffectsVolume = 0.7f, RenderScale = 0.6f, Fullscreen = true, FrameRateCap = 144,
            Vsync = true, PauseOnFocusLoss = false, UiScale = 0.85f, TextScale = 0.9f, Palette = ColourPalette.ColourBlindSafe,
            Keys = KeyBindings.Default.With(GameAction.SteerLeft, 0, Key.J).With(GameAction.Pause, 1, Key.Tab),
        };
        Assert.True(SettingsStore.Save(folder, saved, log));
        Assert.Equal(saved, SettingsStore.Load(folder, log));
        // The settings file must be the only one in the folder, so a helper file left over from
        // the save would show up here.
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.DoesNotContain(log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void NoFileOrNoFolderReadsAsTheDefaultsThatChangeNothing()
    {
        var d = SettingsStore.Load(folder, log);
        Assert.Equal(new SettingsData(), d);
        // A null folder is a valid argument to Load and gives the defaults as well.
        Assert.Equal(new SettingsData(), SettingsStore.Load(null, log));
        // The values are spelled out because the comparisons above would still pass if a default
        // in SettingsData were changed.
        Assert.Equal((1f, 1f, 1f, 1f, 1f, true, 0), (d.MusicVolume, d.EffectsVolume, d.RenderScale, d.UiScale, d.TextScale, d.PauseOnFocusLoss, d.FrameRateCap));
        Assert.Same(KeyBindings.Default, d.Keys);
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkReadsAsItsText()
    {
        // This encoding puts the three marker bytes in front of the opening brace, which a JSON
        // parser given the raw bytes may reject.
        File.WriteAllText(FilePath, "{\"musicVolume\": 0.4}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(0.4f, SettingsStore.Load(folder, log).MusicVolume);
        // The file is still under its own name, so it was not treated as unreadable.
        Assert.True(File.Exists(FilePath));
    }

    /// <summary>
    /// Well-formed JSON that is not an object counts as unreadable too, as the array row shows. The
    /// last row lacks only its closing brace, yet its complete volume of 0.5 is not rescued: the
    /// result is the plain defaults.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{\"musicVolume\": 0.5")]
    public void AnUnreadableFileIsKeptAsideAndTheDefaultsAreUsed(string text)
    {
        Assert.Equal(new SettingsData(), LoadText(text));
        // The file is moved, not copied, so the next load finds no settings file. Its text
        // survives unchanged under the new name.
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder, SettingsStore.FileName + ".bad-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("unreadable"));
    }

    // Each faulty value falls back to its default or nearest allowed value, and the rest of the file counts.
    public static TheoryData<string, Func<SettingsData, object>, object, bool> FaultyValues => new()
    {
        { "\"musicVolume\": \"loud\"", s => s.MusicVolume, 1f, true },
        { "\"musicVolume\": 7", s => s.MusicVolume, 1f, false },
        { "\"effectsVolume\": -3", s => s.EffectsVolume, 0f, false },
        { "\"renderScale\": 0.01", s => s.RenderScale, SettingsData.MinRenderScale, false },
        { "\"uiScale\": 1e39", s => s.UiScale, 1f, true },
        { "\"textScale\": 9", s => s.TextScale, SettingsData.MaxScale, false },
        { "\"uiScale\": 1.5", s => s.UiScale, SettingsData.MaxUiScale, false },
        { "\"frameRateCap\": 5", s => s.FrameRateCap, 15, false },
        { "\"frameRateCap\": -1", s => s.FrameRateCap, 0, false },
        { "\"frameRateCap\": 60.5", s => s.FrameRateCap, 0, true },
        { "\"fullscreen\": 1", s => s.Fullscreen, false, true },
        { "\"palette\": \"Sepia\"", s => s.Palette, ColourPalette.Standard, true },
        { "\"palette\": \"1\"", s => s.Palette, ColourPalette.Standard, true },
        { "\"volume\": 1", s => s.MusicVolume, 1f, true },
    };

    /// <summary>
    /// The last column tells whether an error is logged. A number out of range is pulled to the
    /// nearest limit silently: a volume of 7 becomes 1, a frame rate cap of 5 becomes 15. A wrong
    /// type, an unknown name or an unknown field is logged and leaves the default. 1e39 is logged
    /// as well, as it is too large for a float, and gives 1 and not the upper limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultyValues))]
    public void AFaultyValueIsReplacedAndTheRestOfTheFileStillCounts(string field, Func<SettingsData, object> read, object expected, bool logged)
    {
        // The valid field comes after the faulty one, so reading has to go on past the fault for
        // vsync to end up true.
        var s = LoadText("{" + field + ", \"vsync\": true}");
        Assert.Equal(expected, read(s));
        Assert.True(s.Vsync);
        // Checked both ways: a value corrected silently must leave no error line.
        Assert.Equal(logged, log.Captured.Any(l => l.Level == LogLevel.Error));
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void KeysThatCannotBeBoundAreLeftEmptyAndAKeyOfTwoActionsStaysWithTheLater()
    {
        // Each action has two slots, filled by position in its array. The text mixes reserved
        // keys, an unknown key, a number, a third entry, an unknown action and a key used twice.
        var s = LoadText("""
            {"keys": {
              "SteerLeft": ["Escape", "Q"],
              "SteerRight": ["Q", "NoSuchKey"],
              "Pause": [12, "F11", "Tab"],
              "Jump": ["J"]
            }}
            """);
        Assert.Equal(Key.None, s.Keys.Get(GameAction.SteerLeft, 0));
        Assert.Equal(Key.None, s.Keys.Get(GameAction.SteerLeft, 1));     // Q went to steering right
        Assert.Equal(Key.Q, s.Keys.Get(GameAction.SteerRight, 0));
        Assert.Equal(Key.None, s.Keys.Get(GameAction.SteerRight, 1));
        // Tab is the third entry, and it does not move up into a slot that a refused entry left
        // empty.
        Assert.Equal((Key.None, Key.None), (s.Keys.Get(GameAction.Pause, 0), s.Keys.Get(GameAction.Pause, 1)));
        // The count is exact, so a fault that went unreported or was reported twice would fail
        // here.
        Assert.Equal(5, log.Captured.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsAnErrorLineNotACrash()
    {
        // A file already has this name, so no folder can be created there and nothing can be
        // written below it.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        Assert.False(SettingsStore.Save(blocked, new SettingsData(), log));
        Assert.Contains(log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved"));
    }
}
