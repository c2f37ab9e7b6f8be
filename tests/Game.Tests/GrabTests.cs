/*
 * Presses screen points in the running game and checks which of a group's two entries becomes the
 * selected character. Before any touch entry 1 is shown, entry 0 is hidden and the state is
 * "Idle"; a successful grab sets currentPlayer and currentRigidbody and moves the state to
 * "Catch". The negative tests first prove by raycast what the touch will meet, then use
 * AssertUntouched to compare against counts taken before the press.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests;

/// <summary>A touch on a limb selects the variant whose entry lists it; other touches change nothing.</summary>
public sealed class GrabTests
{
    [Fact]
    public void A_touch_on_a_limb_of_the_first_entry_selects_and_shows_its_character()
    {
        using var f = new GameFixture();
        var group = f.WaitForGroup();
        // Read before the grab, so the check below counts just the one light vibration the grab
        // adds.
        var before = f.Haptics().LightCount;

        // Entry 0's character is hidden at this point, so the press must land on a body that is
        // visible now; selecting it then swaps which of the two is shown.
        f.Grab(0);

        var entry0 = group.characters[0].character;
        Assert.Same(entry0, group.currentPlayer);
        Assert.Contains(group.currentRigidbody!, group.characters[0].rigidbodies);
        Assert.True(entry0.SceneObject.ActiveSelf);
        Assert.False(group.characters[1].character.SceneObject.ActiveSelf);
        Assert.Equal("Catch", group.state);
        Assert.Equal(before + 1, f.Haptics().LightCount);
    }

    [Fact]
    public void A_touch_on_a_limb_of_the_shown_entry_keeps_it_shown()
    {
        using var f = new GameFixture();
        var group = f.WaitForGroup();

        f.Grab(1);

        Assert.Same(group.characters[1].character, group.currentPlayer);
        Assert.True(group.characters[1].character.SceneObject.ActiveSelf);
        Assert.False(group.characters[0].character.SceneObject.ActiveSelf);
        Assert.Equal("Catch", group.state);
    }

    [Fact]
    public void A_touch_on_a_body_of_no_entry_before_any_selection_changes_nothing()
    {
        using var f = new GameFixture();
        var group = f.WaitForGroup();

        // A loose crate between the camera and the sky, away from the group.
        var crate = GameActions.PlaceBox(new Vector3(-2f, 6f, 2f), "Untagged", 0.6f);
        // Kinematic, so that gravity does not pull the crate away from the point worked out below.
        crate.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        // A new collider takes part from the next physics step, so without this frame the ray
        // would miss the crate. The counts are taken afterwards.
        f.Frame();
        var routines = f.Engine.Routines.RunningCount;
        var haptics = f.Haptics().LightCount;

        var point = GameActions.ScreenPointOf(crate.Transform.Position);
        // Without this check the test could pass for the wrong reason, by touching empty space.
        Assert.Same(crate, FirstHit(f, point));
        f.PressAt(point);
        // The finger stays down for three more frames, so a late reaction would show as well.
        f.Frames(3);

        AssertUntouched(f, group, routines, haptics);
    }

    [Fact]
    public void A_touch_that_meets_nothing_changes_nothing()
    {
        using var f = new GameFixture();
        var group = f.WaitForGroup();
        var routines = f.Engine.Routines.RunningCount;
        var haptics = f.Haptics().LightCount;

        // High in the sky, left of the centre: no collider there, no control either.
        var point = new Vector2(100f, 700f);
        Assert.Null(FirstHit(f, point));
        f.PressAt(point);
        f.Frames(3);

        AssertUntouched(f, group, routines, haptics);
    }

    /// <summary>
    /// Gives the nearest collider under a screen point within 100 world units, or null when the ray
    /// meets none.
    /// </summary>
    private static Collider? FirstHit(GameFixture f, Vector2 screen) =>
        PhysicsWorld.Of(f.Engine).Raycast(Camera.Main!.ScreenPointToRay(screen), 100f, out var hit) ? hit.Collider : null;

    private static void AssertUntouched(GameFixture f, SelectPlayer group, int routines, int haptics)
    {
        Assert.Equal("Idle", group.state);
        Assert.Null(group.currentPlayer);
        Assert.Null(group.currentRigidbody);
        Assert.False(group.characters[0].character.SceneObject.ActiveSelf);
        Assert.True(group.characters[1].character.SceneObject.ActiveSelf);
        Assert.Equal(haptics, f.Haptics().LightCount);
        // A routine started by the touch and still running would raise this count, even if no
        // visible state had changed.
        Assert.Equal(routines, f.Engine.Routines.RunningCount);
    }
}
