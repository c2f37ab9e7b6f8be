namespace Platform.UI;

/// <summary>Routes the primary pointer to user-interface elements once per frame.</summary>
public sealed class EventSystem
{
    private readonly Engine _engine;

    internal EventSystem(Engine engine) => _engine = engine;

    internal void Process()
    {
        _ = _engine;
    }

    internal void OnSceneUnloaded()
    {
    }
}
