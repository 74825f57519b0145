namespace Ringspire.Tests.Support;

/// <summary>
/// Tests that change state of the whole process (environment variables the game reads at start)
/// run in this collection, alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}
