/*
 * Steps and words the player's settings without keeping any state: Step returns a changed copy of
 * the record it is given, and storing that copy is the caller's job. SettingsPanel passes Step to
 * the settings' Update, then redraws its rows from Describe and IsOn. Numeric kinds go through one
 * of the two Next methods and a table of choices, while on/off kinds are flipped. Vibration is not
 * in the record, so its state comes in as an argument.
 */
using System.Globalization;

namespace PlankRacers.Game;

/// <summary>One line of the settings screen.</summary>
public enum SettingKind
{
    /// <summary>
    /// A new kind needs its own arm in Step, or stepping it changes nothing. Without one in
    /// Describe it reads as ON or OFF from IsOn, which answers false for kinds it does not list.
    /// </summary>
    MusicVolume, EffectsVolume, Vibration, Fullscreen, RenderScale, FrameRateCap, Vsync,
    UiScale, TextScale, Palette, PauseOnFocusLoss,
}

/// <summary>
/// The values each setting steps through on the settings screen and how they read. Switches turn
/// over whatever the step; a value between two choices steps to the next one that way.
/// </summary>
public static class SettingChoices
{
    /// <summary>
    /// Next relies on each of these tables being in ascending order and not empty.
    /// </summary>
    public static readonly float[] Volumes = { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f };
    public static readonly float[] RenderScales = { 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f };
    /// <summary>
    /// 0 means no cap and comes first, so one step down from 30 lifts the cap.
    /// </summary>
    public static readonly int[] FrameRateCaps = { 0, 30, 60, 120, 144, 240 };
    /// <summary>
    /// Ends at SettingsData.MaxUiScale; a larger choice would be cut back by Checked.
    /// </summary>
    public static readonly float[] UiScales = { 0.75f, 0.8f, 0.85f, 0.9f, 0.95f, 1f, 1.05f, 1.1f };
    public static readonly float[] TextScales = { 0.75f, 0.9f, 1f, 1.15f, 1.3f, 1.5f };

    /// <summary>
    /// Palette counts as a switch, on for the colour-blind safe set, though Describe gives it words
    /// of its own.
    /// </summary>
    public static bool IsSwitch(SettingKind kind) =>
        kind is SettingKind.Vibration or SettingKind.Fullscreen or SettingKind.Vsync or SettingKind.Palette or SettingKind.PauseOnFocusLoss;

    /// <summary>The settings after one step of <paramref name="kind"/> toward <paramref name="direction"/>
    /// (-1 or 1). Vibration lives in the game's preferences, not here: it is left to the caller.</summary>
    public static SettingsData Step(SettingsData s, SettingKind kind, int direction) => kind switch
    {
        SettingKind.MusicVolume => s with { MusicVolume = Next(Volumes, s.MusicVolume, direction) },
        SettingKind.EffectsVolume => s with { EffectsVolume = Next(Volumes, s.EffectsVolume, direction) },
        SettingKind.RenderScale => s with { RenderScale = Next(RenderScales, s.RenderScale, direction) },
        SettingKind.UiScale => s with { UiScale = Next(UiScales, s.UiScale, direction) },
        SettingKind.TextScale => s with { TextScale = Next(TextScales, s.TextScale, direction) },
        SettingKind.FrameRateCap => s with { FrameRateCap = Next(FrameRateCaps, s.FrameRateCap, direction) },
        SettingKind.Fullscreen => s with { Fullscreen = !s.Fullscreen },
        SettingKind.Vsync => s with { Vsync = !s.Vsync },
        SettingKind.PauseOnFocusLoss => s with { PauseOnFocusLoss = !s.PauseOnFocusLoss },
        SettingKind.Palette => s with { Palette = s.Palette == ColourPalette.Standard ? ColourPalette.ColourBlindSafe : ColourPalette.Standard },
        _ => s,
    };

    /// <summary>Whether a switch of <paramref name="kind"/> is on.</summary>
    public static bool IsOn(SettingsData s, SettingKind kind, bool vibrating) => kind switch
    {
        SettingKind.Vibration => vibrating,
        SettingKind.Fullscreen => s.Fullscreen,
        SettingKind.Vsync => s.Vsync,
        SettingKind.PauseOnFocusLoss => s.PauseOnFocusLoss,
        SettingKind.Palette => s.Palette == ColourPalette.ColourBlindSafe,
        _ => false,
    };

    /// <summary>How the value of <paramref name="kind"/> reads.</summary>
    public static string Describe(SettingsData s, SettingKind kind, bool vibrating) => kind switch
    {
        SettingKind.MusicVolume => Percent(s.MusicVolume),
        SettingKind.EffectsVolume => Percent(s.EffectsVolume),
        SettingKind.RenderScale => Percent(s.RenderScale),
        SettingKind.UiScale => Percent(s.UiScale),
        SettingKind.TextScale => Percent(s.TextScale),
        SettingKind.FrameRateCap => s.FrameRateCap <= 0 ? "NO CAP" : s.FrameRateCap.ToString(CultureInfo.InvariantCulture) + " FPS",
        SettingKind.Palette => s.Palette == ColourPalette.ColourBlindSafe ? "COLOUR-BLIND SAFE" : "STANDARD",
        _ => IsOn(s, kind, vibrating) ? "ON" : "OFF",
    };

    /// <summary>
    /// Rounding hides float error and in-between values: 0.333 reads as 33%.
    /// </summary>
    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static float Next(float[] choices, float now, int direction)
    {
        if (direction > 0)
        {
            // The margin keeps a value a rounding error below a choice from stepping onto that
            // same choice, which would look like no step at all.
            foreach (var c in choices) if (c > now + 1e-4f) return c;
            return choices[^1];
        }
        // Searched from the top, so the first hit is the nearest lower choice: 0.85 among the
        // volumes gives 0.8.
        for (int i = choices.Length - 1; i >= 0; i--) if (choices[i] < now - 1e-4f) return choices[i];
        return choices[0];
    }

    /// <summary>
    /// Whole numbers compare exactly, so no margin is needed: a cap of 100 steps up to 120 or down
    /// to 60.
    /// </summary>
    private static int Next(int[] choices, int now, int direction)
    {
        if (direction > 0)
        {
            foreach (var c in choices) if (c > now) return c;
            return choices[^1];
        }
        for (int i = choices.Length - 1; i >= 0; i--) if (choices[i] < now) return choices[i];
        // Nothing is lower, so the step stays at the first choice and does not wrap round.
        return choices[0];
    }
}
