/*
 * Plays the same level twice, each time on a new engine, and compares the two runs as lists of
 * integers. Play returns the frame count, the throws and then seven numbers for each body, so the
 * first differing entry shows where the runs parted.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Storage;

namespace Game.Tests;

/// <summary>The headless bot's runs in one process repeat bit for bit: same throws, same time, same pose of every body.</summary>
public sealed class BotReproducibilityTests : IDisposable
{
    private readonly TemporaryFolder _folder = new("game-repro-");

    public void Dispose() => _folder.Dispose();

    public static TheoryData<int, PlayBot.Goal> Runs()
    {
        var data = new TheoryData<int, PlayBot.Goal>();
        foreach (var level in ShippedLevels.Numbers())
        {
            data.Add(level, PlayBot.Goal.Win);
        }

        data.Add(1, PlayBot.Goal.Lose);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Two_bot_runs_of_a_level_in_one_process_end_bit_for_bit_equal(int level, PlayBot.Goal goal)
    {
        // Separate folders keep the second run from reading what the first one stored.
        var first = Play(level, goal, "first");
        var second = Play(level, goal, "second");
        // Guards against two equal but nearly empty lists: with 2 values plus 7 per body, passing
        // 20 takes at least three bodies (23).
        Assert.True(first.Count > 20, $"only {first.Count} values");
        Assert.Equal(first, second);
    }

    /// <summary>Plays to the end panel and returns the frame count, throws and every body's pose as raw bits.</summary>
    private List<int> Play(int level, PlayBot.Goal goal, string name)
    {
        var engine = BotRunner.CreateEngine(new AppFiles(Path.Combine(_folder.FullPath, name)), Logger.Null);
        engine.Store.SetInt(GameKeys.Level, level - 1);
        engine.LoadSceneNow(0);
        var bot = new PlayBot(engine, goal);
        var frames = 0;
        // Stops after 5400 frames, 90 seconds of game time, if no end panel shows.
        for (; frames < 60 * 90; frames++)
        {
            var ui = engine.FindFirst<UIManager>()!;
            if (ui.WinPanel.ActiveSelf || ui.LosePanel.ActiveSelf)
            {
                break;
            }

            bot.BeforeFrame();
            engine.RunFrame(1f / 60f);
        }

        var values = new List<int> { frames, bot.Throws };
        var bodies = new List<RigidBody>();
        engine.ActiveScene.FindAll(bodies);
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            foreach (var v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Raw bits make a difference in the last place count, and tell 0 from −0.
                values.Add(BitConverter.SingleToInt32Bits(v));
            }
        }

        return values;
    }
}
