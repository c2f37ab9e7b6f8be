using System.Runtime.ExceptionServices;

namespace Platform.Desktop.Fonts;

/// <summary>
/// Finds and rasterises the user interface's faces on a thread of their own, so the work is done while the window
/// opens and only the textures are left for the window's thread (<see cref="FontSet.Load(Diagnostics.Logger, FontPreparation)"/>).
/// </summary>
/// <remarks>
/// Start it after raylib's log level is set: its raylib calls write to the log only when they fail, and they read
/// the level then. <see cref="Wait"/> is where the threads meet: it returns the faces once the work has ended, or
/// throws what the work threw, unchanged, as if the work had run on the waiting thread. A caller that may change
/// raylib's global state (its log level) waits first.
/// </remarks>
internal sealed class FontPreparation : IDisposable
{
    private readonly Func<PreparedFaces> _prepare;
    private readonly StartupTimeline? _startup;
    private readonly Thread _thread;
    private PreparedFaces? _faces;
    private ExceptionDispatchInfo? _failure;
    private bool _disposed;

    private FontPreparation(Func<PreparedFaces> prepare, StartupTimeline? startup)
    {
        _prepare = prepare;
        _startup = startup;
        _thread = new Thread(Prepare)
        {
            Name = "Font preparation",

            // Every path out of the host waits for it; this only keeps a crash elsewhere from being held up.
            IsBackground = true,
        };
    }

    /// <summary>
    /// The folders the faces are looked for in: the <c>Fonts</c> folder shipped beside the executable, then the
    /// system's usual place.
    /// </summary>
    public static IReadOnlyList<string> DefaultFolders { get; } = [Path.Combine(AppContext.BaseDirectory, "Fonts"), FontSet.SystemFolder];

    /// <summary>Starts finding and rasterising the faces in <see cref="DefaultFolders"/>; marks "faces" on <paramref name="startup"/> when done.</summary>
    public static FontPreparation Start(StartupTimeline? startup = null) => Start(static () => PreparedFaces.Prepare(DefaultFolders), startup);

    /// <summary>Starts <paramref name="prepare"/> on its own thread.</summary>
    public static FontPreparation Start(Func<PreparedFaces> prepare, StartupTimeline? startup = null)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        var preparation = new FontPreparation(prepare, startup);
        preparation._thread.Start();
        return preparation;
    }

    /// <summary>Waits for the work to end; returns the faces or throws what the work threw. Every call answers the same.</summary>
    public PreparedFaces Wait()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _thread.Join();
        _failure?.Throw();
        return _faces ?? throw new InvalidOperationException("The font preparation returned no faces.");
    }

    /// <summary>Waits for the work and frees the faces it made that were not uploaded; a failure is not thrown again here.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _thread.Join();
        _faces?.Dispose();
    }

    private void Prepare()
    {
        try
        {
            _faces = _prepare();
        }
        catch (Exception ex)
        {
            _failure = ExceptionDispatchInfo.Capture(ex);
        }

        _startup?.Mark("faces");
    }
}
