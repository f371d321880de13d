namespace Farshot.Tests;

/// <summary>
/// Tests that measure the whole process (the soak's live memory, read from the garbage collector) run in this
/// collection, after the parallel tests and alone, so no other test's objects count as theirs. Game state needs
/// no collection: it belongs to each test's own engine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string Name = "Quiet process";
}
