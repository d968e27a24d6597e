namespace Platform.Tests.Messaging;

/// <summary>Tests that replace the process's current world run one at a time, apart from all others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "Current world";
}
