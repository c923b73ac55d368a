namespace PlankRacers.Content.Tests;

/// <summary>Game components keep static instances and registries, so these tests run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }
