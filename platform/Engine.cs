using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scene;
using Platform.Storage;
using Platform.Timing;
using Platform.UI;

namespace Platform;

/// <summary>
/// One running game: the loaded scene, its behaviours and systems, the clock, the pointer and the
/// persistent store, advanced one frame at a time by <see cref="RunFrame"/>.
/// </summary>
/// <remarks>
/// One frame, in order:
/// <list type="number">
/// <item>A requested scene load: the old scene is destroyed, the new one built, creation steps run in hierarchy order.</item>
/// <item>Pointer input: the event system sends press, drag, release and exit notifications.</item>
/// <item>First-frame steps of behaviours that have not had one.</item>
/// <item>Zero or more fixed physics steps: behaviours' physics steps, then systems (tweens, the physics world).</item>
/// <item>Per-frame steps, then systems (frame tweens, animation, particles, layout).</item>
/// <item>Stepped routines resume.</item>
/// <item>The immediate-mode GUI passes (systems' draw stage); a window host draws the frame after <see cref="RunFrame"/> returns.</item>
/// <item>End of frame: destructions take effect; a quick click of the pointer is spent.</item>
/// </list>
/// Everything runs on the thread that calls <see cref="RunFrame"/>; that thread's current engine is this one.
/// <para>This file is the frame loop. The engine's other jobs sit beside it, one per file: its systems,
/// services and other per-engine state (Engine.Systems.cs), instancing (Engine.Instances.cs), the behaviour
/// lifecycle (Engine.Lifecycle.cs), destruction (Engine.Destruction.cs) and scene loads (Engine.SceneLoad.cs).</para>
/// </remarks>
public sealed partial class Engine
{
    [ThreadStatic]
    private static Engine? t_current;

