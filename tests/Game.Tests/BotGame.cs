using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Tests;

/// <summary>The real game on a headless engine of its own, played from a given level by the bot.</summary>
internal sealed class BotGame : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "game-play-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _capture = new();

    public BotGame(int level, PlayBot.Goal goal)
    {
        (Engine, _) = GameBoot.CreateEngine(new AppFiles(_folder), new Logger(_capture), 540, 960);
        Engine.Store.SetInt(GameKeys.Level, level - 1);
        Engine.LoadSceneNow(0);
        Bot = new PlayBot(Engine, goal);
    }

    public Engine Engine { get; }

    public PlayBot Bot { get; }

    public UIManager Ui => Engine.FindFirst<UIManager>()!;

    public GameManager Game => Engine.FindFirst<GameManager>()!;

    public LevelManager Levels => Engine.FindFirst<LevelManager>()!;

    /// <summary>Lets the bot play frame by frame until <paramref name="done"/> holds, for at most that many seconds of game time.</summary>
    public bool RunUntil(Func<bool> done, float seconds = 90f)
    {
        for (var i = 0; i < seconds * 60f; i++)
        {
            if (done())
            {
                return true;
            }

            Bot.BeforeFrame();
            Engine.RunFrame(1f / 60f);
        }

        return done();
    }

    /// <summary>Lets the bot press the end panel's button and runs the first frame of the scene it loads.</summary>
    public bool PressOnToNextScene()
    {
        var scene = Engine.ActiveScene;
        if (!RunUntil(() => Engine.ActiveScene != scene))
        {
            return false;
        }

        Engine.RunFrame(1f / 60f);
        return true;
    }

    /// <summary>What a failed assertion should say: the HUD, the turns and the log's warnings and errors.</summary>
    public string Describe()
    {
        var ui = Engine.FindFirst<UIManager>();
        var game = Engine.FindFirst<GameManager>();
        return $"counter {ui?.playerNumberText.text}, stars {ui?.health}, turns {game?.playerCount}; log: "
            + string.Join(" | ", _capture.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
