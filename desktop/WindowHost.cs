using System.Runtime.ExceptionServices;
using Platform.Desktop.Fonts;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Runs an engine in a desktop window: reads the pointer and keys, sizes the engine's screen to the window,
/// runs one engine frame per window frame, then draws that frame (<see cref="DrawFrame"/>).
/// </summary>
/// <remarks>
/// Escape or closing the window ends the run; F11 toggles full screen; F12 saves a screenshot to
/// "screenshots/" in the engine's data folder, and only there (<see cref="RaylibOwnScreenshots"/>). The frame rate follows <see cref="Timing.Clock.TargetFrameRate"/>
/// (60 when the game leaves it to the host). While the window is minimised frames keep running, and the clock
/// with them, but nothing is drawn. Haptic impulses shake the drawn view a little. Sound effects play through
/// the audio device when there is one (<see cref="RaylibSoundEffects"/>); M reaches game code as a key press.
/// The audio device and the listener for quick clicks open once the first frame is done, so that frame comes no
/// later for them: a sound the first frame plays reaches only the service the engine started with (a game that
/// sounds nothing before the player acts loses nothing), and a click before the listener opens is seen as the
/// button's state.
/// </remarks>
public sealed class WindowHost
{
    /// <summary>The frame rate used when the game does not ask for one.</summary>
    public const int DefaultFrameRate = 60;

    private readonly Func<Engine>? _build;
    private readonly WindowOptions _options;
    private Engine? _engine;
    private readonly PointerReader _pointer = new();
    private X11ButtonEvents? _buttonEvents;
    private RaylibSoundEffects? _audio;
    private RaylibOwnScreenshots? _raylibShots;
    private bool _pressedM;
    private readonly List<string> _captures = new(2);
    private int _appliedFrameRate = int.MinValue;
    private bool _open;
    private int _failedCaptures;
    private bool _presented;
    private MultisampleTarget? _multisample;
    private SpritePictures? _pictures;
    private bool _toldOffTarget;

