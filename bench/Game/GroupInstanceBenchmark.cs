using BenchmarkDotNet.Attributes;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.Storage;
using Engine = Platform.Engine;

namespace Bench.Game;

/// <summary>
/// What bringing a character group into play costs, as the game does once per turn: the copy of a group
/// template alone (its four ragdolls, every component and stored member), and the copy placed in the running
/// level with its creation and enable steps and then destroyed again. The copy alone is the baseline, so the
/// ratio shows how much of a group's arrival is the scene's own work on the copy.
/// </summary>
[MemoryDiagnoser]
public class GroupInstanceBenchmark
{
    private const float FrameTime = 1f / 60f;
    private TemporaryFolder _folder = null!;
    private Engine _engine = null!;
    private SceneObject _group = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = new TemporaryFolder("bench-group-");
        _engine = BotRunner.CreateEngine(new AppFiles(_folder.FullPath), Logger.Null);
        _engine.Store.SetInt(GameKeys.Level, 16);
        _engine.LoadSceneNow(0);
        _engine.RunFrame(FrameTime);
        _group = _engine.FindFirst<GameManager>()!.level.players[0].SceneObject;
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Dispose();

    /// <summary>The detached copy of the group template, as the engine makes it before placing it.</summary>
    [Benchmark(Baseline = true)]
    public SceneObject CopyOfTemplate() => new InstanceBuilder().Copy(_group);

    /// <summary>The group placed in the level (creation and enable steps, bodies and joints added) and destroyed at once.</summary>
    [Benchmark]
    public void InstanceInLevelAndDestroyed()
    {
        _engine.MakeCurrent();
        var copy = _engine.Instantiate(_group);
        _engine.DestroyImmediate(copy);
    }
}
