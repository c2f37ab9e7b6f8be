using Platform;
using Platform.Diagnostics;

namespace Game.Tests;

/// <summary>The real game on a headless engine of its own, played from a given level by the bot.</summary>
internal sealed class BotGame : IDisposable
{
    private readonly GameFixture _game;

    public BotGame(int level, PlayBot.Goal goal)
    {
        _game = new GameFixture(storedLevel: level - 1);
        Bot = new PlayBot(Engine, goal);
    }

    public Engine Engine => _game.Engine;

    public PlayBot Bot { get; }

    public UIManager Ui => _game.Ui;

    public GameManager Game => _game.Game;

    public LevelManager Levels => _game.Levels;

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
            _game.Frame();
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

        _game.Frame();
        return true;
    }

    /// <summary>What a failed assertion should say: the HUD, the turns and the log's warnings and errors.</summary>
    public string Describe()
    {
        var ui = Engine.FindFirst<UIManager>();
        var game = Engine.FindFirst<GameManager>();
        return $"counter {ui?.playerNumberText.text}, stars {ui?.health}, turns {game?.playerCount}; log: "
            + string.Join(" | ", _game.Capture.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }

    public void Dispose() => _game.Dispose();
}
