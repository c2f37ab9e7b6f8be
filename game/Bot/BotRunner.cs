using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;

/// <summary>Plays levels in a row with the <see cref="PlayBot"/>, without a window, as fast as the machine allows.</summary>
public static class BotRunner
{
    /// <summary>The longest a level may take, in simulated seconds, before the run gives up on it.</summary>
    public const float LevelTimeLimit = 120f;

    /// <summary>One level's result.</summary>
    public readonly record struct LevelResult(int Level, bool Won, float Seconds, int Throws);

    /// <summary>
    /// Plays <paramref name="levels"/> levels starting at level <paramref name="startLevel"/> (1-based),
    /// writing one line per level. Returns 0 when every level was won.
    /// </summary>
    public static int RunHeadless(int levels, int startLevel, TextWriter output, PlayBot.Goal goal = PlayBot.Goal.Win, string? dataFolder = null)
    {
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "hand-in-hand-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var logger = new Logger(new FileLogSink(Path.Combine(folder, "bot.log")));
            var results = Play(new AppFiles(folder), logger, levels, startLevel, goal, r =>
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Level {r.Level}: {(r.Won ? "won" : "lost")} in {r.Seconds:0.0} s ({r.Throws} throws)")));
            var allWon = results.Count == levels && results.TrueForAll(r => r.Won);
            return allWon ? 0 : 1;
        }
        finally
        {
            if (dataFolder is null)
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
    }

    /// <summary>Plays the levels on an engine of its own and reports each result as it comes.</summary>
    public static List<LevelResult> Play(AppFiles files, Logger logger, int levels, int startLevel, PlayBot.Goal goal, Action<LevelResult>? report = null)
    {
        var (engine, _) = GameBoot.CreateEngine(files, logger, 540, 960);
        engine.Store.SetInt(GameKeys.Level, Math.Max(0, startLevel - 1));
        engine.LoadSceneNow(0);
        var bot = new PlayBot(engine, goal);
        var results = new List<LevelResult>();
        const float frameTime = 1f / 60f;

        while (results.Count < levels)
        {
            var scene = engine.ActiveScene;
            var levelNumber = (engine.FindFirst<LevelManager>()?.levelCount ?? 0) + 1;
            var start = engine.Clock.Time;
            var throwsBefore = bot.Throws;
            bool? won = null;
            while (engine.ActiveScene == scene)
            {
                var ui = engine.FindFirst<UIManager>();
                if (won is null && ui is not null && (ui.WinPanel.ActiveSelf || ui.LosePanel.ActiveSelf))
                {
                    won = ui.WinPanel.ActiveSelf;
                    var result = new LevelResult(levelNumber, won.Value, engine.Clock.Time - start, bot.Throws - throwsBefore);
                    results.Add(result);
                    report?.Invoke(result);
                    if (results.Count == levels)
                    {
                        return results;
                    }
                }

                if (engine.Clock.Time - start > LevelTimeLimit)
                {
                    var result = new LevelResult(levelNumber, false, engine.Clock.Time - start, bot.Throws - throwsBefore);
                    results.Add(result);
                    report?.Invoke(result);
                    return results;
                }

                bot.BeforeFrame();
                engine.RunFrame(frameTime);
            }
        }

        return results;
    }
}
