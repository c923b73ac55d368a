using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>Marks a volume where racers drown (below the drowning height); nothing looks for it.</summary>
public sealed class DeadZone : Behaviour { }
