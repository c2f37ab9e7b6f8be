using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.Storage;

namespace Bench.FrameLoop;

/// <summary>
/// The pose write-back of one physics step over a hanging chain: eight characters of fourteen parts, each character
/// hung under a hand of the one above (as linked characters are), every part given its new world pose parents first
/// and every changed flag cleared afterwards, as the step's write-back does. The baseline writes the same poses to as
/// many transforms without parents, so the ratio is what the hierarchy adds.
/// </summary>
[MemoryDiagnoser]
public class TransformChainBenchmark
{
    private const int Characters = 8;
    private const int PartsPerCharacter = 13;

    private TemporaryFolder _folder = null!;
    private Engine _engine = null!;
    private Transform[] _chain = null!;
    private Transform[] _flat = null!;
    private Vector3[] _positions = null!;
    private Quaternion[] _rotations = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _folder = new TemporaryFolder("bench-chain-");
        _engine = new Engine(new EngineOptions { Files = new AppFiles(_folder.FullPath), Logger = Logger.Null });
        var chain = new List<Transform>();
        Transform? hand = null;
        for (var c = 0; c < Characters; c++)
        {
            var character = new SceneObject("character" + c).Transform;
            character.SetParent(hand, worldPositionStays: false);
            chain.Add(character);
            for (var p = 0; p < PartsPerCharacter; p++)
            {
                var part = new SceneObject("part" + p).Transform;
                part.SetParent(character, worldPositionStays: false);
                part.LocalPosition = new Vector3(p * 0.1f, -p * 0.2f, 0f);
                chain.Add(part);
            }

            // The next character hangs from this one's first part, its hand.
            hand = chain[^PartsPerCharacter];
        }

        _chain = chain.ToArray();
        _flat = new Transform[_chain.Length];
        _positions = new Vector3[_chain.Length];
        _rotations = new Quaternion[_chain.Length];
        for (var i = 0; i < _chain.Length; i++)
        {
            _flat[i] = new SceneObject("flat" + i).Transform;
            _positions[i] = _chain[i].Position;
            _rotations[i] = _chain[i].Rotation;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Dispose();

    [Benchmark(Baseline = true)]
    public void WriteBackWithoutParents() => WriteBack(_flat);

    [Benchmark]
    public void WriteBackDownTheChain() => WriteBack(_chain);

    private void WriteBack(Transform[] transforms)
    {
        // A small sway, different at every step, so every write is a change.
        var sway = new Vector3(0f, 0f, 1e-4f * (++_step & 15));
        for (var i = 0; i < transforms.Length; i++)
        {
            transforms[i].SetPositionAndRotation(_positions[i] + sway, _rotations[i]);
        }

        for (var i = 0; i < transforms.Length; i++)
        {
            transforms[i].HasChanged = false;
        }
    }
}
