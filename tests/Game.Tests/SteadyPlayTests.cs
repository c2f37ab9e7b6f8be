using Platform.Physics;

namespace Game.Tests;

/// <summary>
/// What steady play costs: no collider shape is built outside frames that bring objects into play, a hanging group
/// allocates nothing, and neither does any frame of the bot's play that brings nothing into being.
/// </summary>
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

    /// <summary>
    /// The bot plays the shipped levels in a row in one engine, pressing Next between them, as a player's session
    /// runs: first each of them once, as the warm-up, then as many again (the run goes on from the repeat level
    /// through the second to the last). The warm-up runs every path (press, drag, throw, link, miss, water, win panel,
    /// drapes, sounds, analytics, HUD) on every level for the first time, with its JIT and first-use costs, and lets
    /// pools and lists grow to their working size. In the second round every frame allocates 0 B except:
    /// <list type="bullet">
    /// <item>frames that load a scene, instantiate objects or run creation steps (the engine's load, instance and
    /// creation counts change), each with the frame after it, since the new objects' first steps and their joining
    /// the simulation may fall there;</item>
    /// <item>bytes spent building collider shapes (a collider joins the simulation: the thrown hand's link points, a
    /// variant swapped in by a grab), which make new physics objects as instancing does; they are counted apart, so
    /// everything else in those frames (the throw, the grab) is still held to 0 B;</item>
    /// <item>bytes allocated inside Jitter's own step, which are counted apart: with the warm-up they are a small
    /// residue (arrays it makes and drops when groups of bodies first touch), held here to a bound far below what
    /// first contacts cost without the warm-up.</item>
    /// </list>
    /// The bot's own work before each frame is counted too.
    /// </summary>
    [Fact]
    public void Bot_play_allocates_nothing_outside_frames_that_bring_objects_into_being()
    {
        // About a kilobyte per level remains inside Jitter's step; without the warm-up, first contacts cost some 30 KB per level.
        const long SimulatorBytesPerLevel = 4 * 1024;

        using var f = new GameFixture();
        var engine = f.Engine;
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        var physics = PhysicsWorld.Of(engine);
        var levels = ShippedLevels.Count;
        var offending = new List<string>();
        long simulatorBytes = 0;
        var measuredFrames = 0;
        var shapeFrames = 0;
        var lastStructural = true;

        for (var i = 0; i < 60 * 60 * 2 * levels && engine.SceneLoadCount <= 2 * levels; i++)
        {
            var level = (int)engine.SceneLoadCount;
            var loads = engine.SceneLoadCount;
            var instances = engine.InstanceCount;
            var created = engine.CreationCount;
            var shapes = physics.ShapeBuildCount;
            var simulator = physics.SimulatorAllocatedBytes;
            var building = physics.ShapeBuildBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame();
            f.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var inSimulator = physics.SimulatorAllocatedBytes - simulator;
            var own = bytes - inSimulator - (physics.ShapeBuildBytes - building);
            shapeFrames += physics.ShapeBuildCount != shapes ? 1 : 0;

            var structural = engine.SceneLoadCount != loads || engine.InstanceCount != instances || engine.CreationCount != created;
            if (level > levels && !structural && !lastStructural)
            {
                measuredFrames++;
                simulatorBytes += inSimulator;
                if (own != 0)
                {
                    offending.Add($"level {level} frame {i}: {own} B");
                }
            }

            lastStructural = structural;
        }

        Assert.True(engine.SceneLoadCount > 2 * levels, $"the bot did not win {2 * levels} levels in a row");
        Assert.True(measuredFrames > 400 * levels, $"only {measuredFrames} frames were measured");
        Assert.True(shapeFrames >= levels, "no throw built its link points' shapes");
        Assert.True(offending.Count == 0, $"{offending.Count} frames allocated: " + string.Join(", ", offending.Take(40)));
        Assert.True(simulatorBytes <= SimulatorBytesPerLevel * levels, $"Jitter's step allocated {simulatorBytes} B over {levels} levels");
    }
}
