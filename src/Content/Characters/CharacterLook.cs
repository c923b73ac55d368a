using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>Hair under (or instead of) the headwear.</summary>
public enum HairStyle { None, Short, Spiky, Bob, Ponytail, Mohawk, Long, Tuft, Curly }

/// <summary>What sits on the head.</summary>
public enum Headwear
{
    None, Cap, Beanie, Headband, HardHat, RaceHelmet, ChefHat, WideBrim, SailorCap, Tricorn,
    Crown, KnightHelm, SpaceHelmet, WizardHat, Antenna, HornedHelm, Halo,
}

/// <summary>What is worn on the face.</summary>
public enum FaceWear { None, Glasses, Shades, Goggles, Visor, EyePatch, NinjaMask, Beard, HeroMask }

/// <summary>What is worn on the back (kept flat: the plank column rides there too).</summary>
public enum BackWear { None, Backpack, Cape, Jetpack, Scarf }

/// <summary>Body proportions relative to the standard racer (1 = standard). All looks share one skeleton;
/// proportions only move its joints.</summary>
public readonly record struct BodyBuild(float Height = 1f, float Girth = 1f, float HeadSize = 1f, float LegLength = 1f)
{
    public static readonly BodyBuild Standard = new(1f, 1f, 1f, 1f);
}

/// <summary>
/// One racer look: colours, proportions and accessories. <see cref="HumanoidBuilder"/> turns it into a
/// model template and <see cref="CharacterIcons"/> into its shop picture. Looks are plain immutable data.
/// </summary>
public sealed record CharacterLook
{
    /// <summary>Display name, unique within the catalogue.</summary>
    public required string Name { get; init; }

    /// <summary>Shop tier, 1 (simple) to 3 (flashy).</summary>
    public int Tier { get; init; } = 1;

    public BodyBuild Build { get; init; } = BodyBuild.Standard;

    public Color Skin { get; init; } = Color.FromHex("#F2C29B");
    public Color Shirt { get; init; } = Color.FromHex("#FF8C42");
    public Color Trousers { get; init; } = Color.FromHex("#3B5BA5");
    public Color Shoes { get; init; } = Color.FromHex("#3A3A3A");
    public Color Hair { get; init; } = Color.FromHex("#6B4226");

    /// <summary>Main colour of the accessories (hat, cape, pack).</summary>
    public Color Accent { get; init; } = Color.FromHex("#E84545");

    /// <summary>Second accessory colour (bands, trims, gems).</summary>
    public Color Detail { get; init; } = Color.White;

    /// <summary>Short sleeves show the skin of the forearms.</summary>
    public bool ShortSleeves { get; init; }

    /// <summary>Gloves over the hands; null for bare hands.</summary>
    public Color? Gloves { get; init; }

    /// <summary>A belt at the waist; null for none.</summary>
    public Color? Belt { get; init; }

    /// <summary>A round badge on the chest; null for none.</summary>
    public Color? Emblem { get; init; }

    /// <summary>How the clothes take the light (shiny for armour and metal suits).</summary>
    public Finish Suit { get; init; } = Finish.Matte;

    public HairStyle HairStyle { get; init; } = HairStyle.Short;
    public Headwear Headwear { get; init; }
    public FaceWear Face { get; init; }
    public BackWear Back { get; init; }

    public override string ToString() => $"{Name} (tier {Tier})";
}
