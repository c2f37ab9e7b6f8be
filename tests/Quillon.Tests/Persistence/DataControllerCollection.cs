namespace Quillon.Tests.Persistence;

/// <summary>A controller is process-wide per record type, so the tests that use one run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataControllerCollection
{
    public const string Name = "DataController";
}
