using System.Runtime.InteropServices;

/// <summary>
/// A fresh folder under the system's temporary folder (for a bot that must not touch a player's progress),
/// removed when disposed and also when the process ends another way: a signal to stop, or a crash.
/// </summary>
public sealed class TemporaryFolder : IDisposable
{
    // The signals that end a run from outside; their default action (ending the process) still follows.
    private static readonly PosixSignal[] StopSignals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _signals = new();
    private int _removed;

    /// <summary>Makes the folder <c>&lt;temp&gt;/&lt;prefix&gt;&lt;random&gt;</c>.</summary>
    public TemporaryFolder(string prefix)
    {
        FullPath = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(FullPath);
        AppDomain.CurrentDomain.ProcessExit += OnProcessEnd;
        AppDomain.CurrentDomain.UnhandledException += OnProcessEnd;
        if (!OperatingSystem.IsWindows())
        {
            foreach (var signal in StopSignals)
            {
                _signals.Add(PosixSignalRegistration.Create(signal, _ => Remove()));
            }
        }
    }

    public string FullPath { get; }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessEnd;
        AppDomain.CurrentDomain.UnhandledException -= OnProcessEnd;
        foreach (var registration in _signals)
        {
            registration.Dispose();
        }

        Remove();
    }

    private void OnProcessEnd(object? sender, EventArgs e) => Remove();

    private void Remove()
    {
        if (Interlocked.Exchange(ref _removed, 1) != 0)
        {
            return;
        }

        try
        {
            Directory.Delete(FullPath, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One still in use is left behind; the system clears its temporary folder in time.
        }
    }
}
