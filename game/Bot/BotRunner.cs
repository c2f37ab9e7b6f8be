using Platform;
using Platform.Diagnostics;
using Platform.Physics;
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
    /// writing one line per level. Returns 0 when every level was won. With <paramref name="soundWav"/>, everything
    /// the game played is mixed into that WAV file as a player would have heard it.
    /// </summary>
    public static int RunHeadless(int levels, int startLevel, TextWriter output, PlayBot.Goal goal = PlayBot.Goal.Win, string? dataFolder = null, string? soundWav = null)
    {
        using var temporary = dataFolder is null ? new TemporaryFolder(TemporaryFolderPrefix) : null;
        var folder = dataFolder ?? temporary!.FullPath;
        var logger = new Logger(new FileLogSink(Path.Combine(folder, "bot.log")));
        var results = Play(new AppFiles(folder), logger, levels, startLevel, goal, r => output.WriteLine(BotLevelWatch.Describe(r)), soundWav);
        var allWon = results.Count == levels && results.TrueForAll(r => r.Won);
        return allWon ? 0 : 1;
    }

    /// <summary>How the names of the bot's temporary folders begin.</summary>
    public const string TemporaryFolderPrefix = "hand-in-hand-bot-";

    /// <summary>
    /// The bot's engine: the game at 540 × 960 with physics stepped on the calling thread whatever the body count,
    /// so runs in one process repeat bit for bit (a parallel step's contact order depends on thread timing).
    /// </summary>
    public static Engine CreateEngine(AppFiles files, Logger logger)
    {
        var (engine, _) = GameBoot.CreateEngine(files, logger, 540, 960);
        PhysicsWorld.Of(engine).ParallelBodyThreshold = int.MaxValue;
        return engine;
    }

    /// <summary>Plays the levels on an engine of its own and reports each result as it comes.</summary>
    public static List<LevelResult> Play(AppFiles files, Logger logger, int levels, int startLevel, PlayBot.Goal goal, Action<LevelResult>? report = null, string? soundWav = null)
    {
        var engine = CreateEngine(files, logger);
        var recording = soundWav is null ? null : engine.Services.Sound as Platform.Services.RecordingSoundEffects;
        if (recording is not null)
        {
            // The mix is of the whole run, so every play is kept.
            recording.Capacity = int.MaxValue;
        }

        try
        {
            return Play(engine, levels, startLevel, goal, report);
        }
        finally
        {
            if (recording is not null && soundWav is not null)
            {
                Platform.Audio.WavFile.Write(soundWav, recording.Mixdown(), Platform.Audio.SoundClip.DefaultSampleRate);
            }
        }
    }

    private static List<LevelResult> Play(Engine engine, int levels, int startLevel, PlayBot.Goal goal, Action<LevelResult>? report)
    {
        LevelSession.StartAt(engine, Math.Max(1, startLevel));
        engine.LoadSceneNow(0);
        var bot = new PlayBot(engine, goal);
        var watch = new BotLevelWatch(engine, bot);
        var results = new List<LevelResult>();
        const float frameTime = 1f / 60f;

        while (results.Count < levels)
        {
            if (watch.TryEnd(out var result))
            {
                Record(result);
            }
            else if (watch.SecondsInLevel > LevelTimeLimit)
            {
                Record(watch.GiveUp());
                return results;
            }

            if (results.Count == levels)
            {
                break;
            }

            bot.BeforeFrame();
            engine.RunFrame(frameTime);
        }

        return results;

        void Record(LevelResult r)
        {
            results.Add(r);
            report?.Invoke(r);
        }
    }
}
