namespace Platform;

/// <summary>
/// Per-engine state that is not a stage system but must forget the loaded scene when it goes (see
/// <see cref="Engine.AddSceneUnloadListener"/>). Stage systems hear of it through <see cref="IEngineSystem.OnSceneUnloading"/>.
/// </summary>
public interface ISceneUnloadListener
{
    /// <summary>The loaded scene is about to be destroyed; drop anything that refers to it.</summary>
    void OnSceneUnloading(Scene.Scene scene);
}
