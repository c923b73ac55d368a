namespace PlankRacers.Engine;

/// <summary>
/// Surface look: a colour and an optional texture. Materials are shared: replacing
/// <see cref="MainTexture"/> or <see cref="Color"/> at run time shows on every renderer that uses it.
/// </summary>
public sealed class Material : ISharedAsset
{
    public Material(string name, Color color, Texture? texture = null)
    {
        Name = name; Color = color; MainTexture = texture;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }

    /// <summary>Texture repeats per unit of the mesh's texture coordinates.</summary>
    public System.Numerics.Vector2 Tiling { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Light it gives off regardless of lighting (0 = none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Lit by the sun and ambient light (false = flat colour, e.g. sky or glow).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn blended by alpha (and after opaque surfaces).</summary>
    public bool Transparent { get; set; }

    /// <summary>Animated water surface: the renderer scrolls and ripples the texture.</summary>
    public bool Water { get; set; }

    /// <summary>How much the objects drawn with it differ in shade, as a fraction: each is drawn up to this much
    /// lighter or darker, always the same for one object, so many copies side by side read as separate pieces
    /// (0 = all alike).</summary>
    public float ShadeVariety { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name, Color, MainTexture)
    {
        Tiling = Tiling, Emission = Emission, Lit = Lit, Transparent = Transparent, Water = Water, ShadeVariety = ShadeVariety,
    };
}
