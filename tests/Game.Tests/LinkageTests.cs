/*
 * Brings one hand of a character into contact with a tagged box and checks what becomes of the
 * turn. OpenTurn supplies a character whose turn is open, HandOf picks one of its LinkagePoints,
 * and Touch makes the contact; the tag decides the outcome. Linkage and Water count as a placed
 * group, Plane costs a star, and these three end the turn, while Untagged changes nothing. The
 * later tests hold the rule that a turn ends once: afterwards neither the other hand nor a late
 * contact of the same group may change the counts.
 */
using System.Reflection;
using Platform.Physics;
using Platform.Scene;

namespace Game.Tests;

/// <summary>What a thrown hand does on contact: link, lose a star, splash, or nothing; and a turn ends once.</summary>
public sealed class LinkageTests
{
    // The point named exactly "Left" links through the left-hand replacement; any other name through the right.
    [Theory]
    [InlineData("Left", null, true)]
    [InlineData("Right", null, false)]
    [InlineData("Left", "left", false)]
    public void A_link_replaces_the_character_by_the_named_hands_replacement(string hand, string? renamed, bool linksLeft)
    {
        using var f = new GameFixture();
        var character = f.OpenTurn();
        var group = f.Game.currentSelectPlayer!;
        var point = GameActions.HandOf(character, hand);
        var other = point.otherObj.GetComponent<LinkagePoint>()!;
        // Only the named hand meets the bar.
        Assert.True(System.Numerics.Vector3.Distance(point.Transform.Position, other.Transform.Position) > 0.4f);
        // The third case renames the point to "left" after it has been looked up and before the
        // contact. The match is case-sensitive, so the right-hand replacement is used although the
        // left hand touched.
        if (renamed is not null)
        {
            point.Name = renamed;
        }

        var medium = f.Haptics().MediumCount;
        var bar = f.Touch(point, "Linkage");

        var linked = linksLeft ? group.leftHand : group.rightHand;
        var unused = linksLeft ? group.rightHand : group.leftHand;
        Assert.True(linked.SceneObject.ActiveSelf);
        Assert.False(unused.SceneObject.ActiveSelf);
        Assert.False(character.SceneObject.ActiveSelf);
        // As a child of the bar the replacement moves with it, and its kinematic sphere keeps
        // physics from pulling it off.
        Assert.Same(bar.Transform, linked.Transform.Parent);
        Assert.True(linked.sphere.IsKinematic);
        Assert.False(point.SceneObject.ActiveSelf);
        Assert.False(other.SceneObject.ActiveSelf);

        // The replacement takes the character's pose part for part, and all of it can be linked to.
        var own = new List<Transform>();
        // The two hierarchies are compared by index, so both must list their parts in the same
        // order. Inactive objects are included because the link has already switched the character
        // off.
        var parts = new List<Transform>();
        character.Transform.GetHierarchy(own, includeInactive: true);
        linked.Transform.GetHierarchy(parts, includeInactive: true);
        Assert.Equal(own.Count, parts.Count);
        for (var i = 0; i < parts.Count; i++)
        {
            Assert.Equal("Linkage", parts[i].Tag);
            VectorAssert.Near(own[i].Position, parts[i].Position, 1e-4f);
        }

        Assert.Equal(1, f.Game.playerCount);
        Assert.Equal("1/3", f.Ui.playerNumberText.text);
        Assert.Equal(3, f.Ui.health);
        Assert.Equal(medium + 1, f.Haptics().MediumCount);
    }

    [Fact]
    public void A_contact_with_an_untagged_collider_changes_nothing()
    {
        using var f = new GameFixture();
        var character = f.OpenTurn();
        var group = f.Game.currentSelectPlayer!;
        var point = GameActions.HandOf(character, "Left");

        f.Touch(point, "Untagged");
        // 70 frames are about 1.17 s at 60 a second, longer than the second after which a finished
        // turn brings the next group. The same group still being selected therefore shows that the
        // turn never ended.
        f.Frames(70);

        Assert.False(point.done);
        Assert.True(point.SceneObject.ActiveSelf);
        Assert.True(character.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Game.playerCount);
        Assert.Equal(3, f.Ui.health);
        Assert.Equal("0/3", f.Ui.playerNumberText.text);
        Assert.Same(group, f.Game.currentSelectPlayer);
        Assert.True(f.Game.IsTurnOpenFor(character));
    }

    /// <summary>
    /// The turn is used up without a placed group: playerCount goes to 1 while the label stays at
    /// 0/3. The character leaves its group's hierarchy and both hands are switched off.
    /// </summary>
    [Fact]
    public void A_ground_contact_costs_a_star_and_ends_the_turn()
    {
        using var f = new GameFixture();
        var character = f.OpenTurn();
        var group = f.Game.currentSelectPlayer!;
        var point = GameActions.HandOf(character, "Left");

        f.Touch(point, "Plane");

        Assert.Equal(2, f.Ui.health);
        Assert.False(f.Ui.stars[2].Exists());
        Assert.True(f.Ui.stars[0].Exists() && f.Ui.stars[1].Exists());
        Assert.Equal(1, f.Game.playerCount);
        Assert.Equal("0/3", f.Ui.playerNumberText.text);
        Assert.Null(character.Transform.Parent);
        Assert.False(point.SceneObject.ActiveSelf);
        Assert.False(point.otherObj.ActiveSelf);

        // The next group comes in a second later.
        f.Seconds(1f);
        Assert.NotSame(group, f.WaitForGroup(maxFrames: 2));
    }

