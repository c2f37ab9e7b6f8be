using Platform;
using Platform.Scene;

/// <summary>
/// The first active <typeparamref name="T"/> of an engine's loaded scene, as <see cref="Engine.FindFirst{T}"/> finds
/// it, kept between frames: the search walks the whole scene (every linked character of a long chain), and a bot asks
/// for the game's managers every frame. The one found is given again while it is alive and active in the loaded scene;
/// otherwise, and after any scene load, the scene is searched again. Meant for the scene's one-of-a-kind behaviours.
/// </summary>
public sealed class SceneLookup<T>
    where T : Component
{
    private readonly Engine _engine;
    private T? _found;
    private long _loads = -1;

    public SceneLookup(Engine engine) => _engine = engine;

    /// <summary>The first active T of the loaded scene, or null when it has none.</summary>
    public T? Get()
    {
        var found = _found;
        if (found is not null
            && _loads == _engine.SceneLoadCount
            && found.Exists()
            && found.SceneObject.ActiveInHierarchy
            && found.SceneObject.Scene == _engine.ActiveScene)
        {
            return found;
        }

        _loads = _engine.SceneLoadCount;
        _found = _engine.FindFirst<T>();
        return _found;
    }
}
