using System.Numerics;
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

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

        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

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
        Near(new Vector3(5, 1, 0), b.Position);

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
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = EulerMath.FromEuler(90, 90, 90);
        var expected = EulerMath.FromEuler(0, 90, 0) * EulerMath.FromEuler(90, 0, 0) * EulerMath.FromEuler(0, 0, 90);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);
        // About y by +90 turns forward (+z) to the right (+x).
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, 90, 0)));
    }

    [Fact]
    public void The_hierarchy_listing_is_depth_first_and_leaves_out_hidden_objects()
    {
        var root = new SceneObject("root").Transform;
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
        hidden.SceneObject.SetActive(false);

        var list = new List<Transform>();
        root.GetHierarchy(list);
        Assert.Equal(new[] { "root", "a", "a1", "b", "b1" }, list.Select(t => t.Name));
        root.GetHierarchy(list, includeInactive: true);
        Assert.Equal(new[] { "root", "a", "a1", "hidden", "under-hidden", "b", "b1" }, list.Select(t => t.Name));
    }

    [Fact]
    public void Moving_a_parent_marks_children_changed()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        child.HasChanged = false;
        parent.Position = new Vector3(0, 1, 0);
        Assert.True(child.HasChanged);
        Near(new Vector3(0, 1, 0), child.Position);
    }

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
        var position = new Vector3(1, 0, 2);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var scale = new Vector3(0.925f, 0.925f, 0.925f);
        parent.SetLocalPose(position, rotation, scale);
        var worldBefore = child.Position;
        parent.HasChanged = false;
        child.HasChanged = false;

        switch (write)
        {
            case "same position": parent.LocalPosition = position; break;
            case "same rotation": parent.LocalRotation = rotation; break;
            case "same scale": parent.LocalScale = scale; break;
            case "same pose": parent.SetLocalPose(position, rotation, scale); break;
            case "rotation read back": parent.LocalRotation = parent.LocalRotation; break;
            case "moved position": parent.LocalPosition = position + new Vector3(0, 1e-6f, 0); break;
            case "turned rotation": parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.11f); break;
            case "grown scale": parent.LocalScale = new Vector3(0.9333f, 0.925f, 0.925f); break;
            case "pose with one value moved": parent.SetLocalPose(position, rotation, scale with { Z = 1f }); break;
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
}
