namespace Engine.Tests;

/// <summary>
/// Tests that change what every host of the process shares (the registries, the platform services, the one window
/// and its display) run in this collection: alone, after the others, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
