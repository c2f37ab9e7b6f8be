using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Ends the window's frame after the immediate-mode GUI has run: draws the GUI, saves any screenshot that was
/// asked for (of exactly what is shown), then shows the frame. Runs after <see cref="SystemOrder.Gui"/>.
/// </summary>
public sealed class FramePresenter : IEngineSystem
{
    private readonly Renderer3D _renderer;
    private readonly GuiRenderer? _gui;
    private readonly Logger _log;
    private readonly List<string> _captures = new(2);

    public FramePresenter(Renderer3D renderer, GuiRenderer? gui, Logger log)
    {
        _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        _gui = gui;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>After the GUI passes (which record what the GUI draws), before anything of a later frame.</summary>
    public int Order => SystemOrder.Gui + 50;

    /// <summary>Screenshots that could not be saved since the host started.</summary>
    public int FailedCaptures { get; private set; }

    /// <summary>Saves the next frame shown to <paramref name="path"/>.</summary>
    public void RequestCapture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _captures.Add(path);
    }

    public void OnDraw()
    {
        if (_renderer.IsDisposed)
        {
            return;
        }

        if (!_renderer.Paused)
        {
            _gui?.Draw();
            for (var i = 0; i < _captures.Count; i++)
            {
                if (ScreenCapture.Save(_captures[i], out var error))
                {
                    _log.Info($"Screenshot saved to {Path.GetFullPath(_captures[i])}");
                }
                else
                {
                    FailedCaptures++;
                    _log.Error($"Screenshot not saved: {error}.");
                }
            }

            _captures.Clear();
        }

        Raylib.EndDrawing();
    }
}
