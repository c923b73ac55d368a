namespace PlankRacers.Game;

/// <summary>How a gamepad labels its buttons.</summary>
public enum PadStyle { None, Xbox, PlayStation, Nintendo }

/// <summary>
/// The labels of a gamepad's buttons, told by the name the system gives the pad: PlayStation pads
/// show a cross, circle, square and triangle, Nintendo pads B, A, Y, X from the bottom clockwise,
/// and every other pad (Xbox and most others) A, B, X, Y.
/// </summary>
public static class PadGlyphs
{
    public static PadStyle StyleOf(string? padName)
    {
        if (padName == null) return PadStyle.None;
        static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);
        if (Has(padName, "PS3") || Has(padName, "PS4") || Has(padName, "PS5") || Has(padName, "PlayStation")
            || Has(padName, "DualShock") || Has(padName, "DualSense") || Has(padName, "Sony")) return PadStyle.PlayStation;
        if (Has(padName, "Nintendo") || Has(padName, "Switch") || Has(padName, "Joy-Con") || Has(padName, "Pro Controller")) return PadStyle.Nintendo;
        return PadStyle.Xbox;
    }

    /// <summary>The letter printed on a face button, or null for PlayStation's shapes (drawn as pictures).</summary>
    public static string? Letter(PadStyle style, Engine.PadButton button) => (style, button) switch
    {
        (PadStyle.PlayStation, _) when IsFace(button) => null,
        (PadStyle.Nintendo, Engine.PadButton.South) => "B",
        (PadStyle.Nintendo, Engine.PadButton.East) => "A",
        (PadStyle.Nintendo, Engine.PadButton.West) => "Y",
        (PadStyle.Nintendo, Engine.PadButton.North) => "X",
        (_, Engine.PadButton.South) => "A",
        (_, Engine.PadButton.East) => "B",
        (_, Engine.PadButton.West) => "X",
        (_, Engine.PadButton.North) => "Y",
        (PadStyle.PlayStation, Engine.PadButton.Start) => "OPTIONS",
        (PadStyle.Nintendo, Engine.PadButton.Start) => "+",
        (_, Engine.PadButton.Start) => "MENU",
        (_, Engine.PadButton.LeftShoulder) => style == PadStyle.PlayStation ? "L1" : style == PadStyle.Nintendo ? "L" : "LB",
        (_, Engine.PadButton.RightShoulder) => style == PadStyle.PlayStation ? "R1" : style == PadStyle.Nintendo ? "R" : "RB",
        _ => button.ToString().ToUpperInvariant(),
    };

    public static bool IsFace(Engine.PadButton b) => b is Engine.PadButton.South or Engine.PadButton.East or Engine.PadButton.West or Engine.PadButton.North;
}
