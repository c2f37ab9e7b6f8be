using System.Numerics;
using Platform.Data;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests;

/// <summary>
/// The parts the later levels are made of, on every shipped level that has them: link surfaces that an
/// animation moves, walls across the flight, perches high above the spawn. The levels are found by their
/// parts, so a new level that uses one is tested too.
/// </summary>
public sealed class LevelPartTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.WithMovingSurface), MemberType = typeof(ShippedLevels))]
    public void A_moving_link_surface_carries_its_body_and_the_character_that_links_to_it(int level)
    {
        using var f = new GameFixture(storedLevel: level - 1);
        var character = f.OpenTurn();
        var group = f.Game.currentSelectPlayer!;
        var body = ShippedLevels.MovingSurface(f.Game.level)!;
        var surface = body.Transform;
        var before = surface.Position;
        f.Seconds(0.5f);
        Assert.True(Vector3.Distance(before, surface.Position) > 0.1f, $"The surface stayed at {before}.");

        // The animation poses the surface after the frame's physics, so the body is where the surface was drawn last frame.
        var drawn = surface.Position;
        f.Frame();
        VectorAssert.Near(drawn, body.Position);

        // The held hand put where the surface is drawn links there, and the linked character rides along.
        character.sphere.Transform.Position = surface.Position;
        f.Frame();
        Assert.Equal(1, f.Game.playerCount);
        Assert.Equal(3, f.Ui.health);
        var linked = group.rightHand;
        Assert.Same(surface, linked.Transform.Parent);
        var hand = surface.InverseTransformPoint(linked.sphere.Position);
        var at = surface.Position;
        f.Seconds(0.5f);
        Assert.True(Vector3.Distance(at, surface.Position) > 0.1f, "The surface stopped after the link.");

        // Within the frame by which the body trails the drawn surface.
        VectorAssert.Near(surface.TransformPoint(hand), linked.sphere.Position, 0.06f);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.WithMovingSurface), MemberType = typeof(ShippedLevels))]
    public void The_bot_foresees_where_a_moving_aim_point_will_be_after_watching_it_for_one_round(int level)
    {
        // At the fixed frame rate of the headless runs, and at a fast window's, whose frames would fill a record
        // kept per frame before it held a whole round.
        foreach (var framesPerSecond in new[] { 60, 480 })
        {
            using var f = new GameFixture(storedLevel: level - 1);
            var tracker = new TargetTracker();
            void Run(float seconds)
            {
                for (var i = 0; i < MathF.Round(seconds * framesPerSecond); i++)
                {
                    f.Engine.RunFrame(1f / framesPerSecond);
                    tracker.Observe(f.Game.level, f.Engine.Clock.Time);
                }
            }

            Run(1f / framesPerSecond);
            Assert.True(tracker.IsMoving);
            Assert.False(tracker.TryPredict(f.Engine.Clock.Time, 1f, out _));

            Run(tracker.Period + 0.5f);
            foreach (var ahead in new[] { 0.4f, 1.2f })
            {
                Assert.True(tracker.TryPredict(f.Engine.Clock.Time, ahead, out var predicted), $"No foresight at {framesPerSecond} frames a second.");
                Run(ahead);
                VectorAssert.Near(f.Game.level.aimPos.Position, predicted, 0.02f);
            }
        }
    }

    [Fact]
    public void A_still_aim_point_is_foreseen_where_it_is()
    {
        using var f = new GameFixture();
        var tracker = new TargetTracker();
        f.Frame();
        tracker.Observe(f.Game.level, f.Engine.Clock.Time);

        Assert.False(tracker.IsMoving);
        Assert.True(tracker.TryPredict(f.Engine.Clock.Time, 1f, out var predicted));
        Assert.Equal(f.Game.level.aimPos.Position, predicted);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.WithWall), MemberType = typeof(ShippedLevels))]
    public void A_throw_too_weak_to_clear_the_wall_ends_on_the_wall_and_costs_a_star(int level)
    {
        using var f = new GameFixture(storedLevel: level - 1);
        var wall = ShippedLevels.Wall(f.Game.level)!;
        var character = ThrowForwards(f, pixelsPerFrame: 1f);

        Assert.True(RunUntil(f, () => f.Ui.health < 3), "The weak throw cost no star.");
        var reach = wall.Bounds.Encapsulate(wall.Bounds.Min - new Vector3(0.6f)).Encapsulate(wall.Bounds.Max + new Vector3(0.6f));
        Assert.True(
            character.links.Exists(hand => reach.Contains(hand.Transform.Position)),
            $"Neither hand is at the wall {wall.Name} {wall.Bounds}: {character.links[0].Transform.Position}, {character.links[1].Transform.Position}.");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.WithPerch), MemberType = typeof(ShippedLevels))]
    public void A_perch_is_met_high_in_a_full_throw_and_a_weak_throw_passes_under_it(int level)
    {
        using (var f = new GameFixture(storedLevel: level - 1))
        {
            var perch = ShippedLevels.Perch(f.Game.level)!;
            var group = f.WaitForGroup();
            var character = ThrowForwards(f, pixelsPerFrame: 1f);

            // The turn ends below the perch: on the ground, or in the water where there is some.
            Assert.True(RunUntil(f, () => f.Ui.health < 3 || f.Game.playerCount > 0), "The weak throw never came down.");
            Assert.All(character.links, hand => Assert.True(hand.Transform.Position.Y < perch.Bounds.Min.Y, $"A hand came down at {hand.Transform.Position}."));
            Assert.NotSame(perch.Transform, group.leftHand.Transform.Parent);
            Assert.NotSame(perch.Transform, group.rightHand.Transform.Parent);
        }

        using var play = new BotGame(level, PlayBot.Goal.Win);
        Assert.True(play.RunUntil(() => play.Game.currentSelectPlayer.Exists()));
        var first = play.Game.currentSelectPlayer!;
        var high = ShippedLevels.Perch(play.Game.level)!.Transform;
        Assert.True(play.RunUntil(() => play.Game.playerCount > 0, 20f), play.Describe());
        Assert.Equal(3, play.Ui.health);
        Assert.True(high == first.leftHand.Transform.Parent || high == first.rightHand.Transform.Parent, "The full throw did not link to the perch.");
    }

    [Fact]
    public void Each_kind_of_part_is_found_in_two_levels_or_more()
    {
        // The theories above take their levels from these lists: a part the search stops finding would leave them empty.
        Assert.True(ShippedLevels.WithMovingSurface().Count<object[]>() >= 2, "Fewer than two levels move their link surface.");
        Assert.True(ShippedLevels.WithWall().Count<object[]>() >= 2, "Fewer than two levels have a wall to throw over.");
        Assert.True(ShippedLevels.WithPerch().Count<object[]>() >= 2, "Fewer than two levels have a perch.");
    }

    [Fact]
    public void No_two_levels_share_a_sky_and_a_ground()
    {
        var library = new AssetLibrary(GameBoot.FindAssetsFolder(), GameBoot.CreateRegistry());
        var looks = new HashSet<(Color, Color, Color)>();
        foreach (var file in ShippedLevels.Files)
        {
            var root = library.LoadTemplate(file);
            var sky = root.GetComponent<Level>()!.skybox!;
            var ground = root.Transform.Find("Scenery/Ground")!.SceneObject.GetComponent<MeshRenderer>()!.materials[0];
            Assert.True(looks.Add((sky.GetColor("_TopColor"), sky.GetColor("_BottomColor"), ground.GetColor("_Color"))), $"{root.Name} looks like an earlier level.");
        }
    }

    /// <summary>Grabs the shown character and drags it straight up the screen for ten frames, then lets go.</summary>
    private static Player ThrowForwards(GameFixture f, float pixelsPerFrame)
    {
        f.WaitForGroup();
        f.Frames(10);
        f.Grab(1);
        var pointer = f.Engine.Pointer;
        for (var i = 0; i < 10; i++)
        {
            pointer.Position += new Vector2(0f, pixelsPerFrame);
            f.Frame();
        }

        f.Release();
        var character = f.Game.currentSelectPlayer!.currentPlayer!;
        Assert.Equal("Throw", f.Game.currentSelectPlayer.state);
        return character;
    }

    private static bool RunUntil(GameFixture f, Func<bool> done, float seconds = 4f)
    {
        for (var i = 0; i < seconds * 60f && !done(); i++)
        {
            f.Frame();
        }

        return done();
    }
}
