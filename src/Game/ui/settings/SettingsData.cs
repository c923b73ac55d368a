namespace PlankRacers.Game;

/// <summary>Which colours the effects and the placements use.</summary>
public enum ColourPalette
{
    /// <summary>The game's own look: gold, silver and bronze places, a cyan boost trail.</summary>
    Standard,
    /// <summary>Colours told apart with any common colour blindness: they differ in lightness and on
    /// the blue-yellow axis, not by red against green.</summary>
    ColourBlindSafe,
}

/// <summary>
/// The player's desktop settings, kept in <see cref="SettingsStore.FileName"/> beside the game's
/// preferences. Every value is in range (see <see cref="Checked"/>); the defaults change nothing in
/// how the game looks, sounds or plays.
/// </summary>
public sealed record SettingsData
{
    /// <summary>Volume of the music, 0 to 1, over the music's own level.</summary>
    public float MusicVolume { get; init; } = 1f;

    /// <summary>Volume of every other sound, 0 to 1.</summary>
    public float EffectsVolume { get; init; } = 1f;

    /// <summary>Share of the window's resolution the 3D scene is drawn at, <see cref="MinRenderScale"/> to 1.</summary>
    public float RenderScale { get; init; } = 1f;

    public bool Fullscreen { get; init; }

    /// <summary>Most frames a second; 0 leaves the rate to the game and the display.</summary>
    public int FrameRateCap { get; init; }

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool Vsync { get; init; }

    /// <summary>Open the pause menu when the window loses focus during a race.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Size of the whole interface, 1 = as designed.</summary>
    public float UiScale { get; init; } = 1f;

    /// <summary>Size of text, 1 = as designed.</summary>
    public float TextScale { get; init; } = 1f;

    public ColourPalette Palette { get; init; }

    public KeyBindings Keys { get; init; } = KeyBindings.Default;

    public const float MinRenderScale = 0.25f;
    public const float MinScale = 0.75f, MaxScale = 1.5f;

    /// <summary>Largest interface size: the screens fill a 16:9 window at 1, and past 1.1 the menu's top
    /// row (gear, level widget, coin counter) no longer fits side by side.</summary>
    public const float MaxUiScale = 1.1f;
    public const int MaxFrameRateCap = 1000;

    /// <summary>This set with every value brought into its range (not a number reads as the default).</summary>
    public SettingsData Checked()
    {
        var d = new SettingsData();
        return this with
        {
            MusicVolume = Clamp(MusicVolume, 0f, 1f, d.MusicVolume),
            EffectsVolume = Clamp(EffectsVolume, 0f, 1f, d.EffectsVolume),
            RenderScale = Clamp(RenderScale, MinRenderScale, 1f, d.RenderScale),
            FrameRateCap = FrameRateCap <= 0 ? 0 : Math.Clamp(FrameRateCap, 15, MaxFrameRateCap),
            UiScale = Clamp(UiScale, MinScale, MaxUiScale, d.UiScale),
            TextScale = Clamp(TextScale, MinScale, MaxScale, d.TextScale),
            Palette = Enum.IsDefined(Palette) ? Palette : ColourPalette.Standard,
            Keys = Keys ?? KeyBindings.Default,
        };
    }

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
