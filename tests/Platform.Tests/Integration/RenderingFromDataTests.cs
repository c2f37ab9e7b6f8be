/*
 * Loads one room scene from JSON and checks what rendering sees of it: material sharing, sprite
 * settings, the sky, the list of lights and the main camera's projection. The constructor writes
 * the file, and each test then loads it through DataScene and looks objects up by name. Sky and
 * lights are read from the engine's RenderSettings, which scene components such as SceneLighting
 * and SkySwitch feed.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Integration;

/// <summary>Cameras, lights, renderers and shared materials declared in a scene file, and the sky they are drawn under.</summary>
public sealed class RenderingFromDataTests : IDisposable
{
    private const string Room = """
        { 'assets': {
            'brick': { 'type': 'Material', 'fields': { 'name': 'Brick', 'shader': 'Lit',
                'colors': [ { 'name': '_Color', 'value': '#CC3311' }, { 'name': '_EmissionColor', 'value': [0.1, 0, 0] } ],
                'floats': [ { 'name': '_Glossiness', 'value': 0.2 } ] } },
            'day': { 'type': 'Material', 'fields': { 'name': 'Day', 'shader': 'Skybox', 'colors': [ { 'name': '_Tint', 'value': '#88AAFF' } ] } },
            'night': { 'type': 'Material', 'fields': { 'name': 'Night', 'shader': 'Skybox',
                'colors': [ { 'name': '_Tint', 'value': '#101830' } ], 'floats': [ { 'name': '_Exposure', 'value': 0.3 } ] } } },
          'objects': [
            { 'name': 'Main Camera', 'tag': 'MainCamera', 'position': [0, 1, -10],
              'components': [ { 'type': 'Camera', 'fields': { 'fieldOfView': 60, 'nearClipPlane': 0.5, 'farClipPlane': 50 } } ] },
            { 'name': 'Lighting', 'components': [
                { 'type': 'SceneLighting', 'fields': { 'skybox': { 'asset': 'day' }, 'ambientLight': [0.3, 0.3, 0.4] } },
                { 'type': 'SkySwitch', 'fields': { 'night': { 'asset': 'night' } } } ] },
            { 'name': 'Sun', 'rotation': [50, -30, 0],
              'components': [ { 'type': 'Light', 'fields': { 'type': 'Directional', 'color': '#FFF4E0', 'intensity': 1.2 } } ] },
            { 'name': 'Lamp', 'position': [0, 3, 0],
              'components': [ { 'type': 'Light', 'fields': { 'type': 'Point', 'range': 5 } } ] },
            { 'name': 'Wall', 'position': [2, 1, 0],
              'components': [ { 'type': 'MeshRenderer', 'fields': { 'mesh': 'Box', 'size': [2, 1, 0.5], 'materials': [ { 'asset': 'brick' } ] } } ] },
            { 'name': 'Pillar', 'position': [-2, 1, 0],
              'components': [ { 'type': 'MeshRenderer', 'fields': { 'mesh': 'Cylinder', 'materials': [ { 'asset': 'brick' } ] } } ] },
            { 'name': 'Sign', 'position': [0, 2, -0.5],
              'components': [ { 'type': 'SpriteRenderer', 'fields': { 'sprite': 'sign_exit', 'color': '#FFFFFF80', 'flipX': true, 'size': [1, 0.5], 'sortingOrder': 3 } } ] } ] }
        """;

    private readonly DataScene _scene = new();

    public RenderingFromDataTests() => _scene.Write("scenes/room.json", Room);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Renderers_share_the_files_material_until_one_takes_its_own_copy()
    {
        _scene.LoadScene("scenes/room.json");
        _scene.Frames(1);
        var wall = _scene.Find("Wall").GetComponent<MeshRenderer>()!;
        var pillar = _scene.Find("Pillar").GetComponent<MeshRenderer>()!;
        var brick = wall.sharedMaterial!;

        // Both renderers name the same asset id, so they must hold the very same object and not
        // two equal ones.
        Assert.Same(brick, pillar.sharedMaterial);
        Assert.Same(Shader.Lit, brick.ResolvedShader);
        Assert.True(Color.TryParseHex("#CC3311", out var red));
        Assert.Equal(red, brick.color);
        Assert.Equal(0.2f, brick.GetFloat("_Glossiness"));
        // The file does not set _Metallic, so this reads the value a material gives when none was
        // stored.
        Assert.Equal(0f, brick.GetFloat("_Metallic"));
        // LocalExtents holds full edge lengths, not halves. The pillar gives no size in the file,
        // so its value comes from the cylinder mesh.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), wall.LocalExtents);
        Assert.Equal(new Vector3(1f, 2f, 1f), pillar.LocalExtents);

        // Tinting one wall through its own material leaves the shared brick, and the pillar, alone.
        wall.material!.color = Color.Green;
        // Reading material, unlike sharedMaterial, gave the wall a private copy, and
        // sharedMaterial now returns that copy. The brick variable still holds the shared one for
        // comparison.
        Assert.NotSame(brick, wall.sharedMaterial);
        Assert.Equal(Color.Green, wall.sharedMaterial!.color);
        Assert.Equal(red, brick.color);
        Assert.Same(brick, pillar.sharedMaterial);
        // The copy keeps the values it was not asked to change.
        Assert.Equal(0.2f, wall.material.GetFloat("_Glossiness"));

        var sign = _scene.Find("Sign").GetComponent<SpriteRenderer>()!;
        Assert.True(sign.IsVisible);
        Assert.Equal(("sign_exit", true, 3, new Vector2(1f, 0.5f)), (sign.sprite, sign.flipX, sign.sortingOrder, sign.size));
        // The last two hex digits are the alpha: 80 is 128 of 255, about 0.502.
        Assert.Equal(128f / 255f, sign.color.A, 1e-3f);
    }

    [Fact]
    public void The_sky_comes_from_the_scene_code_can_change_it_and_a_reload_puts_the_scenes_back()
    {
        var scene = _scene.LoadScene("scenes/room.json");
        // This one settings object is kept through the whole test, so the checks after the reload
        // also show that it is still the one in use.
        var settings = _scene.Engine.RenderSettings;
        Assert.Equal("Day", settings.Skybox?.name);
        Assert.Equal(new Color(0.3f, 0.3f, 0.4f), settings.AmbientLight);

        // Nightfall assigns the material that the file's asset reference put into the night field.
        _scene.Find("Lighting").GetComponent<SkySwitch>()!.Nightfall();
        Assert.Equal("Night", settings.Skybox?.name);
        Assert.Same(Shader.Skybox, settings.Skybox!.ResolvedShader);
        Assert.Equal(0.3f, settings.Skybox.GetFloat("_Exposure"));

        _scene.Engine.LoadScene(scene.BuildIndex);
        // The reload is requested through LoadScene, and a frame is run before its result is read.
        _scene.Frames(1);
        Assert.Equal("Day", settings.Skybox?.name);
        // The day material stores no _Exposure, so 1 is the unset value; 0.3 here would mean that
        // the night sky's setting had survived.
        Assert.Equal(1f, settings.Skybox!.GetFloat("_Exposure"));
    }

    [Fact]
    public void The_scenes_lights_are_listed_while_they_are_on()
    {
        _scene.LoadScene("scenes/room.json");
        var settings = _scene.Engine.RenderSettings;
        var sun = _scene.Find("Sun").GetComponent<Light>()!;
        var lamp = _scene.Find("Lamp").GetComponent<Light>()!;
        // The order counts too: the sun stands before the lamp in the file.
        Assert.Equal([sun, lamp], settings.Lights);
        Assert.Equal((LightType.Directional, 1.2f), (sun.type, sun.intensity));
        Assert.Equal((LightType.Point, 5f), (lamp.type, lamp.range));

        lamp.SceneObject.SetActive(false);
        // No frame runs after the lamp is switched off, so the list has to be right immediately.
        Assert.Equal([sun], settings.Lights);
    }

    [Fact]
    public void The_main_camera_of_the_file_projects_a_corner_of_the_wall_to_where_its_field_of_view_puts_it()
    {
        _scene.LoadScene("scenes/room.json");
        _scene.Frames(1);
        var camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.Equal("Main Camera", camera.Name);

        // The wall's top right corner nearest the camera.
        var wall = _scene.Find("Wall").GetComponent<MeshRenderer>()!;
        // Half the extents of (2, 1, 0.5) from the centre at (2, 1, 0), towards the camera in z,
        // gives (3, 1.5, -0.25).
        var corner = wall.Transform.TransformPoint(wall.LocalExtents * new Vector3(0.5f, 0.5f, -0.5f));
        var screen = camera.WorldToScreenPoint(corner);

        // On a 1080 x 1920 screen a 60-degree vertical view spans 2 * depth * tan(30) high and 9/16 of that wide.
        var depth = corner.Z - -10f;
        // The depth is 9.75, so the half height is about 5.63 and the half width about 3.17. The
        // corner then lands near pixel (1051.6, 1045.3), just inside the right edge.
        var halfHeight = depth * MathF.Tan(MathF.PI / 6f);
        var halfWidth = halfHeight * 1080f / 1920f;
        // The z of a screen point is the distance in front of the camera in world units, not a 0
        // to 1 depth.
        Assert.Equal(depth, screen.Z, 1e-3f);
        Assert.Equal(540f * (1f + ((corner.X - 0f) / halfWidth)), screen.X, 0.05f);
        // The camera sits at height 1, so that is subtracted first. A corner above the centre
        // gives more than 960, which means screen y grows upwards.
        Assert.Equal(960f * (1f + ((corner.Y - 1f) / halfHeight)), screen.Y, 0.05f);

        // And the ray through that pixel passes through the corner.
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the corner onto the ray to find the nearest point on it. This holds only for a
        // direction of unit length, so the check depends on that as well.
        var along = Vector3.Dot(corner - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.Origin + (ray.Direction * along), corner) < 1e-3f);
    }
}
