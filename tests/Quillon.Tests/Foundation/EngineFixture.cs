/*
 * Gives each test an engine with its own folder and log, stepped by hand through Frame.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Quillon.Tests.Foundation;

/// <summary>An engine of a given screen size with its own temporary data folder and a captured log.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(int width = 1080, int height = 1920)
    {
        Folder = Path.Combine(Path.GetTempPath(), "quillon-tests-" + Guid.NewGuid().ToString("N"));
        Logger = new Logger();
        // The sink is attached before the engine is built, so messages logged during its
        // construction are captured too.
        Logger.AddSink(Capture);
        Engine = new Engine(new EngineOptions { Files = new AppFiles(Folder), Logger = Logger, ScreenWidth = width, ScreenHeight = height });
    }

    public string Folder { get; }

    public Logger Logger { get; }

    public LogCapture Capture { get; } = new();

    public Engine Engine { get; }

    public void Frame() => Engine.RunFrame(1f / 60f);

    public void Dispose()
    {
        // The folder may not exist when a test stored nothing; other delete errors still surface.
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
