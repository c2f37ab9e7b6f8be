/*
 * Builds a headless engine around a fresh temporary folder, optionally stores a level and loads
 * scene 0, then lets tests advance time by hand in steps of 1/60 second. Dispose deletes the
 * folder.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Tests;

/// <summary>The real game scene on a headless engine with its own data folder and a captured log.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int storedLevel = 0, int width = 540, int height = 960, bool load = true)
    {
        // A new Guid per fixture keeps saved data apart when test classes run side by side.
        Folder = Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        Logger = new Logger(Capture);
        Files = new AppFiles(Folder);
        (Engine, _) = GameBoot.CreateEngine(Files, Logger, width, height);
        if (storedLevel != 0)
        {
            // The level must be stored before the scene loads to count for that load; 0 leaves the
            // key absent.
            Engine.Store.SetInt(GameKeys.Level, storedLevel);
        }

        // With load false the caller can still set things up, such as a bot, before loading the
        // scene itself.
        if (load)
        {
            Engine.LoadSceneNow(0);
        }
    }

    public string Folder { get; }

    public AppFiles Files { get; }

    public Logger Logger { get; }

    public LogCapture Capture { get; } = new();

    public Engine Engine { get; }

    /// <summary>
    /// Searched anew on each use, so after a reload it yields the new scene's manager.
    /// </summary>
    public GameManager Game => Engine.FindFirst<GameManager>()!;

    public UIManager Ui => Engine.FindFirst<UIManager>()!;

    public LevelManager Levels => Engine.FindFirst<LevelManager>()!;

    public void Frame() => Engine.RunFrame(1f / 60f);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.51 s is 30.6 frames and runs 31.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
