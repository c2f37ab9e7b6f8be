namespace Platform.Services;

/// <summary>
/// The outside services of one engine: haptics, sound effects, analytics and the social service. Each starts as the local
/// implementation (<see cref="RecordingHaptics"/>, <see cref="RecordingSoundEffects"/>, <see cref="FileAnalytics"/> in the engine's data folder,
/// <see cref="LocalSocialSdk"/>) and can be replaced, for example by a test. They live as long as the engine,
/// across scene loads; an engine's are <see cref="Engine.Services"/>.
/// </summary>
public sealed class Services
{
    private IHaptics _haptics;
    private IAnalytics _analytics;
    private ISocialSdk _social;
    private ISoundEffects _sound;

    internal Services(Engine engine)
    {
        _haptics = new RecordingHaptics(engine.Clock);
        _analytics = new FileAnalytics(engine.Files);
        _social = new LocalSocialSdk();
        _sound = new RecordingSoundEffects(engine.Clock);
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

    /// <summary>Sound effects; never null. Starts as a <see cref="RecordingSoundEffects"/>; the window host plays them aloud.</summary>
    public ISoundEffects Sound
    {
        get => _sound;
        set => _sound = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The social service; never null.</summary>
    public ISocialSdk Social
    {
        get => _social;
        set => _social = value ?? throw new ArgumentNullException(nameof(value));
    }
}
