using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Bench.LibraryCore;

/// <summary>An engine over its own temporary folder with a silent log, current on the benchmark thread.</summary>
public sealed class BenchEngine : IDisposable
{
    public BenchEngine(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), "bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { Files = new AppFiles(Folder), Logger = Logger.Null });
        Engine.RunFrame(1f / 60f);
    }

    public string Folder { get; }

    public Engine Engine { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
