using System.Globalization;
using Platform;

/// <summary>
/// Follows a bot's play level by level, for the headless run and the window alike: the level's number when its
/// scene began, and its result in the frame its end panel first shows.
/// </summary>
public sealed class BotLevelWatch
{
    private readonly Engine _engine;
    private readonly PlayBot _bot;
    private readonly SceneLookup<UIManager> _ui;
    private Platform.Scene.Scene? _scene;
    private int _level;
    private float _start;
    private int _throwsBefore;
    private bool _ended;

    public BotLevelWatch(Engine engine, PlayBot bot)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _bot = bot ?? throw new ArgumentNullException(nameof(bot));
        _ui = new SceneLookup<UIManager>(engine);
    }

    /// <summary>Simulated seconds since the level being played began.</summary>
    public float SecondsInLevel => _engine.Clock.Time - _start;

    /// <summary>One level's result as the run prints it.</summary>
    public static string Describe(BotRunner.LevelResult result) =>
        string.Create(CultureInfo.InvariantCulture, $"Level {result.Level}: {(result.Won ? "won" : "lost")} in {result.Seconds:0.0} s ({result.Throws} throws)");

    /// <summary>Call before each frame; true, with the result, in the first frame a level's end panel shows.</summary>
    public bool TryEnd(out BotRunner.LevelResult result)
    {
        if (_engine.ActiveScene != _scene)
        {
            // A new scene is the next level (or a replay).
            _scene = _engine.ActiveScene;
            _level = (_engine.FindFirst<LevelManager>()?.levelCount ?? 0) + 1;
            _start = _engine.Clock.Time;
            _throwsBefore = _bot.Throws;
            _ended = false;
        }

        var ui = _ui.Get();
        if (!_ended && ui is not null && (ui.WinPanel.ActiveSelf || ui.LosePanel.ActiveSelf))
        {
            _ended = true;
            result = Result(ui.WinPanel.ActiveSelf);
            return true;
        }

        result = default;
        return false;
    }

    /// <summary>The level being played, given up as lost.</summary>
    public BotRunner.LevelResult GiveUp()
    {
        _ended = true;
        return Result(false);
    }

    private BotRunner.LevelResult Result(bool won) => new(_level, won, SecondsInLevel, _bot.Throws - _throwsBefore);
}
