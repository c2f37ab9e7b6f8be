namespace Platform.Rendering;

/// <summary>
/// Scene-wide drawing settings of one engine: the sky, the ambient light and the live lights. Loading a scene
/// puts the sky and ambient light back to their defaults before the new scene's objects are built, so a
/// scene that wants a sky sets it (see <see cref="SceneLighting"/>).
/// </summary>
public sealed class RenderSettings : IEngineSystem
{
    private readonly List<Light> _lights = new(4);

    private RenderSettings()
    {
    }

    /// <summary>The ambient light a scene starts with.</summary>
    public static Color DefaultAmbientLight => new(0.2f, 0.2f, 0.2f);

    public int Order => SystemOrder.Rendering;

    /// <summary>The material drawn behind everything, or null to clear to the camera's background colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public Color AmbientLight { get; set; } = DefaultAmbientLight;

    /// <summary>The active and enabled lights, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The settings of <paramref name="engine"/>, made on first use.</summary>
    public static RenderSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem(static _ => new RenderSettings());
    }

    /// <summary>Puts the sky and ambient light back to their defaults.</summary>
    public void Reset()
    {
        Skybox = null;
        AmbientLight = DefaultAmbientLight;
    }

    void IEngineSystem.OnSceneUnloading(Scene.Scene scene) => Reset();

    internal void AddLight(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void RemoveLight(Light light) => _lights.Remove(light);
}
