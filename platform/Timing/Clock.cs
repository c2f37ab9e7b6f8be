namespace Platform.Timing;

/// <summary>
/// Game time of one engine. Game time is scaled time since start, one value per frame; during a
/// physics step <see cref="DeltaTime"/> reads the fixed step length.
/// </summary>
public sealed class Clock
{
    private double _time;
    private double _unscaledTime;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 1f / 60f;

    /// <summary>Scaled game time in seconds since start, as of the current frame.</summary>
    public float Time => (float)_time;

    /// <summary>Game time at double precision; waits compare against this so long sessions stay exact.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Scaled seconds of this frame, or the fixed step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, after the cap of <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>How fast game time runs; 0 stops it (and the physics steps with it). Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// The longest real frame the clock accepts; a longer frame (a hitch, a debugger pause) advances
    /// time by this much only, so the physics catch-up cannot spiral.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game time of the physics step being run (or of the last one).</summary>
    public float FixedTime { get; internal set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The frame rate the host should aim for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while the engine runs a physics step.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta))
        {
            realDelta = 0f;
        }

        realDelta = MathF.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        _time += FrameDeltaTime;
    }
}
