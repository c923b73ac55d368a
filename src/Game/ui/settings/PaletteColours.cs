using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Gives a particle effect the colours of the player's palette: when it is shown and whenever the
/// palette changes. Both palettes have a range where the other has one, so the effect draws as many
/// random numbers either way and races replay the same.
/// </summary>
public sealed class PaletteColours : Behaviour, IPaletteUser
{
    public ParticleEffect? Effect;
    public ColorRange Standard, Safe;
    public Gradient? StandardOverLife, SafeOverLife;

    protected override void OnEnable() => GameSettings.Of(Runtime).Follow(this);
    protected override void OnDisable() => GameSettings.Of(Runtime).Forget(this);

    public void ApplyPalette(ColourPalette palette)
    {
        if (Effect == null) return;
        bool safe = palette == ColourPalette.ColourBlindSafe;
        Effect.StartColor = safe ? Safe : Standard;
        var life = safe ? SafeOverLife : StandardOverLife;
        if (life != null) Effect.ColorOverLife = life;
    }
}

/// <summary>The results list's placement colours in the player's palette, kept up to date.</summary>
public sealed class PlacementPalette : Behaviour, IPaletteUser
{
    public PlacementInfo[] Rows = Array.Empty<PlacementInfo>();
    public Color[] Standard = Array.Empty<Color>();
    public Color[] Safe = Array.Empty<Color>();

    protected override void OnEnable() => GameSettings.Of(Runtime).Follow(this);
    protected override void OnDisable() => GameSettings.Of(Runtime).Forget(this);

    public void ApplyPalette(ColourPalette palette)
    {
        var colours = palette == ColourPalette.ColourBlindSafe ? Safe : Standard;
        foreach (var row in Rows) if (row != null) row.PlacementsColor = colours;
    }
}
