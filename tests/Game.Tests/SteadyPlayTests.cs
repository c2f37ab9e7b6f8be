using Platform.Physics;

namespace Game.Tests;

/// <summary>What steady play costs: no collider shape is built outside frames that bring objects into play, and a hanging group allocates nothing.</summary>
public sealed class SteadyPlayTests
{
    public static TheoryData<int> Levels() => ShippedLevels.Numbers();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Bot_play_builds_shapes_only_in_frames_that_load_create_throw_or_link(int level)
    {
        using var f = new GameFixture(storedLevel: level - 1);
        var engine = f.Engine;
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        var physics = PhysicsWorld.Of(engine);
        var linked = 0;
        var framesAfterWin = 0;
        var building = new List<string>();
        var resizes = physics.ShapeResizeCount;
        var lastStructural = true;

        // Past the win panel, so the scenery's closing squash (which rescales every linked character) is in it.
        for (var i = 0; i < 60 * 60 && framesAfterWin < 30; i++)
        {
            var loads = engine.SceneLoadCount;
            var created = engine.CreationCount;
            var instances = engine.InstanceCount;
            var shapes = physics.ShapeBuildCount;
            var throws = bot.Throws;
            var groups = f.Game.playerCount;
            var wasPressed = engine.Pointer.IsPressed;
            bot.BeforeFrame();
            var press = engine.Pointer.IsPressed && !wasPressed;
            f.Frame();
            framesAfterWin += framesAfterWin > 0 || f.Ui.WinPanel.ActiveSelf ? 1 : 0;

            // A press swaps in the character held by the grabbed hand (its colliders join the simulation), a throw
            // lets go of the held hand and a link hangs the hand on its surface: all of them move shapes.
            var structural = engine.SceneLoadCount != loads || engine.InstanceCount != instances || engine.CreationCount != created || press || bot.Throws != throws || f.Game.playerCount != groups;

            // Colliders that come into play join the simulation at the next physics step, which may fall in the next frame.
            if (physics.ShapeBuildCount != shapes && !structural && !lastStructural)
            {
                building.Add($"frame {i}: {physics.ShapeBuildCount - shapes} shapes");
            }

            linked += f.Game.playerCount != groups ? 1 : 0;
            lastStructural = structural;
        }

        Assert.True(framesAfterWin > 0, "the bot did not win");
        Assert.True(linked > 0);
        Assert.True(building.Count == 0, string.Join(", ", building));
        Assert.True(physics.ShapeResizeCount > resizes, "the closing squash resized no shape");
    }

    [Fact]
    public void A_group_hanging_awake_with_the_hud_live_allocates_nothing_per_frame()
    {
        using var f = new GameFixture();
        var bot = new PlayBot(f.Engine, PlayBot.Goal.Win) { Passive = true };
        var physics = PhysicsWorld.Of(f.Engine);
        for (var i = 0; i < 120; i++)
        {
            bot.BeforeFrame();
            f.Frame();
        }

        // Two seconds in, the group still swings: measured with its bodies awake, as a player sees it.
        var shapes = physics.ShapeBuildCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            bot.BeforeFrame();
            f.Frame();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(shapes, physics.ShapeBuildCount);
        Assert.Contains(f.Game.currentSelectPlayer!.GetComponentsInChildren<RigidBody>(), b => !b.IsSleeping);
    }
}
