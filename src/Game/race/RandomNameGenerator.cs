using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The names handed to computer racers.</summary>
public sealed class RandomNameGenerator : Behaviour
{
    public string[] names = Array.Empty<string>();

    /// <summary>A new list of the names in order; the caller may remove from it freely.</summary>
    public List<string> GetList() => new(names ?? Array.Empty<string>());
}