    private readonly List<Behaviour> _firstFrameQueue = new(256);
    private readonly List<Behaviour> _frameBehaviours = new(1024);
    private readonly List<Behaviour> _physicsBehaviours = new(256);
    private readonly List<Behaviour> _guiBehaviours = new(32);
    private KeyValueStore? _store;
    private double _physicsAccumulator;
    private bool _inFrame;
    private int _stepIndex;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Logger = options.Logger ?? Log.Default;
        Files = options.Files ?? new AppFiles(Path.Combine(Path.GetTempPath(), options.TemporaryFolderName + "-" + Environment.ProcessId));
        Clock = new Clock();
        Routines = new RoutineScheduler(Clock);
        Screen = new Screen();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Pointer = new PointerState();
        EventSystem = new EventSystem(this);
        ActiveScene = new Scene.Scene(this, -1, "Untitled");
        RenderSettings = new RenderSettings();
        AddSceneUnloadListener(RenderSettings);
        MakeCurrent();
    }

    /// <summary>The engine of this thread: the one that last ran a frame or was made current here.</summary>
    public static Engine Current => t_current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The engine of this thread, or null.</summary>
    public static Engine? CurrentOrNull => t_current;

    public Clock Clock { get; }

    public RoutineScheduler Routines { get; }

    public Screen Screen { get; }

    /// <summary>The primary pointer; the host writes it before each frame.</summary>
    public PointerState Pointer { get; }

    /// <summary>The keys pressed this frame, as the host reports them.</summary>
    public KeyboardState Keyboard { get; } = new();

    public EventSystem EventSystem { get; }

    public Logger Logger { get; }

    public AppFiles Files { get; }

    /// <summary>The persistent key-value store, kept in the data folder as "store.json".</summary>
    public KeyValueStore Store => _store ??= new KeyValueStore(Files.PathFor("store.json"), Logger);

    /// <summary>The scenes that can be loaded, by build index.</summary>
    public SceneList Scenes { get; } = new();

    /// <summary>The loaded scene.</summary>
    public Scene.Scene ActiveScene { get; private set; }

    /// <summary>
    /// Fixed physics steps allowed in one frame; time beyond that is dropped so a slow frame cannot spiral. The
    /// clock caps a frame's time on its own (<see cref="Clock.MaximumDeltaTime"/>), so whichever cap is lower bites.
    /// </summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 20;

    /// <summary>Makes this the engine of the calling thread (and its log the thread's log).</summary>
    public void MakeCurrent()
    {
        t_current = this;
        Log.Current = Logger;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void RunFrame(float deltaSeconds)
    {
        MakeCurrent();
        _inFrame = true;
        try
        {
            Clock.BeginFrame(deltaSeconds);
            RunPendingLoad();
            EventSystem.Process();
            RunFirstFrameSteps();
            RunPhysicsSteps();
            RunFrameSteps();
            Routines.ResumeAll();
            RunSystems(SystemStage.Draw, 0f);

            EndOfFrame();

            // A quick click belongs to the one frame that read it.
            Pointer.PressedAndReleased = false;
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Calls the GUI step of every live behaviour that has one; the GUI system runs it once per pass.</summary>
    public void RunGuiSteps() => RunBehaviourSteps<GuiStep>(_guiBehaviours);

    private void RunFirstFrameSteps()
    {
        var count = _firstFrameQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _firstFrameQueue[i];
            b.StartQueued = false;
            if (!b.Live || b.Started)
            {
                continue;
            }

            b.Started = true;
            var info = b.TypeInfo!;
            if (info.HasFirstFrame)
            {
                try
                {
                    b.OnFirstFrame();
                }
                catch (Exception ex)
                {
                    ReportStepFailure(b, "first-frame step", ex);
                }
            }

            if (info.HasFrame)
            {
                _frameBehaviours.Add(b);
            }

            if (info.HasPhysicsStep)
            {
                _physicsBehaviours.Add(b);
            }

            if (info.HasGui)
            {
                _guiBehaviours.Add(b);
            }
        }

        _firstFrameQueue.RemoveRange(0, count);
    }

    private void RunPhysicsSteps()
    {
        var step = Clock.FixedDeltaTime;
        _physicsAccumulator += Clock.FrameDeltaTime;
        var steps = 0;
        while (_physicsAccumulator + 1e-7 >= step)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                _physicsAccumulator = 0;
                break;
            }

            _physicsAccumulator -= step;
            steps++;
            Clock.FixedTime += step;
            Clock.InPhysicsStep = true;
            try
            {
                RunBehaviourSteps<PhysicsStep>(_physicsBehaviours);
                RunSystems(SystemStage.Physics, step);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }

        if (_physicsAccumulator < 0)
        {
            _physicsAccumulator = 0;
        }
    }

    private void RunFrameSteps()
    {
        RunBehaviourSteps<FrameStep>(_frameBehaviours);
        RunSystems(SystemStage.Frame, Clock.FrameDeltaTime);
    }

    /// <summary>
    /// Calls one step on every live behaviour of <paramref name="list"/>. The loop lives in a method without
    /// exception handling, which the compiler optimises fully (the step is a struct type argument, so its
    /// call is direct); a failing behaviour is reported here and the loop resumes after it. The lists only
    /// grow in the first-frame stage, so they are stable while a step runs.
    /// </summary>
    private void RunBehaviourSteps<TStep>(List<Behaviour> list) where TStep : struct, IBehaviourStep
    {
        var behaviours = CollectionsMarshal.AsSpan(list);
        var next = 0;
        while (next < behaviours.Length)
        {
            try
            {
                next = StepsFrom<TStep>(behaviours, next);
            }
            catch (Exception ex)
            {
                ReportStepFailure(behaviours[_stepIndex], TStep.Name, ex);
                next = _stepIndex + 1;
            }
        }
    }

    private int StepsFrom<TStep>(Span<Behaviour> behaviours, int start) where TStep : struct, IBehaviourStep
    {
        for (var i = start; i < behaviours.Length; i++)
        {
            _stepIndex = i;
            var b = behaviours[i];
            if (b.Live)
            {
                TStep.Run(b);
            }
        }

        return behaviours.Length;
    }

    private interface IBehaviourStep
    {
        static abstract string Name { get; }

        static abstract void Run(Behaviour b);
    }

    private struct FrameStep : IBehaviourStep
    {
        public static string Name => "per-frame step";

        public static void Run(Behaviour b) => b.OnFrame();
    }

    private struct PhysicsStep : IBehaviourStep
    {
        public static string Name => "physics step";

        public static void Run(Behaviour b) => b.OnPhysicsStep();
    }

    private struct GuiStep : IBehaviourStep
    {
        public static string Name => "GUI step";

        public static void Run(Behaviour b) => b.OnGui();
    }

    private void ReportStepFailure(Behaviour b, string step, Exception ex) =>
        Logger.Error($"{b.GetType().Name} on '{(b.IsAttached ? b.SceneObject.Name : "?")}' threw in its {step}: {ex}");
}
