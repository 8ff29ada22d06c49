namespace Engine.Tests.Raylib;

/// <summary>
/// Tests that open the one window a process may have, or change the process's display settings, run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
