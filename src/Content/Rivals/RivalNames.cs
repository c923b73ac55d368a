namespace PlankRacers.Content.Rivals;

/// <summary>The names the computer racers race under; each level hands every name out at most once.</summary>
public static class RivalNames
{
    public static readonly string[] All =
    {
        "Maya", "Otto", "Juno", "Felix", "Nina", "Bruno", "Kiki", "Leo", "Zara", "Milo",
        "Ivy", "Hugo", "Lulu", "Rex", "Tess", "Oskar", "Pia", "Dario", "Suki", "Finn",
        "Ada", "Kofi", "Rosa", "Taro", "Elsa", "Nico", "Yara", "Bodhi", "Lena", "Omar",
        "Wren", "Sami", "Cleo", "Ravi", "Mira", "Tomas",
    };
}
