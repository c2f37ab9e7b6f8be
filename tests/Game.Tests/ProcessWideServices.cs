namespace Game.Tests;

/// <summary>Tests of state every engine of the process shares; they run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideServices
{
    public const string Name = "Process-wide services";
}
