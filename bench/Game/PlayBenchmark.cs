using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;
using Engine = Platform.Engine;

namespace Bench.Game;

/// <summary>
/// Headless play of the real game as a player sees it: every shipped level played by the bot from its first
/// frame to the win panel (simulated seconds per wall second is the figure to read: the returned seconds over
/// the mean), one second of a freshly spawned group hanging with its bodies awake and the HUD live, and a scene
/// reload into the next level. Loads happen in the iteration setup, outside the timed part.
/// </summary>
/// <remarks>
/// Each level runs in a process of its own, where the runtime optimises the game's code over its first plays: with
/// three warm-up plays the measured ones still sped up from one to the next (three times over on level 1). Twenty
/// let the code settle, as it is by the time a player reaches any level but the first; a level's first play in a
/// run is timed by the headless bot run itself.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 20, iterationCount: 15, invocationCount: 1)]
public class PlayBenchmark
{
    private const float FrameTime = 1f / 60f;
    private string _folder = null!;
    private Engine _engine = null!;
    private PlayBot _bot = null!;
    private PlayBot _passiveBot = null!;
    private UIManager _ui = null!;
    private double _simulated;
    private int _plays;

    /// <summary>The shipped levels, 1-based, read from the game scene's level list so that a new level joins by itself.</summary>
    public static IEnumerable<int> Levels()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bench-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (engine, _) = GameBoot.CreateEngine(new AppFiles(folder), Logger.Null);
            engine.LoadSceneNow(0);
            var count = engine.FindFirst<LevelManager>()!.levels.Count;
            return Enumerable.Range(1, count).ToArray();
        }
        finally
        {
            DeleteFolder(folder);
        }
    }

    [ParamsSource(nameof(Levels))]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-play-" + Guid.NewGuid().ToString("N"));
        _engine = BotRunner.CreateEngine(new AppFiles(_folder), Logger.Null);
        _bot = new PlayBot(_engine, PlayBot.Goal.Win);
        _passiveBot = new PlayBot(_engine, PlayBot.Goal.Win) { Passive = true };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The bot's play differs a little from one process to the next (hashing is seeded per process), and so does
        // its time to the win: the log says what this process simulated, to divide by the mean.
        if (_plays > 0)
        {
            Console.WriteLine($"// Level {Level}: {_simulated / _plays:0.000} s simulated per play, {_plays} plays");
        }

        DeleteFolder(_folder);
    }

    [IterationSetup(Target = nameof(WholeLevelByBot))]
    public void LoadLevel()
    {
        Load();
        _bot.Reset();
    }

    /// <summary>
    /// The level from its first frame to the win panel, played through the pointer by the bot; returns the
    /// simulated seconds, to divide by the measured time for the speed against real time.
    /// </summary>
    [Benchmark]
    public float WholeLevelByBot()
    {
        var start = _engine.Clock.Time;
        for (var i = 0; i < 60 * 60 && !_ui.WinPanel.ActiveSelf; i++)
        {
            _bot.BeforeFrame();
            _engine.RunFrame(FrameTime);
        }

        var simulated = _engine.Clock.Time - start;
        _simulated += simulated;
        _plays++;
        return simulated;
    }

    [IterationSetup(Target = nameof(SteadySecondOfPlay))]
    public void SpawnGroup()
    {
        Load();

        // Half a second in: the group has dropped onto its hand and swings, every body awake.
        for (var i = 0; i < 30; i++)
        {
            _passiveBot.BeforeFrame();
            _engine.RunFrame(FrameTime);
        }
    }

    /// <summary>One second (60 frames) of play with a freshly spawned group hanging at the spawn point and the HUD live.</summary>
    [Benchmark]
    public void SteadySecondOfPlay()
    {
        for (var i = 0; i < 60; i++)
        {
            _passiveBot.BeforeFrame();
            _engine.RunFrame(FrameTime);
        }
    }

    [IterationSetup(Target = nameof(SceneReload))]
    public void ShowLevel() => Load();

    /// <summary>LevelEnd's reload: from the load request to the new level's first frame.</summary>
    [Benchmark]
    public void SceneReload()
    {
        _engine.LoadScene(0);
        _engine.RunFrame(FrameTime);
        _engine.RunFrame(FrameTime);
    }

    private void Load()
    {
        _engine.Store.SetInt(GameKeys.Level, Level - 1);
        _engine.LoadSceneNow(0);
        _engine.RunFrame(FrameTime);
        _ui = _engine.FindFirst<UIManager>()!;
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
