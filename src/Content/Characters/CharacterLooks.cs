/*
 * Holds the fixed table of racer looks that Catalogue wraps as its read-only Looks list. The table
 * is built once, when the class is first used, with C turning each colour string into a Color.
 * Array position serves as a look's index: Catalogue.MakeCharacterData walks the list in this
 * order to pair models with icons, and Look falls back to entry 0 for an index out of range.
 * HumanoidBuilder and CharacterIcons take the individual looks from there, so a change to an entry
 * reaches both the model and the shop picture.
 */
using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// The 27 racer looks, in shop order: three tiers of nine. Tier 1 is everyday clothes and hair; tier 2 gives
/// each racer a job and its kit (hats, helmets, goggles, packs); tier 3 is the show-offs: capes, crowns,
/// armour, glowing visors and gold. Index 0 is the look every player starts with.
/// </summary>
internal static class CharacterLooks
{
    /// <summary>
    /// Short name for Color.FromHex that keeps the table's rows readable. It runs while All is
    /// being initialised, not when a look is drawn. If a colour string made FromHex throw, the
    /// error would appear as a TypeInitializationException at the first use of this class, and
    /// since Catalogue reads All in its own static initialiser, Catalogue would become unusable
    /// too, not just the one look.
    /// </summary>
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Position and Tier are set separately: Catalogue.Tier filters on the property, while the
    /// index ranges rely on the order, so a moved or added row must keep both in step. Properties
    /// left out take the defaults in CharacterLook: Speedy sets no hair, so it has short brown
    /// hair, which the race helmet hides in its icon. Build values are positional, in the order
    /// height, girth, head size, leg length; Pebble's (0.97, 1.2, 1, 0.95) is slightly short, 20%
    /// wider, with a standard head and shorter legs. Accent also colours Tuft hair in the icon, as
    /// with Sprout.
    /// </summary>
    public static readonly CharacterLook[] All =
    {
        // ---- Tier 1: everyday ----
        new() { Name = "Sunny", Tier = 1, Shirt = C("#FF8C42"), Trousers = C("#3B5BA5"), Hair = C("#6B4226"), HairStyle = HairStyle.Short },
        new() { Name = "Minty", Tier = 1, Shirt = C("#4CD6A8"), Trousers = C("#5A5F6E"), Hair = C("#2B2B33"), HairStyle = HairStyle.Spiky,
                Skin = C("#E0A878"), ShortSleeves = true },
        new() { Name = "Berry", Tier = 1, Shirt = C("#9B5DE5"), Trousers = C("#2E2A4F"), Hair = C("#E8C170"), HairStyle = HairStyle.Ponytail,
                Accent = C("#FF5DA2"), Build = new(0.96f, 0.95f, 1.04f, 1f) },
        new() { Name = "Skipper", Tier = 1, Shirt = C("#F1F1F1"), Trousers = C("#1F3A68"), Hair = C("#8C5A3C"), HairStyle = HairStyle.Short,
                Headwear = Headwear.Cap, Accent = C("#E63946"), Detail = C("#E63946"), Shoes = C("#E63946") },
        new() { Name = "Pebble", Tier = 1, Shirt = C("#8D99AE"), Trousers = C("#3D405B"), Hair = C("#3D2B1F"), HairStyle = HairStyle.None,
                Headwear = Headwear.Beanie, Accent = C("#F4A261"), Detail = C("#FFE8CC"), Skin = C("#C68A5E"), Build = new(0.97f, 1.2f, 1f, 0.95f) },
        new() { Name = "Coral", Tier = 1, Shirt = C("#FF6F91"), Trousers = C("#FFF1E6"), Hair = C("#B5462F"), HairStyle = HairStyle.Bob,
                ShortSleeves = true, Shoes = C("#FFFFFF") },
        new() { Name = "Sprout", Tier = 1, Shirt = C("#7BC950"), Trousers = C("#6B4E2E"), Hair = C("#5C3D1E"), HairStyle = HairStyle.Tuft,
                Accent = C("#3FA34D"), Build = new(0.96f, 1.05f, 1.12f, 0.95f) },
        new() { Name = "Dusty", Tier = 1, Shirt = C("#D9A05B"), Trousers = C("#4F6D7A"), Hair = C("#2A1E14"), HairStyle = HairStyle.Curly,
                Headwear = Headwear.Headband, Accent = C("#FFFFFF"), Skin = C("#8D5A3B"), ShortSleeves = true },
        new() { Name = "Sky", Tier = 1, Shirt = C("#4EA8DE"), Trousers = C("#F7F7F2"), Hair = C("#F2D16B"), HairStyle = HairStyle.Long,
                Build = new(1.03f, 0.92f, 1f, 1.02f), Shoes = C("#4EA8DE") },

        // ---- Tier 2: a job and its kit ----
        new() { Name = "Builder", Tier = 2, Shirt = C("#FF9F1C"), Trousers = C("#3C6E71"), Hair = C("#6B4226"), HairStyle = HairStyle.Short,
                Headwear = Headwear.HardHat, Accent = C("#FFD60A"), Gloves = C("#F5F5F5"), Belt = C("#5C4033"), Build = new(1f, 1.2f, 1f, 0.95f) },
        new() { Name = "Speedy", Tier = 2, Shirt = C("#D62828"), Trousers = C("#1D1D1D"), Headwear = Headwear.RaceHelmet, Accent = C("#D62828"),
                Detail = C("#FFFFFF"), Gloves = C("#1D1D1D"), Emblem = C("#FFFFFF"), Suit = Finish.Shiny, Shoes = C("#FFFFFF") },
        new() { Name = "Chef", Tier = 2, Shirt = C("#FAFAFA"), Trousers = C("#2F2F2F"), Hair = C("#4A3222"), HairStyle = HairStyle.Short,
                Headwear = Headwear.ChefHat, Detail = C("#FFFFFF"), Face = FaceWear.Beard, Emblem = C("#E63946"), Build = new(1f, 1.3f, 1.02f, 0.9f) },
        new() { Name = "Ranger", Tier = 2, Shirt = C("#6A994E"), Trousers = C("#A47148"), Hair = C("#3B2A1A"), HairStyle = HairStyle.Ponytail,
                Headwear = Headwear.WideBrim, Accent = C("#B08968"), Detail = C("#5E3B1E"), Back = BackWear.Backpack, ShortSleeves = true,
                Belt = C("#5E3B1E"), Skin = C("#E3B38A") },
        new() { Name = "Diver", Tier = 2, Shirt = C("#FFC300"), Trousers = C("#003566"), Hair = C("#111111"), HairStyle = HairStyle.Short,
                Face = FaceWear.Goggles, Detail = C("#FF5400"), Gloves = C("#003566"), Shoes = C("#003566"), Back = BackWear.Jetpack, Accent = C("#FFC300") },
        new() { Name = "Sailor", Tier = 2, Shirt = C("#FFFFFF"), Trousers = C("#14213D"), Hair = C("#E0B872"), HairStyle = HairStyle.Bob,
                Headwear = Headwear.SailorCap, Accent = C("#14213D"), Back = BackWear.Scarf, Emblem = C("#14213D"), Shoes = C("#14213D") },
        new() { Name = "Rocker", Tier = 2, Shirt = C("#1B1B1E"), Trousers = C("#3A506B"), Hair = C("#F72585"), HairStyle = HairStyle.Mohawk,
                Face = FaceWear.Shades, Gloves = C("#1B1B1E"), Belt = C("#C0C0C0"), Emblem = C("#F72585"), Skin = C("#F0C9A6") },
        new() { Name = "Farmer", Tier = 2, Shirt = C("#E76F51"), Trousers = C("#457B9D"), Hair = C("#C9A227"), HairStyle = HairStyle.Short,
                Headwear = Headwear.WideBrim, Accent = C("#F2CC8F"), Detail = C("#D62828"), ShortSleeves = true, Build = new(1.02f, 1.1f, 1f, 1f) },
        new() { Name = "Pirate", Tier = 2, Shirt = C("#9D0208"), Trousers = C("#2B2118"), Hair = C("#1A1A1A"), HairStyle = HairStyle.Long,
                Headwear = Headwear.Tricorn, Accent = C("#1A1A1A"), Detail = C("#FFC83D"), Face = FaceWear.EyePatch, Belt = C("#3E2A1A"), Shoes = C("#2B2118") },

        // ---- Tier 3: flashy ----
        new() { Name = "Royal", Tier = 3, Shirt = C("#7B2CBF"), Trousers = C("#F8F3E6"), Hair = C("#F5D76E"), HairStyle = HairStyle.Curly,
                Headwear = Headwear.Crown, Accent = C("#E5383B"), Detail = C("#FFC83D"), Back = BackWear.Cape, Emblem = C("#FFC83D"),
                Gloves = C("#FFFFFF"), Shoes = C("#FFC83D") },
        new() { Name = "Knight", Tier = 3, Shirt = C("#C9D1DC"), Trousers = C("#8A94A6"), Headwear = Headwear.KnightHelm, Accent = C("#E63946"),
                Detail = C("#1D3557"), Back = BackWear.Cape, Suit = Finish.Shiny, Gloves = C("#8A94A6"), Emblem = C("#E63946"),
                Shoes = C("#5C6675"), Build = new(1.03f, 1.2f, 1f, 1f) },
        new() { Name = "Astro", Tier = 3, Shirt = C("#F4F4F6"), Trousers = C("#F4F4F6"), Hair = C("#3B2A1A"), HairStyle = HairStyle.Short,
                Headwear = Headwear.SpaceHelmet, Accent = C("#FF6B35"), Detail = C("#00F5D4"), Back = BackWear.Jetpack, Gloves = C("#FF6B35"),
                Emblem = C("#00BBF9"), Belt = C("#FF6B35"), Suit = Finish.Shiny, Shoes = C("#6C757D") },
        new() { Name = "Wizard", Tier = 3, Shirt = C("#3A0CA3"), Trousers = C("#3A0CA3"), Hair = C("#EDEDED"), HairStyle = HairStyle.Long,
                Headwear = Headwear.WizardHat, Accent = C("#4361EE"), Detail = C("#FFE066"), Face = FaceWear.Beard, Back = BackWear.Cape,
                Belt = C("#FFE066"), Shoes = C("#4B2E83"), Build = new(0.98f, 1f, 1.05f, 0.95f) },
        new() { Name = "Robo", Tier = 3, Skin = C("#9AA5B1"), Shirt = C("#5C677D"), Trousers = C("#33415C"), HairStyle = HairStyle.None,
                Headwear = Headwear.Antenna, Accent = C("#FF9F1C"), Detail = C("#3CF0FF"), Face = FaceWear.Visor, Suit = Finish.Shiny,
                Gloves = C("#33415C"), Emblem = C("#3CF0FF"), Shoes = C("#33415C"), Build = new(1f, 1.25f, 1.08f, 0.95f) },
        new() { Name = "Shadow", Tier = 3, Shirt = C("#1C1C24"), Trousers = C("#1C1C24"), Face = FaceWear.NinjaMask, Accent = C("#1C1C24"),
                Detail = C("#E71D36"), Back = BackWear.Scarf, Belt = C("#E71D36"), Gloves = C("#2E2E3A"), Shoes = C("#2E2E3A"),
                Build = new(1.02f, 0.9f, 0.98f, 1.03f) },
        new() { Name = "Viking", Tier = 3, Shirt = C("#7F5539"), Trousers = C("#3A5A40"), Hair = C("#E36414"), HairStyle = HairStyle.Long,
                Headwear = Headwear.HornedHelm, Detail = C("#FFF3DC"), Face = FaceWear.Beard, Back = BackWear.Cape, Accent = C("#8E9AAF"),
                Belt = C("#3E2A1A"), Gloves = C("#5C4033"), Build = new(1.03f, 1.32f, 1f, 0.97f) },
        new() { Name = "Hero", Tier = 3, Shirt = C("#0077B6"), Trousers = C("#0077B6"), Hair = C("#111111"), HairStyle = HairStyle.Spiky,
                Face = FaceWear.HeroMask, Accent = C("#E63946"), Back = BackWear.Cape, Emblem = C("#FFD60A"), Belt = C("#FFD60A"),
                Gloves = C("#E63946"), Shoes = C("#E63946"), Build = new(1.03f, 1.12f, 0.98f, 1f) },
        new() { Name = "Goldie", Tier = 3, Shirt = C("#FFC83D"), Trousers = C("#FFB703"), Hair = C("#FFF1B8"), HairStyle = HairStyle.Bob,
                Headwear = Headwear.Halo, Face = FaceWear.Shades, Suit = Finish.Shiny, Emblem = C("#FFFFFF"), Gloves = C("#FFFFFF"),
                Back = BackWear.Cape, Accent = C("#FFFFFF"), Detail = C("#FFC83D"), Shoes = C("#FFFFFF") },
    };
}
