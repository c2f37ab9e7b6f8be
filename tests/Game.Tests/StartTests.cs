using Quillon;

namespace Game.Tests;

/// <summary>How a level starts: the first group at the spawn point, one variant shown, the touch handlers subscribed once.</summary>
public sealed class StartTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_first_group_comes_in_at_the_spawn_point_showing_only_its_second_variant(int stored)
    {
        using var f = new GameFixture(storedLevel: stored);
        var group = f.WaitForGroup();

        Assert.Equal(f.Game.level.spawnPos.Position, group.Transform.Position);
        Assert.Equal(0, f.Game.playerCount);
        Assert.Equal("Idle", group.state);
        Assert.Null(group.currentPlayer);
        for (var i = 0; i < group.characters.Length; i++)
        {
            Assert.Equal(i == 1, group.characters[i].character.SceneObject.ActiveSelf);
        }

        Assert.Equal(60, f.Engine.Clock.TargetFrameRate);
    }

    [Fact]
    public void Later_groups_do_not_add_touch_handlers()
    {
        using var f = new GameFixture();
        var panel = f.Engine.FindFirst<InputPanel>()!;
        var first = f.WaitForGroup();
        AssertSubscribedOnce(panel);

        // Two turns end; each brings the next group in and subscribes again.
        BringNextGroup(f, first);
        var third = BringNextGroup(f, f.Game.currentSelectPlayer!);
        Assert.Equal(2, f.Game.playerCount);
        AssertSubscribedOnce(panel);

        // One touch on the third group runs the grab once: one light impulse, not three.
        var before = f.Haptics().LightCount;
        f.Grab(1);
        Assert.Equal(before + 1, f.Haptics().LightCount);
        Assert.Equal("Catch", third.state);
    }

    private static SelectPlayer BringNextGroup(GameFixture f, SelectPlayer current)
    {
        // The finished group is put out of the way, as a thrown group would be.
        current.SceneObject.SetActive(false);
        f.Game.StopPlayer();
        f.Frame();
        var next = f.WaitForGroup();
        Assert.NotSame(current, next);
        return next;
    }

    private static void AssertSubscribedOnce(InputPanel panel)
    {
        Assert.Equal(1, panel.OnPointerDownEvent.ListenerCount);
        Assert.Equal(1, panel.OnDragDelta.ListenerCount);
        Assert.Equal(1, panel.OnPointerUpEvent.ListenerCount);
    }
}
