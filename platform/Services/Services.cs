namespace Platform.Services;

/// <summary>
/// The outside services of one engine: haptics, analytics and the social service. Each starts as the local
/// implementation (<see cref="RecordingHaptics"/>, <see cref="FileAnalytics"/> in the engine's data folder,
/// <see cref="LocalSocialSdk"/>) and can be replaced, for example by a test. They live as long as the engine,
/// across scene loads; an engine's are <see cref="Engine.Services"/>.
/// </summary>
public sealed class Services
{
    private IHaptics _haptics;
    private IAnalytics _analytics;
    private ISocialSdk _social;

    internal Services(Engine engine)
    {
        _haptics = new RecordingHaptics(engine.Clock);
        _analytics = new FileAnalytics(engine.Files);
        _social = new LocalSocialSdk();
    }

    /// <summary>Vibrations; never null.</summary>
    public IHaptics Haptics
    {
        get => _haptics;
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Design events; never null.</summary>
    public IAnalytics Analytics
    {
        get => _analytics;
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The social service; never null.</summary>
    public ISocialSdk Social
    {
        get => _social;
        set => _social = value ?? throw new ArgumentNullException(nameof(value));
    }
}
