using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Storage;
using Engine = Platform.Engine;

namespace Bench.Physics;

/// <summary>
/// The part of Jitter's narrow phase that our layer shapes: the walk over the dynamic tree's potential pairs, with the
/// tree's filter asked for each and Jitter's box test after it, in the middle of a level (the bot has played six
/// seconds of it). Against the baseline of Jitter's own sizing of the pair set (16384 slots) and the filter's full
/// checks first, as before, the pair set here is sized to its pairs and the filter tests boxes first, as in the
/// narrow phase of a step; and the pair screen's walk (which hands on only the pairs with overlapping boxes, in a small
/// array of their own) with Jitter's walk over that array, as a step runs them now. All walk the pairs the world holds at
/// that moment (the screen drops those whose enlarged boxes have parted at its first walk); the contact tests of the few
/// pairs that pass are the same either way and left out.
/// </summary>
[MemoryDiagnoser]
public class NarrowPhaseBenchmark
{
    private const float FrameTime = 1f / 60f;

    private static readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> Nothing = static (_, _) => { };

    private TemporaryFolder _folder = null!;
    private DynamicTree _tree = null!;
    private PhysicsWorld _physics = null!;

    [Params(6, 17, 20)]
    public int Level { get; set; }

    [GlobalSetup(Target = nameof(JitterSizedFullFilter))]
    public void SetupJitterSized() => Play(fitted: false);

    [GlobalSetup(Target = nameof(FittedBoxesFirst))]
    public void SetupFitted() => Play(fitted: true);

    [GlobalSetup(Target = nameof(Screened))]
    public void SetupScreened()
    {
        Play(fitted: true);
        _physics.Contacts.InNarrowPhase = false;
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Dispose();

    [Benchmark(Baseline = true)]
    public void JitterSizedFullFilter() => _tree.EnumerateOverlaps(Nothing);

    [Benchmark]
    public void FittedBoxesFirst() => _tree.EnumerateOverlaps(Nothing);

    [Benchmark]
    public void Screened()
    {
        // As a step brackets its narrow phase.
        _physics.BeginNarrowPhase();
        _tree.EnumerateOverlaps(Nothing);
        _physics.EndNarrowPhase();
    }

    private void Play(bool fitted)
    {
        _folder = new TemporaryFolder("bench-narrow-");
        var engine = BotRunner.CreateEngine(new AppFiles(_folder.FullPath), Logger.Null);
        engine.Store.SetInt(GameKeys.Level, Level - 1);
        engine.LoadSceneNow(0);
        engine.RunFrame(FrameTime);
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        for (var i = 0; i < 360; i++)
        {
            bot.BeforeFrame();
            engine.RunFrame(FrameTime);
        }

        var physics = PhysicsWorld.Of(engine);
        _physics = physics;
        _tree = physics.JitterWorld.DynamicTree;

        // The same live pairs, in as many slots as Jitter gives them or as the world's own sizing does.
        var slots = new PairSlots(_tree);
        slots.MoveTo(fitted ? PairSlots.SizeFor(_tree.HashSetInfo.Count) : PairSlots.JitterMinimumSlots);

        physics.Contacts.InNarrowPhase = fitted;
    }
}
