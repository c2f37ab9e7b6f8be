/*
 * Checks that render settings follow the loaded scene: a load brings back the defaults, and
 * lighting components in the new scene then put their own values in place. The settings object
 * itself stays the same throughout. Scene loads take an index in the order the scenes were added,
 * and a frame is run after each load before the result is read.
 */
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public sealed class RenderSettingsTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Loading_a_scene_resets_the_sky_and_the_scenes_own_settings_then_apply()
    {
        var sky = new Material { shader = "Skybox" };
        var ambient = new Color(0.5f, 0.4f, 0.3f);
        _f.Engine.Scenes.Add("plain", static _ => new SceneObject("nothing"));
        _f.Engine.Scenes.Add("sky", e =>
        {
            var lighting = SceneObject.CreateTemplate("lighting").AddComponent<SceneLighting>();
            lighting.skybox = sky;
            lighting.ambientLight = ambient;
            e.Instantiate(lighting.SceneObject);
        });
        var settings = _f.Engine.RenderSettings;
        // Both values are moved off their defaults first, otherwise the reset could not be told
        // from doing nothing.
        settings.Skybox = new Material();
        settings.AmbientLight = Color.Red;

        _f.Engine.LoadScene(0);
        _f.Frame();
        Assert.Null(settings.Skybox);
        Assert.Equal(RenderSettings.DefaultAmbientLight, settings.AmbientLight);

        _f.Engine.LoadScene(1);
        _f.Frame();
        Assert.Same(sky, settings.Skybox);
        Assert.Equal(ambient, settings.AmbientLight);
        Assert.Same(settings, _f.Engine.RenderSettings);
    }

    [Fact]
    public void Only_active_and_enabled_lights_are_listed()
    {
        var settings = _f.Engine.RenderSettings;
        var sun = new SceneObject("sun").AddComponent<Light>();
        var lamp = new SceneObject("lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        // The list is expected in creation order, the sun before the lamp.
        Assert.Equal(new[] { sun, lamp }, settings.Lights);

        sun.Enabled = false;
        Assert.Equal(new[] { lamp }, settings.Lights);

        // The lamp leaves through its inactive object and the sun returns by being enabled, so
        // both conditions are tried separately.
        lamp.SceneObject.SetActive(false);
        sun.Enabled = true;
        Assert.Equal(new[] { sun }, settings.Lights);

        _f.Engine.Scenes.Add("empty", static _ => { });
        _f.Engine.LoadScene(0);
        _f.Frame();
        Assert.Empty(settings.Lights);
    }
}
