namespace Farshot.Tests;

/// <summary>
/// Tests that measure the whole process (the soak's live memory, read from the garbage collector) run in this
/// collection, after the parallel tests and alone, so no other test's objects count as theirs; so do tests that
/// need the display to themselves (a click sent with xdotool must not land in another test's window). Game state
/// needs no collection: it belongs to each test's own engine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string Name = "Quiet process";
}
