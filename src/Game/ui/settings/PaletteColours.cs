using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Gives a particle effect the colours of the player's palette: when it is shown and whenever the
/// palette changes. Both palettes have a range where the other has one, so the effect draws as many
/// random numbers either way and races replay the same.
/// </summary>
public sealed class PaletteColours : Behaviour
{
    public ParticleEffect? Effect;
    public ColorRange Standard, Safe;
    public Gradient? StandardOverLife, SafeOverLife;

    [NotCopied] private Action<SettingsData>? onChanged;

    protected override void OnEnable()
    {
        var settings = GameSettings.Of(Runtime);
        Apply(settings.Current.Palette);
        settings.Changed += onChanged ??= s => Apply(s.Palette);
    }

    protected override void OnDisable()
    {
        if (onChanged != null) GameSettings.Of(Runtime).Changed -= onChanged;
    }

    private void Apply(ColourPalette palette)
    {
        if (Effect == null) return;
        bool safe = palette == ColourPalette.ColourBlindSafe;
        Effect.StartColor = safe ? Safe : Standard;
        var life = safe ? SafeOverLife : StandardOverLife;
        if (life != null) Effect.ColorOverLife = life;
    }
}

/// <summary>The results list's placement colours in the player's palette, kept up to date.</summary>
public sealed class PlacementPalette : Behaviour
{
    public PlacementInfo[] Rows = Array.Empty<PlacementInfo>();
    public Color[] Standard = Array.Empty<Color>();
    public Color[] Safe = Array.Empty<Color>();

    [NotCopied] private Action<SettingsData>? onChanged;

    protected override void OnEnable()
    {
        var settings = GameSettings.Of(Runtime);
        Apply(settings.Current.Palette);
        settings.Changed += onChanged ??= s => Apply(s.Palette);
    }

    protected override void OnDisable()
    {
        if (onChanged != null) GameSettings.Of(Runtime).Changed -= onChanged;
    }

    private void Apply(ColourPalette palette)
    {
        var colours = palette == ColourPalette.ColourBlindSafe ? Safe : Standard;
        foreach (var row in Rows) if (row != null) row.PlacementsColor = colours;
    }
}
