namespace Platform.Rendering;

/// <summary>
/// Scene-wide drawing settings of one engine: the sky, the ambient light and the live lights. Loading a scene
/// puts the sky and ambient light back to their defaults before the new scene's objects are built, so a
/// scene that wants a sky sets it (see <see cref="SceneLighting"/>). Each engine has one, <see cref="Engine.RenderSettings"/>.
/// </summary>
public sealed class RenderSettings : ISceneUnloadListener
{
    private readonly List<Light> _lights = new(4);
    private readonly List<Camera> _cameraSearch = new(4);
    private Camera? _mainCamera;

    internal RenderSettings()
    {
    }

    /// <summary>The ambient light a scene starts with.</summary>
    public static Color DefaultAmbientLight => new(0.2f, 0.2f, 0.2f);

    /// <summary>The material drawn behind everything, or null to clear to the camera's background colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public Color AmbientLight { get; set; } = DefaultAmbientLight;

    /// <summary>The active and enabled lights, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Puts the sky and ambient light back to their defaults.</summary>
    public void Reset()
    {
        Skybox = null;
        AmbientLight = DefaultAmbientLight;
    }

    void ISceneUnloadListener.OnSceneUnloading(Scene.Scene scene)
    {
        Reset();
        _mainCamera = null;
    }

    /// <summary>The main camera of <paramref name="scene"/> (see <see cref="Camera.Main"/>); the last answer is kept and rechecked.</summary>
    internal Camera? MainCameraOf(Scene.Scene scene)
    {
        var cached = _mainCamera;
        if (cached is not null && cached.IsActiveAndEnabled && cached.IsMainCandidate && cached.SceneObject.Scene == scene)
        {
            return cached;
        }

        _mainCamera = null;
        scene.FindAll(_cameraSearch);
        for (var i = 0; i < _cameraSearch.Count; i++)
        {
            var c = _cameraSearch[i];
            if (c.IsActiveAndEnabled && c.IsMainCandidate)
            {
                _mainCamera = c;
                break;
            }
        }

        _cameraSearch.Clear();
        return _mainCamera;
    }

    internal void AddLight(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void RemoveLight(Light light) => _lights.Remove(light);
}
