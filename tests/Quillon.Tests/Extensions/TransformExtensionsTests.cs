/*
 * Checks the extension methods that show, hide, move, turn and scale a scene object, called either
 * on the object itself or on a component attached to it. The constructor builds a child under a
 * transformed parent in a fresh engine, and the tests write through an extension and read the
 * result back from the child's transform. Further tests cover omitted arguments, null targets and
 * destroyed targets. A destroyed target is set up by calling Destroy and then running one frame
 * before the extension is called.
 */
using System.Numerics;
using Platform.Scene;

namespace Quillon.Tests.Extensions;

public sealed class TransformExtensionsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time the
    /// scene objects are made.
    /// </summary>
    private readonly EngineFixture _f = new();
    private readonly Transform _parent;
    private readonly SceneObject _go;
    private readonly Marker _cp;

    public TransformExtensionsTests()
    {
        // A parent that moves, turns and scales, so local and world values differ everywhere.
        _parent = new SceneObject("parent").Transform;
        _parent.Position = new Vector3(10f, 0f, 0f);
        _parent.EulerAngles = new Vector3(0f, 90f, 0f);
        _parent.LocalScale = new Vector3(2f, 2f, 2f);
        _go = new SceneObject("child");
        _go.Transform.SetParent(_parent, false);
        _go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        _go.Transform.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        _go.Transform.LocalScale = new Vector3(1f, 3f, 5f);
        _cp = _go.AddComponent<Marker>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Passes when the points lie less than the tolerance apart, which absorbs the float error of
    /// converting between world and local space.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the absolute dot product is
    /// compared. The 0.99999 limit lets through a difference of about half a degree.
    /// </summary>
    private static void Same(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// An empty behaviour that gives the component overloads something to be called on.
    /// </summary>
    public sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Show_and_hide_switch_the_object_through_either_target()
    {
        _go.Hide();
        Assert.False(_go.ActiveSelf);
        _cp.Show();
        Assert.True(_go.ActiveSelf);
        _cp.Hide();
        Assert.False(_go.ActiveSelf);
        _go.Show();
        Assert.True(_go.ActiveSelf);
    }

    [Fact]
    public void Safe_forms_act_on_live_targets_and_ignore_missing_or_destroyed_ones()
    {
        _cp.SafeHide();
        Assert.False(_go.ActiveSelf);
        _go.SafeShow();
        Assert.True(_go.ActiveSelf);

        ((SceneObject?)null).SafeShow();
        ((Component?)null).SafeHide();

        var other = new SceneObject("other");
        var gone = other.AddComponent<Marker>();
        // The object is hidden first, so a SafeShow that still acted through the destroyed
        // component would turn it visible and fail the assertion.
        other.SetActive(false);
        _f.Engine.Destroy(gone);
        _f.Frame();
        gone.SafeShow();
        Assert.False(other.ActiveSelf);

        _f.Engine.Destroy(other);
        _f.Frame();
        other.SafeShow();
        Assert.False(other.ActiveSelf);
    }

    [Fact]
    public void Setting_only_y_of_the_local_position_keeps_x_and_z()
    {
        _go.SetLocalPosition(y: 7f);
        Assert.Equal(new Vector3(1f, 7f, 3f), _go.Transform.LocalPosition);

        // An explicit zero counts as a given value: z goes from 3 to 0, while the omitted y keeps
        // the 7 written above.
        _cp.SetLocalPosition(x: -1f, z: 0f);
        Assert.Equal(new Vector3(-1f, 7f, 0f), _go.Transform.LocalPosition);
    }

    [Fact]
    public void Whole_values_land_on_the_property_each_operation_names()
    {
        var t = _go.Transform;
        // Every write is checked before the next one, because later calls overwrite the same
        // rotation.
        var q = EulerMath.FromEuler(30f, 40f, 50f);

        _go.SetLocalPosition(new Vector3(4f, 5f, 6f));
        Assert.Equal(new Vector3(4f, 5f, 6f), t.LocalPosition);
        _cp.SetPosition(new Vector3(-3f, 1f, 8f));
        Near(new Vector3(-3f, 1f, 8f), t.Position);
        _go.SetLocalRotation(q);
        Same(q, t.LocalRotation);
        // The local rotation already equals q here, but the parent's 90 degree turn makes the
        // world rotation differ, so writing the local property again would fail.
        _cp.SetRotation(q);
        Same(q, t.Rotation);
        _cp.SetLocalRotation(new Vector3(0f, 0f, 90f));
        Same(EulerMath.FromEuler(0f, 0f, 90f), t.LocalRotation);
        _go.SetEulerAngles(new Vector3(0f, 45f, 0f));
        Same(EulerMath.FromEuler(0f, 45f, 0f), t.Rotation);
        _cp.SetLocalEulerAngles(new Vector3(15f, 0f, 0f));
        Same(EulerMath.FromEuler(15f, 0f, 0f), t.LocalRotation);
        _cp.SetScale(new Vector3(0.5f, 0.5f, 0.5f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), t.LocalScale);
    }

    [Fact]
    public void SetRotation_with_euler_angles_sets_the_world_rotation_not_the_local_one()
    {
        // The parent is already turned 90 degrees about y, so a world rotation of 90 leaves the
        // child with no local turn.
        _go.SetRotation(new Vector3(0f, 90f, 0f));

        Same(EulerMath.FromEuler(0f, 90f, 0f), _go.Transform.Rotation);
        Same(EulerMath.FromEuler(0f, 0f, 0f), _go.Transform.LocalRotation);
    }

    [Fact]
    public void SetScale_always_changes_the_local_scale()
    {
        // Only z changes, from 5 to 4. The parent's scale of 2 then makes the world scale (2, 6,
        // 8).
        _go.SetScale(z: 4f);

        Assert.Equal(new Vector3(1f, 3f, 4f), _go.Transform.LocalScale);
        Near(new Vector3(2f, 6f, 8f), _go.Transform.LossyScale);
    }

    [Fact]
    public void Single_euler_components_replace_that_angle_of_the_reported_rotation()
    {
        // Known angles are written first, so replacing y alone must turn (0, 0, 30) into (0, 90,
        // 30).
        _go.SetLocalEulerAngles(new Vector3(0f, 0f, 30f));
        _go.SetLocalEulerAngles(y: 90f);
        Same(EulerMath.FromEuler(0f, 90f, 30f), _go.Transform.LocalRotation);

        _cp.SetEulerAngles(new Vector3(20f, 0f, 0f));
        _cp.SetEulerAngles(z: 45f);
        Same(EulerMath.FromEuler(20f, 0f, 45f), _go.Transform.Rotation);
    }

    [Fact]
    public void The_optional_forms_with_nothing_given_write_the_current_value_back()
    {
        var t = _go.Transform;
        // Taken before the calls, since each of them writes to the same transform.
        var (localPosition, position, rotation, localRotation, scale) = (t.LocalPosition, t.Position, t.Rotation, t.LocalRotation, t.LocalScale);

        _go.SetLocalPosition();
        _cp.SetPosition();
        _go.SetEulerAngles();
        _cp.SetLocalEulerAngles();
        _go.SetScale();

        // World values pass through the parent on their way back, so positions and rotations are
        // compared with a tolerance; the local scale must match exactly.
        Near(localPosition, t.LocalPosition);
        Near(position, t.Position);
        Same(rotation, t.Rotation);
        Same(localRotation, t.LocalRotation);
        Assert.Equal(scale, t.LocalScale);
    }

    [Fact]
    public void Null_targets_are_refused_with_the_parameter_name()
    {
        // The static types pick the SceneObject or the Component overload. Extension methods can
        // be called on null, so the exception comes from their own argument check.
        SceneObject go = null!;
        Component cp = null!;

        Assert.Equal("go", Assert.Throws<ArgumentNullException>(() => go.Show()).ParamName);
        Assert.Equal("component", Assert.Throws<ArgumentNullException>(() => cp.Hide()).ParamName);
        Assert.Equal("go", Assert.Throws<ArgumentNullException>(() => go.SetPosition(x: 1f)).ParamName);
        Assert.Equal("cp", Assert.Throws<ArgumentNullException>(() => cp.SetScale(Vector3.One)).ParamName);
        Assert.Equal("cp", Assert.Throws<ArgumentNullException>(() => cp.SetRotation(Quaternion.Identity)).ParamName);
    }

    [Fact]
    public void Destroyed_targets_are_left_alone()
    {
        var other = new SceneObject("other");
        var marker = other.AddComponent<Marker>();
        // A non-default position, so the untouched value can be told from a reset one.
        other.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
        _f.Engine.Destroy(other);
        _f.Frame();

        other.Hide();
        marker.SetLocalPosition(new Vector3(5f, 5f, 5f));
        other.SetScale(x: 9f);

        // State stays readable after destruction, which lets the test prove that none of the three
        // calls changed it.
        Assert.True(other.ActiveSelf);
        Assert.Equal(new Vector3(1f, 1f, 1f), other.Transform.LocalPosition);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
    }
}
