/*
 * Checks the transform hierarchy: how local and world poses are composed, how Euler angles map to
 * quaternions, how the tree is listed and when HasChanged is set. Each test builds its own small
 * tree of scene objects on a fresh engine fixture. Geometric results are compared through Near
 * with a tolerance, while tests about unchanged or equivalent writes compare exactly. The change
 * tests clear HasChanged just before the write they examine, because building and reparenting the
 * tree may already have set it.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The distance must be strictly below the tolerance, and a NaN component fails too because the
    /// comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_rotation_scale_and_position()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0); // +z turns to +x
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then shifted by the
        // parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // The reverse path: the offset from the parent is (0, 4, 0), the turn about y leaves it
        // alone, and dividing by the scale of 2 gives a local (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 1, 1);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), a.Position);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(1, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), b.LocalPosition);
        // The local (1, 0, 0) turned by 90 degrees about z becomes (0, 1, 0), and adding the
        // parent's (5, 0, 0) gives (5, 1, 0).
        Near(new Vector3(5, 1, 0), b.Position);

        // b already hangs under parent, so this call would close a loop in the tree and has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    [InlineData(350, 10, 170)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        // Quaternions are compared and not angles, since several angle triples describe one
        // rotation: 350 degrees about x may well come back as -10.
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // q and -q are the same rotation, so the sign of the dot product is dropped; a value near
        // 1 means the two agree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = EulerMath.FromEuler(90, 90, 90);
        // In a quaternion product the right-hand factor acts first, so this reads z, then x, then
        // y.
        var expected = EulerMath.FromEuler(0, 90, 0) * EulerMath.FromEuler(90, 0, 0) * EulerMath.FromEuler(0, 0, 90);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);
        // About y by +90 turns forward (+z) to the right (+x).
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, 90, 0)));
    }

    [Fact]
    public void The_hierarchy_listing_is_depth_first_and_leaves_out_hidden_objects()
    {
        var root = new SceneObject("root").Transform;
        // Attaches each new object as the last step, so siblings stand in the order of the calls
        // below, which is the order the listing is compared with.
        Transform Make(string name, Transform parent)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            return t;
        }

        var a = Make("a", root);
        Make("a1", a);
        var hidden = Make("hidden", root);
        Make("under-hidden", hidden);
        var b = Make("b", root);
        Make("b1", b);
        // Only this object is switched off. The one below it keeps its own active flag and drops
        // out of the first listing because its parent does.
        hidden.SceneObject.SetActive(false);

        var list = new List<Transform>();
        root.GetHierarchy(list);
        Assert.Equal(new[] { "root", "a", "a1", "b", "b1" }, list.Select(t => t.Name));
        // The list still holds the five entries of the first call, so the exact match with seven
        // names also shows that GetHierarchy replaces the contents and does not append.
        root.GetHierarchy(list, includeInactive: true);
        Assert.Equal(new[] { "root", "a", "a1", "hidden", "under-hidden", "b", "b1" }, list.Select(t => t.Name));
    }

    [Fact]
    public void Moving_a_parent_marks_children_changed()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        // Cleared after parenting, so that a set flag can only come from the parent's move.
        child.HasChanged = false;
        parent.Position = new Vector3(0, 1, 0);
        Assert.True(child.HasChanged);
        Near(new Vector3(0, 1, 0), child.Position);
    }

    /// <summary>
    /// The second value says whether the write must set HasChanged, on the parent and on its child
    /// alike.
    /// </summary>
    public static TheoryData<string, bool> LocalWrites => new()
    {
        { "same position", false },
        { "same rotation", false },
        { "same scale", false },
        { "same pose", false },
        { "rotation read back", false },
        { "moved position", true },
        { "turned rotation", true },
        { "grown scale", true },
        { "pose with one value moved", true },
        { "position with the sign of a zero flipped", true },
    };

    [Theory]
    [MemberData(nameof(LocalWrites))]
    public void Writing_the_local_pose_already_held_flags_nothing_as_moved(string write, bool moves)
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        // Y is zero so that one row can flip only its sign and another can add a tiny step without
        // losing it to rounding.
        var position = new Vector3(1, 0, 2);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var scale = new Vector3(0.925f, 0.925f, 0.925f);
        parent.SetLocalPose(position, rotation, scale);
        // Kept for an exact comparison: a write that changes nothing must leave the child's world
        // position the same to the last digit.
        var worldBefore = child.Position;
        parent.HasChanged = false;
        child.HasChanged = false;

        switch (write)
        {
            case "same position": parent.LocalPosition = position; break;
            case "same rotation": parent.LocalRotation = rotation; break;
            case "same scale": parent.LocalScale = scale; break;
            case "same pose": parent.SetLocalPose(position, rotation, scale); break;
            // The getter's own result goes back in, so it has to count as the value already held.
            case "rotation read back": parent.LocalRotation = parent.LocalRotation; break;
            // One millionth is far below the tolerance of Near, yet it must count as a move, so
            // the check for "same" cannot allow any slack of that size.
            case "moved position": parent.LocalPosition = position + new Vector3(0, 1e-6f, 0); break;
            case "turned rotation": parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.11f); break;
            case "grown scale": parent.LocalScale = new Vector3(0.9333f, 0.925f, 0.925f); break;
            case "pose with one value moved": parent.SetLocalPose(position, rotation, scale with { Z = 1f }); break;
            // 0f == -0f is true for floats, so a check by plain equality would miss this write,
            // and the row expects it to be flagged.
            case "position with the sign of a zero flipped": parent.LocalPosition = position with { Y = -0f }; break;
            default: throw new ArgumentOutOfRangeException(nameof(write), write, null);
        }

        Assert.Equal(moves, parent.HasChanged);
        Assert.Equal(moves, child.HasChanged);
        if (!moves)
        {
            Assert.Equal(worldBefore, child.Position);
        }
    }
    // A chain of four, moved at the top once so that the whole chain is marked, then one of these
    // between that move and a second one; after the second move every link must be flagged and must
    // follow, whatever the step in between cleared or brought up to date.
    public static TheoryData<string> StepsBetweenTwoMoves => new()
    {
        "nothing",
        "the bottom's changed flag cleared",
        "a middle link's changed flag cleared",
        "every changed flag cleared, bottom first",
        "every changed flag cleared, top first",
        "the bottom's world pose read",
        "a middle link's world pose read",
        "the bottom read, then its flag cleared",
        "a new link hung under the bottom",
        "the bottom moved to another parent and back",
    };

    [Theory]
    [MemberData(nameof(StepsBetweenTwoMoves))]
    public void Every_link_below_a_moved_transform_follows_it_and_is_flagged_changed(string between)
    {
        var chain = new Transform[4];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = new SceneObject("link" + i).Transform;
            if (i > 0)
            {
                chain[i].SetParent(chain[i - 1], worldPositionStays: false);
                // Each link sits one unit below the one before it, so link i is always expected i
                // units under the top.
                chain[i].LocalPosition = new Vector3(0, -1, 0);
            }
        }

        // World positions become (1, -i, 0), and the whole chain is marked for the first time.
        chain[0].Position = new Vector3(1, 0, 0);
        var other = new SceneObject("other").Transform;
        switch (between)
        {
            case "nothing": break;
            case "the bottom's changed flag cleared": chain[3].HasChanged = false; break;
            case "a middle link's changed flag cleared": chain[1].HasChanged = false; break;
            case "every changed flag cleared, bottom first":
                // Clearing bottom first and top first pass through different mixes of set and
                // cleared flags, and neither may cut a later move off from the lower links.
                for (var i = chain.Length - 1; i >= 0; i--)
                {
                    chain[i].HasChanged = false;
                }

                break;
            case "every changed flag cleared, top first":
                foreach (var t in chain)
                {
                    t.HasChanged = false;
                }

                break;
            // Read only for whatever effect it has on the stored world pose; the value itself is
            // dropped.
            case "the bottom's world pose read": _ = chain[3].Position; break;
            case "a middle link's world pose read": _ = chain[1].Position; break;
            case "the bottom read, then its flag cleared":
                _ = chain[3].Position;
                chain[3].HasChanged = false;
                break;
            case "a new link hung under the bottom":
                // The new link is read and cleared before and after it is hung up, so it enters
                // the next step up to date while this case never clears the flags of the links
                // above it.
                var extra = new SceneObject("extra").Transform;
                _ = extra.Position;
                extra.HasChanged = false;
                extra.SetParent(chain[3], worldPositionStays: false);
                extra.LocalPosition = new Vector3(0, -1, 0);
                _ = extra.Position;
                extra.HasChanged = false;
                break;
            case "the bottom moved to another parent and back":
                // The local (0, -1, 0) is kept both ways, so the link ends one unit below chain[2]
                // again, after its pose was read under another parent.
                chain[3].SetParent(other, worldPositionStays: false);
                _ = chain[3].Position;
                chain[3].HasChanged = false;
                chain[3].SetParent(chain[2], worldPositionStays: false);
                break;
            // A row without a matching case fails here instead of passing as if it were "nothing".
            default: throw new ArgumentOutOfRangeException(nameof(between), between, null);
        }

        // Only the flags the second move sets count; the world poses are left as they are.
        var all = new List<Transform>();
        // Every link has at most one child, so the depth-first index equals the depth. The list
        // has four entries, or five when the extra link was added.
        chain[0].GetHierarchy(all);
        foreach (var t in all)
        {
            t.HasChanged = false;
        }

        chain[0].Position = new Vector3(2, 5, 0);
        for (var i = 0; i < all.Count; i++)
        {
            // By the time link i is checked, the positions of the links above it have been read,
            // so such reads must not clear its flag.
            Assert.True(all[i].HasChanged, $"{all[i].Name} after {between}");
            // For example, the extra link at index 4 is expected at (2, 1, 0).
            Near(new Vector3(2, 5 - i, 0), all[i].Position);
        }

        // A move of a lower link flags it and below, never above.
        foreach (var t in all)
        {
            t.HasChanged = false;
        }

        // A world position set on a link in the middle: the top two stay put, and chain[3] keeps
        // its local offset and lands at (7, -1, 0).
        chain[2].Position = new Vector3(7, 0, 0);
        Assert.False(chain[0].HasChanged);
        Assert.False(chain[1].HasChanged);
        Assert.True(chain[2].HasChanged);
        Assert.True(chain[3].HasChanged);
        Near(new Vector3(7, -1, 0), chain[3].Position);
    }

    [Fact]
    public void Setting_position_and_rotation_together_gives_exactly_the_pose_of_setting_them_one_after_the_other()
    {
        // Builds top, middle and leaf with turned and unevenly scaled parents, and hands back the
        // leaf and the middle. Two calls give two trees with equal values, so any later difference
        // comes from how the pose was set.
        Transform Nested(out Transform middle)
        {
            var top = new SceneObject("top").Transform;
            top.SetLocalPose(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f), new Vector3(1.5f, 0.5f, 2f));
            middle = new SceneObject("middle").Transform;
            middle.SetParent(top, worldPositionStays: false);
            middle.SetLocalPose(new Vector3(-2, 0.5f, 1), Quaternion.CreateFromYawPitchRoll(-1.1f, 0.7f, 0.05f), new Vector3(0.8f, 1.25f, 1f));
            var leaf = new SceneObject("leaf").Transform;
            leaf.SetParent(middle, worldPositionStays: false);
            leaf.LocalPosition = new Vector3(0.3f, -0.7f, 0.9f);
            return leaf;
        }

        var position = new Vector3(4.25f, -3.5f, 0.125f);
        // The squared length is 0.9625, so both ways of setting it must treat a rotation that is
        // not normalised alike.
        var rotation = new Quaternion(0.1f, 0.7f, -0.2f, 0.65f); // not of unit length
        var apart = Nested(out var apartMiddle);
        apartMiddle.Position = position;
        apartMiddle.Rotation = rotation;
        var together = Nested(out var togetherMiddle);
        // Flags are cleared on this tree only, because only the combined call is checked for
        // setting them.
        togetherMiddle.HasChanged = false;
        together.HasChanged = false;
        togetherMiddle.SetPositionAndRotation(position, rotation);

        // Exact equality, without Near: the combined call must reach the same floats as the two
        // separate writes, not merely close ones.
        Assert.Equal(apartMiddle.LocalPosition, togetherMiddle.LocalPosition);
        Assert.Equal(apartMiddle.LocalRotation, togetherMiddle.LocalRotation);
        // The leaf was never written to after the build, so its world pose shows that the change
        // reached the levels below.
        Assert.Equal(apart.Position, together.Position);
        Assert.Equal(apart.Rotation, together.Rotation);
        Assert.True(togetherMiddle.HasChanged);
        Assert.True(together.HasChanged);
    }
}
