namespace Platform.Services;

/// <summary>The social network's app events: it is initialised once and told each time the app is brought up.</summary>
public interface ISocialSdk
{
    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service; calling it again does nothing.</summary>
    void Initialize();

    /// <summary>Reports that the app was activated; ignored (with a warning) before <see cref="Initialize"/>.</summary>
    void ActivateApp();
}
