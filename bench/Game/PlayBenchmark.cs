using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Bench.Game;

/// <summary>
/// Headless play of the real game: a whole level played by the bot (simulated seconds per wall
/// second is the figure to read), steady frames of play, and a scene reload into the next level.
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmark
{
    private const float FrameTime = 1f / 60f;
    private string _folder = null!;
    private Engine _steady = null!;
    private Engine _reload = null!;
    private PlayBot _steadyBot = null!;
    private Engine _level = null!;
    private PlayBot _levelBot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-play-" + Guid.NewGuid().ToString("N"));
        (_steady, _) = GameBoot.CreateEngine(new AppFiles(Path.Combine(_folder, "steady")), Logger.Null);
        _steady.LoadSceneNow(0);
        _steadyBot = new PlayBot(_steady, PlayBot.Goal.Win) { Passive = true };
        for (var i = 0; i < 120; i++)
        {
            _steady.RunFrame(FrameTime);
        }

        (_level, _) = GameBoot.CreateEngine(new AppFiles(Path.Combine(_folder, "level")), Logger.Null);
        _level.LoadSceneNow(0);
        _levelBot = new PlayBot(_level, PlayBot.Goal.Win);

        (_reload, _) = GameBoot.CreateEngine(new AppFiles(Path.Combine(_folder, "reload")), Logger.Null);
        _reload.LoadSceneNow(0);
        _reload.RunFrame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Level 1 from its scene load to the win panel, played through the pointer by the bot; returns the
    /// simulated seconds (about 8.4), to divide by the measured time for the speed against real time.
    /// </summary>
    [Benchmark]
    public float WholeLevelByBot()
    {
        _level.Store.SetInt(GameKeys.Level, 0);
        _levelBot.Reset();
        _level.LoadScene(0);
        _level.RunFrame(FrameTime);
        var start = _level.Clock.Time;
        var ui = _level.FindFirst<UIManager>()!;
        for (var i = 0; i < 60 * 60 && !ui.WinPanel.ActiveSelf; i++)
        {
            _levelBot.BeforeFrame();
            _level.RunFrame(FrameTime);
        }

        return _level.Clock.Time - start;
    }

    /// <summary>One second (60 frames) of play with a group hanging at the spawn point and the HUD live.</summary>
    [Benchmark]
    public void SteadySecondOfPlay()
    {
        for (var i = 0; i < 60; i++)
        {
            _steadyBot.BeforeFrame();
            _steady.RunFrame(FrameTime);
        }
    }

    /// <summary>LevelEnd's reload: from the load request to the new level's first frame.</summary>
    [Benchmark]
    public void SceneReload()
    {
        _reload.LoadScene(0);
        _reload.RunFrame(FrameTime);
        _reload.RunFrame(FrameTime);
    }
}
