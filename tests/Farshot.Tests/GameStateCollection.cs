namespace Farshot.Tests;

/// <summary>
/// The game keeps a few process-wide singletons (the shared level state, the screens' static instances), so
/// every test that runs game components joins this collection and runs apart from the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "GameState";
}
