namespace ColoringBook.Tests;

/// <summary>
/// Tests that measure process-wide things (the page pixel cache, managed memory) run alone, after the parallel ones,
/// so that other tests cannot move the figures under them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
