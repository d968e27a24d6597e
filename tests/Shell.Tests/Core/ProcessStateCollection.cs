namespace Shell.Tests.Core;

/// <summary>
/// Tests that touch process-wide state (the engine log, the developer-log switch, the current world, the preference
/// store) run in this collection, one at a time and apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}
