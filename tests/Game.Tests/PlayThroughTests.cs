/*
 * Plays each level to its end through a real engine, with a bot acting before every frame. Start
 * builds an engine over a temporary folder, stores the progress that selects the level and loads
 * the scene; RunUntil then steps bot and engine together until a condition holds or simulated time
 * runs out. Each test first waits for the end panel and checks texts and stored progress, then
 * lets the bot press on until the scene is replaced. Describe supplies the failure text.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Tests;

/// <summary>The bot plays every shipped level through the pointer, once to win and once to lose.</summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "game-play-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _capture = new();

    public void Dispose()
    {
        try
        {
            // When the engine never created the folder this throws DirectoryNotFoundException,
            // which is an IOException and so is swallowed below.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_each_level_and_the_next_load_plays_the_next_template(int level)
    {
        var (engine, bot) = Start(level, PlayBot.Goal.Win);
        var levelName = engine.FindFirst<LevelManager>()!.currentLevel!.Name;
        Assert.StartsWith($"Level {level}:", levelName);

        Assert.True(RunUntil(engine, bot, () => engine.FindFirst<UIManager>()!.WinPanel.ActiveSelf), Describe(engine));
        var ui = engine.FindFirst<UIManager>()!;
        Assert.False(ui.LosePanel.ActiveSelf);
        Assert.False(ui.GameplayPanel.ActiveSelf);
        Assert.Equal($"Level {level} Completed", ui.winText.text);
        // Start stored level - 1, so the win must have raised the stored count by exactly one.
        Assert.Equal(level, engine.Store.GetInt(GameKeys.Level));
        // A miss costs a star and ends the turn without counting the group.
        var groups = engine.FindFirst<GameManager>()!.level.players.Count;
        var missed = ui.stars.Count - ui.health;
        // With three groups and one star lost, this expects "2/3".
        Assert.Equal($"{groups - missed}/{groups}", ui.playerNumberText.text);

        // The bot presses Next: the scene reloads into the following template.
        var scene = engine.ActiveScene;
        Assert.True(RunUntil(engine, bot, () => engine.ActiveScene != scene), "Next did not reload the scene");
        engine.RunFrame(1f / 60f);
        // Level 5 gives 5 % 6 + 1 = 6; level 6 would give 1 by that formula, so it takes the other
        // branch and expects 3.
        var next = level % 6 == 0 ? 3 : (level % 6) + 1; // after the sixth, the repeat level (index 2)
        Assert.StartsWith($"Level {next}:", engine.FindFirst<LevelManager>()!.currentLevel!.Name);
        Assert.Equal(level, engine.FindFirst<LevelManager>()!.levelCount);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_loses_each_level_with_three_misses_and_retry_replays_it(int level)
    {
        var (engine, bot) = Start(level, PlayBot.Goal.Lose);
        Assert.True(RunUntil(engine, bot, () => engine.FindFirst<UIManager>()!.LosePanel.ActiveSelf), Describe(engine));
        var ui = engine.FindFirst<UIManager>()!;
        // The escape is the dotless i (U+0131); the label has to match it exactly, so a plain i
        // fails here.
        Assert.Equal($"Level {level} Fa\u0131led", ui.loseText.text);
        Assert.Equal(0, ui.health);
        // A loss leaves the stored progress as Start wrote it, which is why retry loads the same
        // level.
        Assert.Equal(level - 1, engine.Store.GetInt(GameKeys.Level));
        Assert.Equal($"0/{engine.FindFirst<GameManager>()!.level.players.Count}", ui.playerNumberText.text);

        var scene = engine.ActiveScene;
        Assert.True(RunUntil(engine, bot, () => engine.ActiveScene != scene), "Retry did not reload the scene");
        engine.RunFrame(1f / 60f);
        Assert.StartsWith($"Level {level}:", engine.FindFirst<LevelManager>()!.currentLevel!.Name);
    }

    private (Engine Engine, PlayBot Bot) Start(int level, PlayBot.Goal goal)
    {
        var logger = new Logger(_capture);
        var (engine, _) = GameBoot.CreateEngine(new AppFiles(_folder), logger, 540, 960);
        // The store counts completed levels, so level 1 needs 0. It has to be written before the
        // scene loads, because loading picks the level from it.
        engine.Store.SetInt(GameKeys.Level, level - 1);
        engine.LoadSceneNow(0);
        return (engine, new PlayBot(engine, goal));
    }

    private static bool RunUntil(Engine engine, PlayBot bot, Func<bool> done, float seconds = 90f)
    {
        // The default 90 seconds allow 5400 frames. The condition is tested before each frame, so
        // one that already holds runs none, and the check after the loop covers the last frame.
        for (var i = 0; i < seconds * 60f; i++)
        {
            if (done())
            {
                return true;
            }

            bot.BeforeFrame();
            engine.RunFrame(1f / 60f);
        }

        return done();
    }

    private string Describe(Engine engine)
    {
        var ui = engine.FindFirst<UIManager>();
        var game = engine.FindFirst<GameManager>();
        return $"counter {ui?.playerNumberText.text}, stars {ui?.health}, turns {game?.playerCount}; log: "
            + string.Join(" | ", _capture.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }
}
