/*
 * Gives each test an engine with its own uniquely named temporary folder and a log it can read
 * back. Time advances only through the frame methods, by default a sixtieth of a second each, and
 * disposal deletes the folder.
 */
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Core;

/// <summary>An engine with its own temporary data folder and a captured log.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(int width = 1080, int height = 1920)
    {
        Folder = Path.Combine(Path.GetTempPath(), "platform-tests-" + Guid.NewGuid().ToString("N"));
        Logger = new Logger();
        // Attached before the engine is built, so messages logged during its construction are
        // captured too.
        Logger.AddSink(Capture);
        Engine = new Engine(new EngineOptions { Files = new AppFiles(Folder), Logger = Logger, ScreenWidth = width, ScreenHeight = height });
    }

    public string Folder { get; }

    public Logger Logger { get; }

    public LogCapture Capture { get; } = new();

    public Engine Engine { get; }

    public void Frame(float dt = 1f / 60f) => Engine.RunFrame(dt);

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.RunFrame(dt);
        }
    }

    public void Dispose()
    {
        try
        {
            // Deletes the contents as well; a folder that does not exist is no error.
            Directory.Delete(Folder, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
