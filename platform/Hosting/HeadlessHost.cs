using System.Numerics;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>
/// Runs an engine without a window at a fixed frame time, with a scripted primary pointer. Tests,
/// benchmarks and the bot drive the game through this the way a person drives the window.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;

    /// <param name="width">Screen width in pixels.</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="frameTime">Seconds per frame.</param>
    /// <param name="files">The data folder; when null a fresh temporary folder is used and removed on dispose.</param>
    /// <param name="logger">The log; when null the console log.</param>
    /// <param name="temporaryFolderName">Names the temporary data folder (a unique suffix is appended) when no <paramref name="files"/> are given.</param>
    public HeadlessHost(int width = 1080, int height = 1920, float frameTime = 1f / 60f, AppFiles? files = null, Logger? logger = null, string temporaryFolderName = "platform-headless")
    {
        if (files is null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), temporaryFolderName + "-" + Guid.NewGuid().ToString("N"));
            files = new AppFiles(_ownedFolder);
        }

        FrameTime = frameTime;
        Engine = new Engine(new EngineOptions { Files = files, Logger = logger, ScreenWidth = width, ScreenHeight = height });
        Engine.Pointer.IsPresent = false;
    }

    public Engine Engine { get; }

    /// <summary>Seconds each frame advances.</summary>
    public float FrameTime { get; set; }

    /// <summary>Runs one frame; keys pressed with <see cref="PressKey"/> count as pressed during it, and only it.</summary>
    public void RunFrame()
    {
        Engine.RunFrame(FrameTime);
        Engine.Keyboard.BeginFrame();
    }

    /// <summary>Presses <paramref name="key"/> for the next frame, as a player's quick key press.</summary>
    public void PressKey(Platform.Input.Key key) => Engine.Keyboard.Press(key);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    /// <summary>Puts the finger down at a pixel (origin bottom-left); the next frame sees the press.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A coordinate is NaN or infinite; the pointer is left as it was.</exception>
    public void Press(Vector2 pixel)
    {
        RequireFinite(pixel);
        Engine.Pointer.Position = pixel;
        Engine.Pointer.IsPresent = true;
        Engine.Pointer.IsPressed = true;
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Moves the pointer (held or not); the next frame sees the movement.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A coordinate is NaN or infinite; the pointer is left as it was.</exception>
    public void MoveTo(Vector2 pixel)
    {
        RequireFinite(pixel);
        Engine.Pointer.Position = pixel;
        Engine.Pointer.IsPresent = true;
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>Lifts the finger where it is; the next frame sees the release.</summary>
    public void Release() => Engine.Pointer.IsPressed = false;

    private static void RequireFinite(Vector2 pixel, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(pixel))] string? name = null)
    {
        if (!float.IsFinite(pixel.X) || !float.IsFinite(pixel.Y))
        {
            throw new ArgumentOutOfRangeException(name, pixel, "A pointer position must be finite.");
        }
    }

    /// <summary>Press, then move in <paramref name="frames"/> even steps to <paramref name="to"/> (one frame each), then release and run one frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        RequireFinite(from);
        RequireFinite(to);
        Press(from);
        RunFrame();
        for (var i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            RunFrame();
        }

        Release();
        RunFrame();
    }

    public void Dispose()
    {
        if (_ownedFolder is not null)
        {
            try
            {
                Directory.Delete(_ownedFolder, true);
            }
            catch (IOException)
            {
                // A log file may still be open on some systems; a leftover temp folder is harmless.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