    /// <summary>
    /// With no particle to show, the rest of the water handling must still run: the sphere turns
    /// kinematic, the turn counts as placed, and the group's root travels to the aim point.
    /// </summary>
    [Fact]
    public void Water_without_a_splash_still_carries_the_group_to_the_aim_point_and_counts()
    {
        using var f = new GameFixture();
        f.Game.waterParticle = null;
        var character = f.OpenTurn();
        // Taken before the contact, because the selected group may be another one by the time the
        // journey is over.
        var root = f.Game.currentSelectPlayer!.Transform;
        var aim = f.Game.level.aimPos.Position;

        f.Touch(GameActions.HandOf(character, "Left"), "Water");

        Assert.True(character.sphere.IsKinematic);
        Assert.Equal(1, f.Game.playerCount);
        Assert.Equal("1/3", f.Ui.playerNumberText.text);
        Assert.Equal(3, f.Ui.health);
        f.Seconds(1.5f);
        // Still more than 0.5 away after 1.5 s and there by 2.05 s, so a jump straight to the aim
        // point fails as well as a journey that takes too long.
        Assert.True(System.Numerics.Vector3.Distance(aim, root.Position) > 0.5f);
        f.Seconds(0.55f);
        VectorAssert.Near(aim, root.Position);
    }

    // After a splash ends the turn, nothing else that hand's group touches counts.
    [Theory]
    [InlineData("Water")]
    [InlineData("Plane")]
    [InlineData("Linkage")]
    public void After_a_splash_the_other_hand_counts_for_nothing(string tag)
    {
        using var f = new GameFixture();
        var character = f.OpenTurn();
        f.Touch(GameActions.HandOf(character, "Left"), "Water");

        f.Touch(GameActions.HandOf(character, "Right"), tag);

        Assert.Equal(1, f.Game.playerCount);
        Assert.Equal("1/3", f.Ui.playerNumberText.text);
        Assert.Equal(3, f.Ui.health);
        // The level counts as played out when playerCount reaches the number of groups; a second
        // count for this turn would bring that end too early.
        Assert.False(f.Game.level.players.Count == f.Game.playerCount);
    }

    /// <summary>
    /// The first group's turn is over and the second's is open when the first group's other hand
    /// touches something. That contact must be judged by its own character, or it would use up the
    /// second group's turn.
    /// </summary>
    [Theory]
    [InlineData("Water")]
    [InlineData("Plane")]
    public void A_late_contact_of_a_finished_group_does_not_end_the_next_groups_turn(string tag)
    {
        using var f = new GameFixture();
        var first = f.OpenTurn();
        var water = f.Touch(GameActions.HandOf(first, "Left"), "Water");

        // The next group's hand would come in right where the first one splashed.
        f.Engine.Destroy(water.SceneObject);
        f.Seconds(1f);
        var second = f.OpenTurn();
        // Guards the test itself: with the same character twice, the contact below would not be a
        // late one.
        Assert.NotSame(first, second);

        f.Touch(GameActions.HandOf(first, "Right"), tag);

        Assert.True(f.Game.IsTurnOpenFor(second));
        Assert.Equal(1, f.Game.playerCount);
        Assert.Equal(3, f.Ui.health);
        Assert.Equal("1/3", f.Ui.playerNumberText.text);
    }

    /// <summary>
    /// Both hands can meet something in the same physics step, so a ground contact may arrive just
    /// after the link. It must not take a star from a turn that has already counted as placed.
    /// </summary>
    [Fact]
    public void After_a_link_the_other_hand_reaching_the_ground_costs_no_star()
    {
        using var f = new GameFixture();
        var character = f.OpenTurn();
        var point = GameActions.HandOf(character, "Left");
        f.Touch(point, "Linkage");
        Assert.Equal(1, f.Game.playerCount);

        // The link switched the other hand off, so the physics world no longer reports it; a contact
        // that was already on its way is delivered directly.
        var ground = GameActions.PlaceBox(point.Transform.Position, "Plane");
        var otherHand = point.otherObj.GetComponent<LinkagePoint>()!;
        DeliverTriggerEnter(otherHand, ground);
        // Two more frames give any delayed effect of the contact time to show before the counts
        // are read.
        f.Frames(2);

        Assert.Equal(3, f.Ui.health);
        Assert.True(f.Ui.stars[2].Exists());
        Assert.Equal(1, f.Game.playerCount);
        Assert.Equal("1/3", f.Ui.playerNumberText.text);
    }

    /// <summary>
    /// Calls the non-public handler by reflection, past the physics world. The method is found by
    /// name, so renaming OnTriggerEnter still compiles but makes GetMethod return null and the test
    /// fail with a null reference. An exception thrown inside the handler arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static void DeliverTriggerEnter(LinkagePoint point, Collider other) =>
        typeof(LinkagePoint)
            .GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(point, [other]);
}
