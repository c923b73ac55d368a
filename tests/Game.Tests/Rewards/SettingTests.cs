/*
 * Checks the settings menu: its vibration switch, the stored value behind it and the gear that
 * opens and closes it. The switch lives both in the preferences and in the static
 * Setting.IsVibrating, which outlasts a single world. World therefore prepares the store and the
 * static flag first, then Menu builds the component, and a step lets it start and read the store.
 * The last two tests set the flag back to true when they end.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Rewards;

[Collection("Game")]
public sealed class SettingTests
{
    /// <summary>
    /// Shared by every menu built here, so the tests can tell which picture is shown by reference
    /// with Assert.Same.
    /// </summary>
    private static readonly Sprite On = new("On", Texture.Solid("On", Color.Green));
    private static readonly Sprite Off = new("Off", Texture.Solid("Off", Color.Gray));

    // A settings menu as a level's menu holds it: the switch's picture, its two pictures, the clips.
    private static Setting Menu(Runtime rt)
    {
        var canvas = Ui.ScreenCanvas(rt, "Canvas", new Vector2(1280, 720));
        var icon = Ui.Image(canvas, "Switch", Color.White);
        var anim = canvas.Owner.Add<ClipPlayer>();
        anim.AddClip(new AnimationClipData("Setting_Open", 0.2f));
        anim.AddClip(new AnimationClipData("Setting_Close", 0.2f));
        return canvas.Owner.Add<Setting>(s => { s.VibrationIcon = icon; s.VibrateOn = On; s.VibrateOff = Off; s.Anim = anim; });
    }

    /// <summary>
    /// Call it before the menu's first step. Null leaves the key unwritten, which the menu reads as
    /// on. The static flag starts opposite to the expected reading: false for null or 1, true for
    /// 0, 2 or -1.
    /// </summary>
    private static TestWorld World(int? stored)
    {
        var w = new TestWorld();
        if (stored is int v) w.Prefs.SetInt(Setting.VibrationKey, v);
        // Another level left the switch the other way: the new menu reads the store again.
        Setting.IsVibrating = stored is not (null or 1);
        return w;
    }

    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    [InlineData(2, false, 1)]    // any value but 1 reads as off, and the switch turns it on
    [InlineData(-1, false, 1)]
    public void TheStoredValueSetsTheSwitchAndOneTapTurnsItOverAndStoresIt(int? stored, bool on, int storedAfterTap)
    {
        using var w = World(stored);
        var menu = Menu(w.Runtime);
        w.Step();
        Assert.Equal(on, Setting.IsVibrating);
        Assert.Same(on ? On : Off, menu.VibrationIcon!.Sprite);
        Assert.False(menu.IsOpen);

        menu.OnVibrateClick();
        Assert.Equal(!on, Setting.IsVibrating);
        Assert.Same(on ? Off : On, menu.VibrationIcon.Sprite);
        // The fallback -99 is neither 0 nor 1, so a tap that stored nothing fails here.
        Assert.Equal(storedAfterTap, w.StoredPrefs().GetInt(Setting.VibrationKey, -99));
    }

    [Fact]
    public void SwitchingTwiceStoresOffThenOnAndLeavesThePictureAsItWas()
    {
        using var w = World(null);
        var menu = Menu(w.Runtime);
        w.Step();
        var stored = new List<int>();
        menu.OnVibrateClick();
        // Read between the taps, because the second tap overwrites the first value.
        stored.Add(w.StoredPrefs().GetInt(Setting.VibrationKey, -99));
        menu.OnVibrateClick();
        stored.Add(w.StoredPrefs().GetInt(Setting.VibrationKey, -99));

        Assert.Equal(new[] { 0, 1 }, stored);
        Assert.True(Setting.IsVibrating);
        Assert.Same(On, menu.VibrationIcon!.Sprite);
    }

    [Fact]
    public void TheGearOpensAndClosesInTurnWithItsClips()
    {
        using var w = World(null);
        var menu = Menu(w.Runtime);
        w.Step();
        var played = new List<(string, bool)>();
        for (int i = 0; i < 3; i++)
        {
            // No frame runs between clicks, so a click must switch the clip at once, even though
            // the 0.2 s clip before it has not played out.
            menu.OnGearClick();
            played.Add((menu.Anim!.CurrentClip?.Name ?? "", menu.IsOpen));
        }
        Assert.Equal(new[] { ("Setting_Open", true), ("Setting_Close", false), ("Setting_Open", true) }, played);
    }

    [Fact]
    public void SwitchedOffVibrationStaysOffInTheNextLevelAndSilencesBothKindsOfRequest()
    {
        using var w = World(null);
        w.Build(2, 1, setup: new LevelSetup { WithPlayer = false });
        Menu(w.Runtime);
        w.Step();
        Setting menu = w.Runtime.Find<Setting>()!;
        menu.OnVibrateClick();

        // The second level's menu gets no tap before the checks, so its off state can only come
        // from what the first menu left behind.
        w.Runtime.Scenes.Load(2);
        w.Step(2);
        var next = Menu(w.Runtime);
        w.Step();
        Assert.NotSame(menu, next);
        Assert.False(Setting.IsVibrating);
        Assert.Same(Off, next.VibrationIcon!.Sprite);
        Vibration.Vibrate(w.Runtime, 40);
        Vibration.VibrateSpaced(w.Runtime, 15, 1f);
        Assert.Equal(0, Vibrator.Of(w.Runtime).Count);

        // The same two requests now count 2, which shows that the zero above came from the switch
        // and not from requests that never reach the vibrator.
        next.OnVibrateClick();
        Vibration.Vibrate(w.Runtime, 40);
        Vibration.VibrateSpaced(w.Runtime, 15, 1f);
        Assert.Equal(2, Vibrator.Of(w.Runtime).Count);
        // The flag is static and would otherwise carry over into later tests.
        Setting.IsVibrating = true;
    }

    [Fact]
    public void AMenuWithoutItsClipPlayerStillSwitchesAndSaysWhy()
    {
        using var w = World(null);
        var canvas = Ui.ScreenCanvas(w.Runtime, "Canvas", new Vector2(1280, 720));
        // Added with no icon, pictures or clip player, so both clicks must cope with empty fields.
        var menu = canvas.Owner.Add<Setting>();
        w.Step();
        menu.OnGearClick();
        menu.OnVibrateClick();
        Assert.True(menu.IsOpen);
        Assert.False(Setting.IsVibrating);
        // Looks only for an error that mentions the settings menu, so the rest of the message can
        // change freely.
        Assert.Contains(w.Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("settings menu"));
        Setting.IsVibrating = true;
    }
}
