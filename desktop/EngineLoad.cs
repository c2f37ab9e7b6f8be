using System.Runtime.ExceptionServices;

namespace Platform.Desktop;

/// <summary>
/// Builds an engine (its creation and its first scene load) on a thread of its own, so the window can open on the
/// calling thread meanwhile. The build must not touch raylib: the window and everything drawn stay on the thread
/// that opened it.
/// </summary>
/// <remarks>
/// <see cref="Wait"/> is the one place the two threads meet: it returns the engine once the build has ended, made
/// current on the waiting thread, or throws what the build threw, unchanged (its type, message and the stack trace
/// of where it was thrown), as if the build had run on the waiting thread. Nothing reaches the engine before that.
/// </remarks>
internal sealed class EngineLoad
{
    // The main thread's usual stack on Linux and macOS, whatever the system gives a new thread (on macOS, far
    // less): the scene loader checks how much stack it has left, so a file that loads on the main thread must
    // load here too.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Func<Engine> _build;
    private readonly Thread _thread;
    private Engine? _engine;
    private ExceptionDispatchInfo? _failure;

    private EngineLoad(Func<Engine> build)
    {
        _build = build;
        _thread = new Thread(Build, StackBytes)
        {
            Name = "Engine load",

            // Every path out of the host waits for it; this only keeps a crash elsewhere from being held up.
            IsBackground = true,
        };
    }

    /// <summary>Starts <paramref name="build"/> on its own thread.</summary>
    public static EngineLoad Start(Func<Engine> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var load = new EngineLoad(build);
        load._thread.Start();
        return load;
    }

    /// <summary>
    /// Waits for the build to end; returns its engine, made current on this thread, or throws the build's exception.
    /// Every call answers the same.
    /// </summary>
    public Engine Wait()
    {
        _thread.Join();
        _failure?.Throw();
        var engine = _engine ?? throw new InvalidOperationException("The engine build returned no engine.");
        engine.MakeCurrent();
        return engine;
    }

    private void Build()
    {
        try
        {
            _engine = _build();
        }
        catch (Exception ex)
        {
            _failure = ExceptionDispatchInfo.Capture(ex);
        }
    }
}
