/*
 * Checks how a camera maps between world, viewport and screen space, what rays it casts and which
 * camera counts as the main one. Tests create cameras through MakeCamera inside the engine held by
 * _f, and set the screen size first where the aspect matters. Points are projected and cast back,
 * or compared with positions worked out by hand from the camera's axes. The main camera tests
 * instead change tags, flags and live state step by step and read Camera.Main after each change.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The allowed distance grows with the length of the expected vector but is never below the
    /// plain tolerance. For (-40, 25, 300), about 304 long, 1e-4 allows 0.03; for a vector of
    /// length 1 or less it allows 1e-4.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        var scale = MathF.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * scale, $"expected {expected}, got {actual}");
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    /// <summary>
    /// Five points at a portrait and a landscape size, ten cases in all. The last point, at z =
    /// -20, lies behind the camera used by the test, so the round trip has to hold for negative
    /// depths as well.
    /// </summary>
    public static TheoryData<int, int, float, float, float> RoundTripPoints()
    {
        var data = new TheoryData<int, int, float, float, float>();
        var points = new[] { (0f, 0f, 5f), (3f, -2f, 12f), (-40f, 25f, 300f), (0.5f, 0.5f, 0.31f), (7f, 9f, -20f) };
        foreach (var (w, h) in new[] { (1080, 1920), (1920, 1080) })
        {
            foreach (var (x, y, z) in points)
            {
                data.Add(w, h, x, y, z);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTripPoints))]
    public void A_projected_point_cast_back_at_its_depth_is_the_same_point(int width, int height, float x, float y, float z)
    {
        _f.Engine.Screen.SetSize(width, height);

        // A turned camera, so a mix-up of view axes or of row and column order cannot cancel out.
        var camera = MakeCamera(new Vector3(1f, 2f, -10f), new Vector3(10f, 20f, 5f));
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);
        // The z of the projected point carries the depth, and without it the way back could not
        // tell points on the same ray apart.
        Near(world, camera.ScreenToWorldPoint(screen), 1e-4f);

        var viewport = camera.WorldToViewportPoint(world);
        Near(world, camera.ViewportToWorldPoint(viewport), 1e-4f);
        // Viewport positions are fractions of the screen, so scaling by its size must give the
        // pixel position, here to within 2 pixels.
        Assert.Equal(viewport.X * width, screen.X, 2f);
        Assert.Equal(viewport.Y * height, screen.Y, 2f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, -45f, 0f)]
    [InlineData(0f, 180f, 90f)]
    public void Right_of_the_axis_is_larger_x_above_is_larger_y_and_z_is_the_depth(float ex, float ey, float ez)
    {
        var camera = MakeCamera(new Vector3(4f, -1f, 2f), new Vector3(ex, ey, ez));
        var t = camera.Transform;
        // All points are built from the camera's own axes, so the same expectations hold for each
        // rotation, including the one rolled by 90 degrees.
        var ahead = t.Position + (t.Forward * 10f);

        var centre = camera.WorldToScreenPoint(ahead);
        var right = camera.WorldToScreenPoint(ahead + t.Right);
        var above = camera.WorldToScreenPoint(ahead + t.Up);

        Assert.Equal(_f.Engine.Screen.Width / 2f, centre.X, 0.05f);
        Assert.Equal(_f.Engine.Screen.Height / 2f, centre.Y, 0.05f);
        // Depth is the distance along the forward axis in world units, not a value squeezed into 0
        // to 1.
        Assert.Equal(10f, centre.Z, 1e-3f);
        Assert.True(right.X > centre.X + 1f, $"right {right.X} vs centre {centre.X}");
        // A step along one axis must leave the other screen coordinate alone, which would fail if
        // the axes were swapped or the view were rolled.
        Assert.Equal(centre.Y, right.Y, 0.05f);
        Assert.True(above.Y > centre.Y + 1f, $"above {above.Y} vs centre {centre.Y}");
        Assert.Equal(centre.X, above.X, 0.05f);
    }

    [Fact]
    public void A_default_camera_looks_along_plus_z_with_world_x_to_the_right()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        Assert.True(camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).X > camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)).X);
        // A point behind the camera is still projected, and its negative z is how a caller can
        // tell.
        Assert.True(camera.WorldToViewportPoint(new Vector3(0f, 0f, -10f)).Z < 0f);
    }

    [Theory]
    [InlineData(60f, 1080, 1920)]
    [InlineData(40f, 1920, 1080)]
    public void The_field_of_view_is_vertical_in_degrees_and_the_width_follows_the_aspect(float fov, int width, int height)
    {
        _f.Engine.Screen.SetSize(width, height);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.fieldOfView = fov;
        var depth = 8f;
        // Dividing by 360 instead of 180 gives half the angle in radians. For 60 degrees at depth
        // 8 that is 8 * tan(30°), about 4.62 up, and 1080/1920 of that, about 2.60, to the right.
        // That point has to land on the top right corner of the screen.
        var halfHeight = depth * MathF.Tan(fov * MathF.PI / 360f);
        var halfWidth = halfHeight * width / height;

        var topRight = camera.WorldToScreenPoint(new Vector3(halfWidth, halfHeight, depth));

        Assert.Equal(width, topRight.X, 0.5f);
        Assert.Equal(height, topRight.Y, 0.5f);
        Assert.Equal((float)width / height, camera.Aspect, 1e-6f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-20f, 135f, 0f)]
    [InlineData(45f, 10f, 30f)]
    public void The_ray_through_the_screen_centre_is_the_forward_axis(float ex, float ey, float ez)
    {
        var camera = MakeCamera(new Vector3(-3f, 5f, 1f), new Vector3(ex, ey, ez));
        var t = camera.Transform;
        var screen = _f.Engine.Screen;

        var ray = camera.ScreenPointToRay(new Vector2(screen.Width / 2f, screen.Height / 2f));

        Near(t.Forward, ray.Direction, 1e-4f);
        // The ray starts on the near clip plane, not at the camera's position.
        Near(t.Position + (t.Forward * camera.nearClipPlane), ray.Origin, 1e-4f);
    }

    [Fact]
    public void A_ray_through_a_pixel_passes_through_the_world_points_seen_there()
    {
        var camera = MakeCamera(new Vector3(0f, 3f, -6f), new Vector3(15f, 0f, 0f));
        var pixel = new Vector2(200f, 1500f);

        var ray = camera.ScreenPointToRay(pixel);
        var far = camera.ScreenToWorldPoint(new Vector3(pixel, 40f));
        // Measured from the ray's own origin: if the point 40 units deep lies on the ray, the
        // normalized difference equals its direction.
        var toFar = far - ray.Origin;

        Near(Vector3.Normalize(toFar), ray.Direction, 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_first_live_one_tagged_or_marked_and_a_lost_one_is_replaced()
    {
        Assert.Null(Camera.Main);
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.Main);

        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        tagged.Tag = Camera.MainCameraTag;
        var marked = MakeCamera(Vector3.Zero, Vector3.Zero);
        marked.isMain = true;
        // Both the tagged and the marked camera qualify here, and the tagged one was created
        // first.
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(marked, Camera.Main);

        tagged.Enabled = true;
        // An inactive object rules its camera out just as disabling the component does.
        marked.SceneObject.SetActive(false);
        Assert.Same(tagged, Camera.Main);

        tagged.Tag = "Untagged";
        // None is left: one camera lost its tag, the marked one is still inactive and the plain
        // one has neither tag nor mark.
        Assert.Null(Camera.Main);

        plain.isMain = true;
        Assert.Same(plain, Camera.Main);
        _f.Engine.Destroy(plain.SceneObject);
        // The check comes after a whole frame, so the destroyed object has been dealt with by
        // then.
        _f.Frame();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_main_camera_belongs_to_the_loaded_scene()
    {
        _f.Engine.Scenes.Add("next", static e => new SceneObject("next camera").AddComponent<Camera>().isMain = true);
        var old = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The old camera is marked as main too, so it would still compete if it outlived the
        // change of scene.
        old.isMain = true;
        Assert.Same(old, Camera.Main);

        _f.Engine.LoadScene(0);
        // The frame after LoadScene is part of the contract tested here: the new scene's camera is
        // looked up only once it has run.
        _f.Frame();

        var main = Camera.Main;
        Assert.NotNull(main);
        Assert.Equal("next camera", main.SceneObject.Name);
    }
}
