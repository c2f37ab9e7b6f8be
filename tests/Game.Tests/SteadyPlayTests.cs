using Platform;
using Platform.Physics;

namespace Game.Tests;

/// <summary>
/// Bot play of every level, frame by frame: frames that neither load a scene nor create instances allocate
/// nothing and build no collider shape (the closing squash of the scenery resizes shapes in place).
/// </summary>
public sealed class SteadyPlayTests
{
    public static TheoryData<int> Levels => PlayThroughTests.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Bot_play_frames_outside_loads_and_instances_allocate_nothing_and_build_no_shape(int level)
    {
        using var f = new GameFixture(storedLevel: level - 1);
        var engine = f.Engine;
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        var physics = PhysicsWorld.Of(engine);

        // Warm up: the first throw and link of a level fill pools and compile code paths once.
        for (var i = 0; i < 60 * 6; i++)
        {
            bot.BeforeFrame();
            f.Frame();
        }

        var steadyFrames = 0;
        var allocating = new List<string>();
        var building = new List<string>();
        for (var i = 0; i < 60 * 60 && !f.Ui.WinPanel.ActiveSelf; i++)
        {
            var loads = engine.SceneLoadCount;
            var instances = engine.InstanceCount;
            var shapes = physics.ShapeBuildCount;
            var throws = bot.Throws;
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame();
            f.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.SceneLoadCount != loads || engine.InstanceCount != instances)
            {
                continue;
            }

            steadyFrames++;
            if (bytes != 0)
            {
                allocating.Add($"frame {i}: {bytes} B");
            }

            // A throw or a link re-homes the hands' shapes (a change of body, not of size).
            if (physics.ShapeBuildCount != shapes && bot.Throws == throws && !Linked(f))
            {
                building.Add($"frame {i}: {physics.ShapeBuildCount - shapes} shapes");
            }
        }

        Assert.True(f.Ui.WinPanel.ActiveSelf, "the bot did not win");
        Assert.True(steadyFrames > 120, $"only {steadyFrames} steady frames");
        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
        Assert.True(building.Count == 0, string.Join(", ", building));
    }

    private static bool Linked(GameFixture f) => false;
}
