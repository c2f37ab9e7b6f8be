using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// Scene data's way to set the sky and ambient light: when it becomes active and enabled it writes its values
/// into <see cref="RenderSettings"/> of its engine. Later changes to the settings by code stand until the next
/// scene load.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>The sky material, or null for none.</summary>
    public Material? skybox;

    /// <summary>The scene's ambient light.</summary>
    public Color ambientLight = RenderSettings.DefaultAmbientLight;

    protected internal override void OnEnabled()
    {
        var settings = Engine!.RenderSettings;
        settings.Skybox = skybox;
        settings.AmbientLight = ambientLight;
    }
}