    public WindowHost(Engine engine, WindowOptions options)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _options = options ?? throw new ArgumentNullException(nameof(options));
    }

    /// <summary>
    /// A host that builds its engine while the window opens: <see cref="Run"/> starts <paramref name="build"/> (the
    /// engine's creation and its first scene load) on a thread of its own, opens the window meanwhile, and runs no
    /// frame and draws nothing before the build has ended. The build must not touch raylib. What it throws,
    /// <see cref="Run"/> throws unchanged, after closing the window; it is thrown when the window could not open
    /// too, as a build that runs first would have thrown it before any window was tried.
    /// </summary>
    public WindowHost(Func<Engine> build, WindowOptions options)
    {
        _build = build ?? throw new ArgumentNullException(nameof(build));
        _options = options ?? throw new ArgumentNullException(nameof(options));
    }

    private Engine Engine => _engine ?? throw new InvalidOperationException("The engine is not built yet.");

    /// <summary>
    /// Opens the window and runs until it is closed (or for <see cref="WindowOptions.Frames"/> frames). Returns 0,
    /// or 1 when the window could not open, or 2 when a screenshot that was asked for could not be saved.
    /// </summary>
    public int Run()
    {
        // Initialise: the window (the engine is built meanwhile, when it is built here), then everything that draws into it.
        var startup = _options.Startup;
        var load = _build is null ? null : EngineLoad.Start(_build);
        // Where the frame is multisampled off the screen, the window itself is not (see MultisampleTarget); where
        // that cannot be, the window is.
        var flags = ConfigFlags.ResizableWindow;
        var offScreen = _options.Multisample ? MultisampleTarget.TryCreate() : null;
        if (_options.Multisample && offScreen is null)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);

        // The faces are rasterised meanwhile too (after the log level is set, which their raylib calls read); only
        // their textures wait for the window.
        using var faces = FontPreparation.Start(startup);

        // raylib writes its own F12 shots into the working folder of the moment the window opens.
        var shotFolder = Directory.GetCurrentDirectory();
        startup.Mark("host");
        bool opened;
        try
        {
            Raylib.InitWindow(Math.Max(_options.Width, 1), Math.Max(_options.Height, 1), _options.Title);
            opened = Raylib.IsWindowReady();
        }
        catch (Exception)
        {
            // A failed build is told first, as it was when the build ran before the window.
            load?.Wait();
            throw;
        }

        startup.Mark("window");
        if (!opened)
        {
            (load?.Wait() ?? Engine).Logger.Error("The window could not be opened (is there a display?).");
            return 1;
        }

        // Made and used once while the engine is still being built: its first use is slow.
        var multisampled = offScreen is null;
        if (offScreen is not null)
        {
            if (offScreen.Warm(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
            {
                _multisample = offScreen;
                multisampled = true;
            }
            else
            {
                offScreen.Dispose();
            }

            startup.Mark("multisample");
        }

        // The faces' textures need the window and nothing of the engine, so they are made while the build may still
        // be running; what loading them says is kept and logged once the engine's log is there, where it was logged
        // when they were loaded after the build, and a failure is thrown there too, after the build's own.
        var fontLog = new LogCapture();
        FontSet? fonts = null;
        ExceptionDispatchInfo? fontFailure = null;
        try
        {
            // This waits for the font thread too, so its raylib calls are over before the audio device (after the
            // first frame) switches raylib's log level.
            fonts = FontSet.Load(new Logger(fontLog), faces);
        }
        catch (Exception ex)
        {
            fontFailure = ExceptionDispatchInfo.Capture(ex);
        }

        startup.Mark("fonts");
        if (load is not null)
        {
            try
            {
                _engine = load.Wait();
            }
            catch (Exception)
            {
                fonts?.Dispose();
                _multisample?.Dispose();
                _multisample = null;
                Raylib.CloseWindow();
                throw;
            }

            startup.Mark("loaded");
        }

        var log = Engine.Logger;
        if (!multisampled)
        {
            log.Warning("No multisampled drawing buffer could be made; edges are drawn without smoothing.");
        }

        _raylibShots = new RaylibOwnScreenshots(log, shotFolder);

        // Escape is handled below with the other keys, so raylib's own exit key is switched off.
        Raylib.SetExitKey(KeyboardKey.Null);
        Renderer3D? renderer = null;
        SpritePictures? pictures = null;
        var engine = Engine;
        var services = engine.Services;
        var haptics = services.Haptics;
        try
        {
            foreach (var entry in fontLog.Entries)
            {
                log.Write(entry.Level, entry.Message);
            }

            fontFailure?.Throw();
            var faceSet = fonts ?? throw new InvalidOperationException("The faces were neither loaded nor failed.");
            pictures = new SpritePictures(engine, faceSet);
            _pictures = pictures;
            renderer = new Renderer3D(engine, new UiRenderer(engine, faceSet), pictures);
            var gui = new GuiRenderer(engine, faceSet);
            services.Haptics = new ShakingHaptics(haptics, renderer.Shake, engine.Clock);
            startup.Mark("renderer");
            _failedCaptures = 0;
            _open = true;
            Loop(renderer, gui);
            return _failedCaptures > 0 ? 2 : 0;
        }
        finally
        {
            // Shut down, in the reverse order.
            _open = false;
            _captures.Clear();
            _buttonEvents?.Dispose();
            _buttonEvents = null;
            if (services.Haptics is ShakingHaptics shaking && ReferenceEquals(shaking.Inner, haptics))
            {
                services.Haptics = haptics;
            }

            if (_audio is { } audio)
            {
                if (ReferenceEquals(services.Sound, audio))
                {
                    services.Sound = audio.Inner;
                }

                audio.Dispose();
                _audio = null;
            }

            // raylib's own shot of the last frame, when F12 came with it.
            _raylibShots?.Sweep();

            renderer?.Dispose();
            pictures?.Dispose();
            _pictures = null;
            fonts?.Dispose();
            _multisample?.Dispose();
            _multisample = null;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Saves a PNG of the next frame drawn to <paramref name="path"/> (for drivers and tours).</summary>
    public void RequestScreenshot(string path)
    {
        if (!_open)
        {
            throw new InvalidOperationException("The window is not open.");
        }

        ArgumentException.ThrowIfNullOrEmpty(path);
        _captures.Add(path);
    }

    private void Loop(Renderer3D renderer, GuiRenderer gui)
    {
        var frame = 0;
        while (true)
        {
            _raylibShots!.Sweep();
            ReadKeys(out var escape, out var f11, out var f12);
            if (Raylib.WindowShouldClose() || escape)
            {
                // Without a frame count, the screenshot is of one last frame drawn as the window closes.
                if (_options.ScreenshotPath is { } last && _options.Frames is null)
                {
                    _captures.Add(last);
                    RunFrame(renderer, gui);
                }

                return;
            }

            if (f11)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            if (f12)
            {
                var name = $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
                _captures.Add(Path.Combine(Engine.Files.PersistentDataPath, "screenshots", name));
            }

            frame++;
            var isLast = _options.Frames is { } frames && frame >= frames;
            if (isLast && _options.ScreenshotPath is { } path)
            {
                _captures.Add(path);
            }

            RunFrame(renderer, gui);
            if (isLast)
            {
                return;
            }

            if (frame == 1)
            {
                OpenAfterFirstFrame();
            }
        }
    }

    /// <summary>What the first frame does without, opened once it is done: the audio device and the click listener.</summary>
    private void OpenAfterFirstFrame()
    {
        var services = Engine.Services;
        _audio = new RaylibSoundEffects(services.Sound, Engine.Logger);
        services.Sound = _audio;
        _options.Startup.Mark("audio");
        _buttonEvents = X11ButtonEvents.TryOpen();
    }

    /// <summary>
    /// The keys the host answers that went down since the last frame, from raylib's queue of key presses: it holds
    /// every press, so a key tapped faster than a frame still counts (the key state would show nothing).
    /// </summary>
    private void ReadKeys(out bool escape, out bool f11, out bool f12)
    {
        escape = f11 = f12 = _pressedM = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape:
                    escape = true;
                    break;
                case KeyboardKey.F11:
                    f11 = true;
                    break;
                case KeyboardKey.F12:
                    f12 = true;
                    break;
                case KeyboardKey.M:
                    _pressedM = true;
                    break;
            }
        }
    }

    /// <summary>One window frame: input in, the engine's frame, then its picture.</summary>
    private void RunFrame(Renderer3D renderer, GuiRenderer gui)
    {
        var target = Engine.Clock.TargetFrameRate;
        if (target != _appliedFrameRate)
        {
            _appliedFrameRate = target;
            Raylib.SetTargetFPS(target > 0 ? target : DefaultFrameRate);
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var minimized = Raylib.IsWindowMinimized();
        if (!minimized && width > 0 && height > 0)
        {
            Engine.Screen.SetSize(width, height);
        }

        var presses = 0;
        var releases = 0;
        _buttonEvents?.Take(out presses, out releases);
        var touches = Raylib.GetTouchPointCount();
        var sample = new PointerSample(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.GetMousePosition(),
            Raylib.IsCursorOnScreen(),
            touches,
            touches > 0 ? Raylib.GetTouchPosition(0) : default,
            touches > 0 ? Raylib.GetTouchPointId(0) : -1,
            Raylib.IsWindowFocused(),
            minimized,
            presses,
            releases);
        if (_options.BeforeFrame is { } drive)
        {
            drive();
        }
        else
        {
            _pointer.Update(Engine.Pointer, sample, Engine.Screen.Width, Engine.Screen.Height);
        }

        // Keys for game code: what went down since the last frame.
        Engine.Keyboard.BeginFrame();
        if (_pressedM)
        {
            Engine.Keyboard.Press(Input.Key.M);
        }

        Engine.RunFrame(_options.FixedFrameTime ?? Raylib.GetFrameTime());
        if (!_presented)
        {
            _options.Startup.Mark("frame");
        }

        DrawFrame(renderer, gui, minimized);
    }

    /// <summary>
    /// The window's drawing frame, begun and ended here: the scene, the widgets and the GUI the engine frame
    /// recorded. A screenshot asked for is read from the frame as drawn, before it is shown, and written once it
    /// is shown, so the picture is exactly what is shown and the frame is not held back by its file. A minimised
    /// window shows nothing and keeps its screenshots for the next frame it draws.
    /// </summary>
    private void DrawFrame(Renderer3D renderer, GuiRenderer gui, bool minimized)
    {
        var first = !_presented && !minimized;
        Image? shot = null;
        Raylib.BeginDrawing();
        if (!minimized)
        {
            DrawMultisampled(renderer, gui);
            if (first)
            {
                _options.Startup.Mark("drawn");
            }

            if (_captures.Count > 0)
            {
                shot = ScreenCapture.Grab();
            }
        }

        Raylib.EndDrawing();
        if (first)
        {
            _presented = true;
            _options.Startup.Mark(StartupTimeline.Presented);
        }

        if (shot is { } image)
        {
            SaveCaptures(image);
            if (first)
            {
                _options.Startup.Mark("screenshot");
            }
        }

        if (first && _options.ReportStartup)
        {
            Console.Out.WriteLine(_options.Startup.Report());
        }
    }

    /// <summary>
    /// The scene, the widgets and the GUI, drawn into the multisampled target when there is one and resolved
    /// into the window's buffer. The pictures raylib draws into textures of their own are drawn first: ending
    /// one binds the window's buffer, which would leave the target.
    /// </summary>
    private void DrawMultisampled(Renderer3D renderer, GuiRenderer gui)
    {
        var target = _multisample;
        if (target is not null)
        {
            _pictures?.DrawPending();
            if (!target.Bind(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
            {
                target.Dispose();
                _multisample = target = null;
                Engine.Logger.Warning("The multisampled drawing buffer could not be made at this window size; edges are drawn without smoothing.");
            }
        }

        renderer.Draw();
        gui.Draw();
        if (target is null)
        {
            return;
        }

        if (!_toldOffTarget && !target.IsBound(Rlgl.GetActiveFramebuffer()))
        {
            // Something bound another buffer during the frame: what it drew after is lost to the window.
            _toldOffTarget = true;
            Engine.Logger.Warning("The frame left the multisampled drawing buffer before it was done; part of it is not shown.");
        }

        target.Resolve();
    }

    private void SaveCaptures(Image image)
    {
        var log = Engine.Logger;
        try
        {
            for (var i = 0; i < _captures.Count; i++)
            {
                if (ScreenCapture.Write(image, _captures[i], out var error))
                {
                    log.Info($"Screenshot saved to {Path.GetFullPath(_captures[i])}");
                }
                else
                {
                    _failedCaptures++;
                    log.Error($"Screenshot not saved: {error}.");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _captures.Clear();
        }
    }
}
