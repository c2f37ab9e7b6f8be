using Bench.Probes;
using Platform.Data;

namespace Game.Tests;

/// <summary>Mutants of the shipped data files either load or are refused with one placed fault, and leave nothing behind.</summary>
public sealed class SceneMutationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_mutant_of_the_shipped_files_loads_or_is_refused_with_a_scene_data_fault(int seed)
    {
        var report = SceneFuzz.Run(200, seed);

        Assert.Equal(200, report.Tried);
        Assert.True(report.Clean, report.ToString());
        Assert.Equal([nameof(SceneDataException)], report.Exceptions.Keys);
        Assert.InRange(report.Exceptions[nameof(SceneDataException)], 100, 200);
    }
}
