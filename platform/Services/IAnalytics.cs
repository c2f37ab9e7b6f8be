namespace Platform.Services;

/// <summary>Game-design events (level reached, stars left) for whoever studies how the game is played.</summary>
public interface IAnalytics
{
    /// <summary>Whether <see cref="Initialize"/> has run; events sent before it are not kept.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service; calling it again does nothing.</summary>
    void Initialize();

    /// <summary>Records a named design event with a value.</summary>
    void DesignEvent(string name, float value);
}
