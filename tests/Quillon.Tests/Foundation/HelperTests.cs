/*
 * Checks small helpers: the canvas reference scaler, adding a component only when it is missing,
 * projecting a screen position onto a plane, and reading colours from text. Objects are created in
 * the current engine, which is the one built last, so the scaler test builds a second fixture with
 * the screen size it needs. The camera tests rely on the default 1080 by 1920 screen, whose centre
 * is (540, 960).
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Quillon.Tests.Foundation;

public sealed class HelperTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    // The reference width follows the screen's width-to-height ratio against 0.4618; the height stays.
    [Theory]
    [InlineData(1080, 1920, 1870.94f)]
    [InlineData(1536, 2048, 2494.59f)]
    [InlineData(4618, 10000, 1536f)]
    public void The_reference_width_follows_the_screen_aspect(int width, int height, float expectedX)
    {
        // A fixture of this screen size; making its engine makes it the current one.
        using var sized = new EngineFixture(width, height);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();

        // Added last, because it adjusts the CanvasScaler already on the object, and the values
        // are read without running a frame. For 1080 by 1920: 0.5625 / 0.4618 * 1536 = 1870.94.
        canvas.AddComponent<CanvasReferenceScaler>();

        Assert.Equal(expectedX, scaler.referenceResolution.X, 0.01f);
        Assert.Equal(2048f, scaler.referenceResolution.Y);
        Assert.Equal(ScaleMode.ScaleWithScreenSize, scaler.uiScaleMode);
        Assert.Equal(0f, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void Without_a_canvas_scaler_the_reference_scaler_does_nothing()
    {
        var obj = new SceneObject("Bare");

        obj.AddComponent<CanvasReferenceScaler>();

        Assert.Null(obj.GetComponent<CanvasScaler>());
        // The missing scaler must not be reported in the log either.
        Assert.Empty(_f.Capture.Entries);
    }

    [Fact]
    public void Adding_if_not_there_twice_returns_the_one_component_added()
    {
        var obj = new SceneObject("Holder");
        var first = obj.AddIfNotExists<TextLabel>();
        var second = obj.AddIfNotExists<TextLabel>();
        var viaComponent = first.AddIfNotExists<TextLabel>();
        var other = first.AddIfNotExists<Image>();

        Assert.Same(first, second);
        Assert.Same(first, viaComponent);
        // Three requests for a label and one for an image leave two graphics.
        Assert.Equal(2, obj.Components.Count(static c => c is Graphic));
        Assert.Same(obj, other.SceneObject);
    }

    [Fact]
    public void A_camera_looking_along_the_forward_axis_finds_the_point_under_the_screen_position()
    {
        var camera = CameraAt(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var seen = new Vector3(1.5f, -2f, 0f);
        // Projecting a known point to the screen and back onto its own plane, z = 0, must return
        // that point.
        var screen = camera.WorldToScreenPoint(seen);

        AssertClose(seen, camera.GetWorldPositionOnPlane(screen, 0f));
        // The screen centre looks straight along the axis, so x and y are 0; the 123 passed as the
        // screen position's z has no influence.
        AssertClose(new Vector3(0f, 0f, 4f), camera.GetWorldPositionOnPlane(new Vector3(540f, 960f, 123f), 4f));

        // A plane behind the camera gives a point behind it, on the same line.
        var behind = camera.GetWorldPositionOnPlane(screen, -20f);
        // The line runs from z = -10 through (1.5, -2, 0). Going the same distance backwards
        // reaches (-1.5, 2, -20), hence the negated x and y.
        Assert.Equal(-20f, behind.Z, 0.001f);
        AssertClose(seen * -1f, behind with { Z = 0f });
    }

    [Fact]
    public void A_ray_parallel_to_the_plane_gives_its_own_origin()
    {
        // Turned 90 degrees about y, the camera looks along the x axis, which never meets a plane
        // whose normal is y or z.
        var camera = CameraAt(new Vector3(0f, 1f, 0f), new Vector3(0f, 90f, 0f));
        var centre = new Vector3(540f, 960f, 0f);
        var ray = camera.ScreenPointToRay(new Vector2(centre.X, centre.Y));

        AssertClose(ray.Origin, camera.GetWorldPositionOnPlane(centre, Vector3.UnitY, new Vector3(0f, -3f, 0f)));
        AssertClose(ray.Origin, camera.GetWorldPositionOnPlane(centre, Vector3.UnitZ, new Vector3(0f, 0f, 5f)));
    }

    [Fact]
    public void A_plane_given_by_normal_and_point_is_met_where_the_ray_crosses_it()
    {
        // The ray starts at height 10 and drops 12 units. The normal passed has length 5 and the
        // plane's point lies off the ray, so neither a unit normal nor a point under the camera is
        // required.
        var camera = CameraAt(new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));

        // Looking straight down at a floor 2 below the origin, through a tilted normal of the same plane.
        AssertClose(new Vector3(0f, -2f, 0f), camera.GetWorldPositionOnPlane(new Vector3(540f, 960f, 0f), new Vector3(0f, 5f, 0f), new Vector3(7f, -2f, 3f)));
    }

    [Theory]
    [InlineData("#FF8000", true, "#FF8000FF")]
    [InlineData("#0f08", true, "#00FF0088")]
    [InlineData("teal", true, "#008080FF")]
    [InlineData("FF8000", false, "#00000000")]
    public void Colours_are_read_from_html_notation_on_any_component(string text, bool ok, string hex)
    {
        // The label only serves as the receiver of the call. Short notation doubles each digit, so
        // #0f08 becomes 00FF0088; missing alpha becomes FF, and a failed read yields all zeros.
        var any = new SceneObject("Any").AddComponent<TextLabel>();

        Assert.Equal(ok, any.TryGetColor(text, out var color));
        Assert.Equal(hex, color.ToHex());
    }

    private static Camera CameraAt(Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }
}
