/*
 * Operates the settings screen as a player would and checks each change in up to three places: the
 * screen, the running game and the settings file on disk. Worlds come from DesktopWorld, which can
 * also plant a settings file before the first scene loads, to stand for an earlier run. Several
 * tests fix who gets Escape: a focused text field, a pending key rebind or the topmost panel takes
 * it before anything beneath. Static instances such as UIManager belong to the world created last,
 * so a test using two worlds must finish with one before starting the other.
 */
using System.Text.Json;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Desktop;

/// <summary>The settings screen of the real level screens: reached from the gear and the pause menu,
/// its changes applied and kept in the data folder, keys rebound.</summary>
[Collection("Game")]
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Finds the panel through the first live ScreenKeys, the same object that holds the pause
    /// panel, and throws if there is none.
    /// </summary>
    private static SettingsPanel Screen(BuildWorld w) => w.Runtime.FindAll<ScreenKeys>()[0].Settings!;

    /// <summary>
    /// Reads the file from disk again on each call, so it shows what has been saved by then, not
    /// what is held in memory. It throws if nothing was written.
    /// </summary>
    private static JsonElement StoredFile(BuildWorld w) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(w.Folder, SettingsStore.FileName))).RootElement;

    [Fact]
    public void TheGearsMoreSettingsOpensTheScreenWhoseArrowsChangeAndStoreASetting()
    {
        using var w = DesktopWorld.Menu();
        w.Click(w.Control("Menu", "Gear"));
        w.Host.StepSeconds(0.3f);
        w.ClickPill("Menu", "MoreSettings");
        Assert.True(Screen(w).IsOpen);

        // Each click on Less takes off a tenth. One click brings music from 1 to 0.9, and two
        // bring effects to 0.8, shown as 80%; the different counts also prove that the rows act on
        // different groups.
        w.Click(w.Control("SettingsScreen", "Row 0").Node.Find("Less")!.Owner);  // music
        w.Click(w.Control("SettingsScreen", "Row 1").Node.Find("Less")!.Owner);  // effects
        w.Click(w.Control("SettingsScreen", "Row 1").Node.Find("Less")!.Owner);
        Assert.Equal((0.9f, 0.8f), (w.Runtime.Audio.GroupVolume(AudioGroup.Music), w.Runtime.Audio.GroupVolume(AudioGroup.Effects)));
        Assert.Equal("80%", w.Control("SettingsScreen", "Row 1").Node.Find("Value")!.Owner.Get<Text>()!.Value);
        var file = StoredFile(w);
        Assert.Equal(0.9f, file.GetProperty("musicVolume").GetSingle());
        Assert.Equal(0.8f, file.GetProperty("effectsVolume").GetSingle());

        // Escape closes the screen and leaves the menu as it was.
        w.Press(Key.Escape);
        Assert.False(Screen(w).IsOpen);
        Assert.True(UIManager.Instance!.MenuPanel!.ActiveSelf);
        Assert.False(w.Runtime.Time.Paused);
    }

    // A panel over the menu that closes on Escape takes the key alone: no settings open under it.
    [Theory]
    [InlineData("shop")]
    [InlineData("skins")]
    public void EscapeOnAMenuPanelClosesThePanelAloneAndOpensNoSettingsUnderIt(string panel)
    {
        using var w = DesktopWorld.Menu();
        var ui = UIManager.Instance!;
        if (panel == "shop") ui.OpenShop(true); else ui.OpenPlatformSelection(true);
        w.Host.Step();
        w.Press(Key.Escape);
        Assert.False(panel == "shop" ? ui.ShopPanel!.Owner.ActiveSelf : ui.PlatformPanel!.ActiveSelf);
        Assert.False(Screen(w).IsOpen);
        Assert.True(ui.MenuPanel!.ActiveSelf);
    }

    /// <summary>
    /// Two presses are needed to get back to the race: the first is used up by the settings screen,
    /// and only the second reaches the pause menu.
    /// </summary>
    [Fact]
    public void FromThePauseMenuEscapeClosesTheSettingsFirstAndTheGameStaysPaused()
    {
        using var w = DesktopWorld.Racing();
        w.Press(Key.Escape);
        w.ClickPill("PauseScreen", "Settings");
        Assert.True(Screen(w).IsOpen);
        w.Press(Key.Escape);
        Assert.False(Screen(w).IsOpen);
        Assert.True(w.Runtime.Time.Paused);
        w.Press(Key.Escape);
        Assert.False(w.Runtime.Time.Paused);
    }

    [Fact]
    public void ARemappedKeySteersAndTheOldOneNoLongerDoes()
    {
        using var w = DesktopWorld.Racing();
        Assert.True(w.TurnWhileHeld(Key.D, 1f) > 100f);
        // L must do nothing before the rebind, or the later check could pass without it.
        Assert.Equal(0f, w.TurnWhileHeld(Key.L, 0.5f));

        var screen = Screen(w);
        screen.Open();
        // Slot 0 is the action's first key. Only that one is replaced, so D stops steering while
        // Right, in the other slot, goes on working.
        screen.BeginRebind(GameAction.SteerRight, 0);
        w.Press(Key.L);
        screen.Close();
        Assert.Equal(0f, w.TurnWhileHeld(Key.D, 0.5f));
        Assert.InRange(w.TurnWhileHeld(Key.L, 1f), 100f, 140f);
        Assert.True(w.TurnWhileHeld(Key.Right, 0.5f) > 50f, "the second key of the action was lost");
        // The file keeps an action's keys as a list in slot order, so index 0 is the key just
        // bound.
        Assert.Equal("L", StoredFile(w).GetProperty("keys").GetProperty("SteerRight")[0].GetString());
    }

    [Fact]
    public void StoredSettingsApplyToTheNextRunsScreensAndSounds()
    {
        // Names only some settings, to show that a partial file loads. SteerLeft gets J in its
        // first slot and nothing in its second, so A must stop steering.
        const string stored = """{"musicVolume": 0.25, "uiScale": 1.1, "textScale": 1.5, "keys": {"SteerLeft": ["J", null]}}""";
        using var plain = DesktopWorld.Menu();
        float plainScale = UIManager.Instance!.Owner.Get<Canvas>()!.ScaleFactor;
        // Ends the first world before the second starts, as both use the same static instances;
        // only the measured scale is carried over. The using declaration disposes it once more at
        // the end of the test, so Dispose has to stand a second call.
        plain.Dispose();

        using var w = DesktopWorld.Racing(2f, stored);
        var canvas = UIManager.Instance!.Owner.Get<Canvas>()!;
        // Compared with the measured scale, since the canvas has a factor of its own that the
        // setting multiplies. The last argument rounds to three decimals.
        Assert.Equal(plainScale * 1.1f, canvas.ScaleFactor, 3);
        Assert.Equal(1.5f, UiSystem.For(w.Runtime).TextScale);
        Assert.Equal(0.25f, w.Runtime.Audio.GroupVolume(AudioGroup.Music));
        Assert.True(w.TurnWhileHeld(Key.J, 1f) < -100f);
        Assert.Equal(0f, w.TurnWhileHeld(Key.A, 0.5f));
    }

    [Fact]
    public void KeysTypedIntoTheNameFieldOnlyType()
    {
        using var w = DesktopWorld.Menu();
        var field = UIManager.Instance!.PlayerName_if!;
        w.Click(field.Owner);
        Assert.Same(field, UiSystem.For(w.Runtime).Focused);
        w.Press(Key.Space);
        // With the field focused, Escape only takes the focus away. The same key opens the
        // settings further down, once nothing is focused.
        w.Press(Key.Escape);   // ends the typing only
        Assert.Null(UiSystem.For(w.Runtime).Focused);
        Assert.False(Screen(w).IsOpen);
        Assert.True(UIManager.Instance.MenuPanel!.ActiveSelf, "a key typed into the field started the race");
        w.Press(Key.Escape);
        Assert.True(Screen(w).IsOpen);
    }

    [Fact]
    public void EscapeWaitingForAKeyGivesUpTheWaitAndKeepsTheScreenOpen()
    {
        using var w = DesktopWorld.Menu();
        var screen = Screen(w);
        w.Press(Key.Escape);
        Assert.True(screen.IsOpen);
        // Slot 1 of Pause is empty at the start, so a wait that is given up must leave it at
        // Key.None. Escape therefore cancels the wait and is not itself taken as the new key.
        screen.BeginRebind(GameAction.Pause, 1);
        Assert.Equal(SettingsPanel.PressAKey, screen.KeySlots.Single(k => k.Action == GameAction.Pause && k.Slot == 1).Label!.Value);
        w.Press(Key.Escape);
        Assert.True(screen.IsOpen);
        Assert.Null(screen.WaitingAction);
        Assert.Equal(Key.None, GameSettings.Of(w.Runtime).Current.Keys.Get(GameAction.Pause, 1));
        w.Press(Key.Escape);
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void TheColourBlindPaletteRecoloursTheBoostTrailsAndThePlacementsAtOnceAndBack()
    {
        using var w = DesktopWorld.Racing(1f);
        var trails = w.Runtime.FindAll<PaletteColours>().Where(p => p.Owner.Name == "DashTrail").ToList();
        Assert.True(trails.Count >= 2, "every racer has a boost trail");
        var rows = UIManager.Instance!.finishPanel!.PlacementBars;
        // Read before the palette changes, from one trail only. The last checks compare all trails
        // with it, so they also require that the racers share one standard boost colour.
        var standard = trails[0].Effect!.StartColor;
        Assert.Same(Screens.ResultsScreen.PlaceColors, rows[0].PlacementsColor);

        // Each step of +1 moves to the next palette. The second one returns to the standard
        // colours, so the choice wraps round at the end.
        Screen(w).Step(SettingKind.Palette, 1);
        Assert.All(trails, t => Assert.Equal(t.Safe, t.Effect!.StartColor));
        Assert.NotEqual(standard, trails[0].Effect!.StartColor);
        // Same compares references: the rows must point at the shared palette itself, and a copy
        // with equal colours would fail.
        Assert.All(rows, r => Assert.Same(Art.Palettes.SafePlaceColors, r.PlacementsColor));
        Assert.Equal("ColourBlindSafe", StoredFile(w).GetProperty("palette").GetString());

        Screen(w).Step(SettingKind.Palette, 1);
        Assert.All(trails, t => Assert.Equal(standard, t.Effect!.StartColor));
        Assert.All(rows, r => Assert.Same(Screens.ResultsScreen.PlaceColors, r.PlacementsColor));
    }
}
