using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Scene;
using Platform.Storage;
using Platform.Timing;
using Platform.UI;

namespace Platform;

/// <summary>Settings an engine starts with.</summary>
public sealed class EngineOptions
{
    /// <summary>Where the key-value store, logs and save files live. Defaults to a folder under the system temp folder.</summary>
    public AppFiles? Files { get; init; }

    /// <summary>The log to write to; defaults to a console log.</summary>
    public Logger? Logger { get; init; }

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;
}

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
/// <item>Drawing and the immediate-mode GUI passes (systems' draw stage).</item>
/// <item>End of frame: destructions take effect.</item>
/// </list>
/// Everything runs on the thread that calls <see cref="RunFrame"/>; that thread's current engine is this one.
/// </remarks>
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? t_current;

    private readonly List<Behaviour> _firstFrameQueue = new(256);
    private readonly List<Behaviour> _frameBehaviours = new(1024);
    private readonly List<Behaviour> _physicsBehaviours = new(256);
    private readonly List<Behaviour> _guiBehaviours = new(32);
    private readonly List<IEngineSystem> _systemList = new();

    // Stages loop over this array; a system created during a stage joins from the next stage on.
    private IEngineSystem[] _systems = Array.Empty<IEngineSystem>();
    private readonly Dictionary<Type, IEngineSystem> _systemsByType = new();
    private readonly List<object> _destroyQueue = new(64);
    private readonly List<(object Target, double Time)> _delayedDestroys = new();
    private readonly Stack<List<SceneObject>> _walkPool = new();
    private KeyValueStore? _store;
    private double _physicsAccumulator;
    private int _pendingLoad = -1;
    private bool _listsNeedCompaction;
    private bool _inFrame;
    private int _stepIndex;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Logger = options.Logger ?? Log.Default;
        Files = options.Files ?? new AppFiles(Path.Combine(Path.GetTempPath(), "hand-in-hand-" + Environment.ProcessId));
        Clock = new Clock();
        Routines = new RoutineScheduler(Clock);
        Screen = new Screen();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Pointer = new PointerState();
        EventSystem = new EventSystem(this);
        ActiveScene = new Scene.Scene(this, -1, "Untitled");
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

    /// <summary>Fixed physics steps allowed in one frame; time beyond that is dropped so a slow frame cannot spiral.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 20;

    /// <summary>Makes this the engine of the calling thread (and its log the thread's log).</summary>
    public void MakeCurrent()
    {
        t_current = this;
        Log.Current = Logger;
    }

    // Systems.

    /// <summary>The system of type T, created by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetSystem<T>(Func<Engine, T> create) where T : class, IEngineSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = create(this);
        _systemsByType[typeof(T)] = system;
        var index = 0;
        while (index < _systemList.Count && _systemList[index].Order <= system.Order)
        {
            index++;
        }

        _systemList.Insert(index, system);
        _systems = _systemList.ToArray();
        return system;
    }

    /// <summary>The system of type T if one was created.</summary>
    public T? FindSystem<T>() where T : class, IEngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // Scenes.

    /// <summary>Loads the scene with this build index at the start of the next frame (the loaded one too: a reload).</summary>
    public void LoadScene(int buildIndex)
    {
        _ = Scenes[buildIndex];
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene now, outside a frame (hosts use this to start the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("A scene cannot be swapped in the middle of a frame; use LoadScene.");
        }

        MakeCurrent();
        PerformLoad(buildIndex);
    }

    /// <summary>The first component of type T on an active object of the loaded scene, in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class => ActiveScene.FindFirst<T>();

    // The frame.

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void RunFrame(float deltaSeconds)
    {
        MakeCurrent();
        _inFrame = true;
        try
        {
            Clock.BeginFrame(deltaSeconds);

            if (_pendingLoad >= 0)
            {
                var index = _pendingLoad;
                _pendingLoad = -1;
                PerformLoad(index);
            }

            EventSystem.Process();
            RunFirstFrameSteps();
            RunPhysicsSteps();
            RunFrameSteps();
            Routines.ResumeAll();
            RunSystems(SystemStage.Draw, 0f);

            EndOfFrame();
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

    /// <summary>Runs one stage of every system in order; a failing system is logged and the others go on.</summary>
    private void RunSystems(SystemStage stage, float deltaTime)
    {
        var systems = _systems;
        for (var i = 0; i < systems.Length; i++)
        {
            var system = systems[i];
            try
            {
                switch (stage)
                {
                    case SystemStage.Physics:
                        system.OnPhysicsStep(deltaTime);
                        break;
                    case SystemStage.Frame:
                        system.OnFrame(deltaTime);
                        break;
                    default:
                        system.OnDraw();
                        break;
                }
            }
            catch (Exception ex)
            {
                Logger.Error($"{system.GetType().Name} failed in the {stage.ToString().ToLowerInvariant()} stage: {ex}");
            }
        }
    }

    private enum SystemStage : byte
    {
        Physics,
        Frame,
        Draw,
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

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Clock.TimeAsDouble;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (now >= _delayedDestroys[i].Time)
                {
                    _destroyQueue.Add(_delayedDestroys[i].Target);
                    _delayedDestroys.RemoveAt(i);
                }
            }
        }

        // Destroy steps can queue more destructions; those go in this pass too.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyImmediate(obj);
                    break;
                case Component c:
                    DestroyImmediate(c);
                    break;
            }
        }

        _destroyQueue.Clear();

        if (_listsNeedCompaction)
        {
            _frameBehaviours.RemoveAll(static b => b.IsDestroyed);
            _physicsBehaviours.RemoveAll(static b => b.IsDestroyed);
            _guiBehaviours.RemoveAll(static b => b.IsDestroyed);
            _firstFrameQueue.RemoveAll(static b => b.IsDestroyed);
            _listsNeedCompaction = false;
        }
    }

    private void ReportStepFailure(Behaviour b, string step, Exception ex) =>
        Logger.Error($"{b.GetType().Name} on '{(b.IsAttached ? b.SceneObject.Name : "?")}' threw in its {step}: {ex}");

    // Instances.

    /// <summary>
    /// Creates an instance of <paramref name="original"/> (a template or a scene object) at the root of the
    /// loaded scene, with the original's world pose. Creation steps run before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject original) => InstantiateCore(original, null, false, null, null);

    /// <summary>Creates an instance under <paramref name="parent"/>; its local pose is the original's unless <paramref name="worldPositionStays"/>.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) =>
        InstantiateCore(original, parent, worldPositionStays, null, null);

    /// <summary>Creates an instance at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(original, parent, false, position, rotation);

    /// <summary>Creates an instance of the component's object and returns the copy of the component.</summary>
    public T Instantiate<T>(T original) where T : Component => InstantiateComponent(original, null, false, null, null);

    public T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Component =>
        InstantiateComponent(original, parent, worldPositionStays, null, null);

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        InstantiateComponent(original, parent, false, position, rotation);

    private T InstantiateComponent<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var builder = new InstanceBuilder();
        var copy = builder.Copy(original.SceneObject);
        var result = builder.CopyOf(original);
        Place(copy, original.SceneObject, parent, worldPositionStays, position, rotation);
        return result;
    }

    private SceneObject InstantiateCore(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = new InstanceBuilder().Copy(original);
        Place(copy, original, parent, worldPositionStays, position, rotation);
        return copy;
    }

    private void Place(SceneObject copy, SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot create an instance of destroyed object '{original.Name}'.");
        }

        if (parent is not null && (parent.IsDestroyed || parent.SceneObject.Scene != ActiveScene))
        {
            throw new InvalidOperationException($"Cannot place an instance under '{parent.Name}': it is not in the loaded scene.");
        }

        SetScene(copy, ActiveScene);
        var t = copy.Transform;
        if (parent is null)
        {
            ActiveScene.AddRoot(copy);
            if (position is null)
            {
                // A root keeps the original's world pose (for a template root that is its stored pose).
                t.SetLocalPose(original.Transform.Position, original.Transform.Rotation, original.Transform.LocalScale);
            }
        }
        else
        {
            parent.AttachChildRaw(t);
            if (worldPositionStays && position is null)
            {
                t.Position = original.Transform.Position;
                t.Rotation = original.Transform.Rotation;
            }
        }

        if (position is { } p)
        {
            t.Position = p;
            t.Rotation = rotation ?? Quaternion.Identity;
        }

        SceneObject.SetHierarchyActiveRaw(copy, parent is null || parent.SceneObject.ActiveInHierarchy);
        if (copy.ActiveInHierarchy)
        {
            Activate(copy);
        }
    }

    private void InstantiateRoots(IReadOnlyList<SceneObject> roots)
    {
        var copies = new InstanceBuilder().Copy(roots);
        foreach (var copy in copies)
        {
            SetScene(copy, ActiveScene);
            ActiveScene.AddRoot(copy);
        }

        foreach (var copy in copies)
        {
            if (copy.ActiveInHierarchy && !copy.IsDestroyed)
            {
                Activate(copy);
            }
        }
    }

    private static void SetScene(SceneObject obj, Scene.Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.ChildList)
        {
            SetScene(child.SceneObject, scene);
        }
    }

    // Lifecycle.

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b || component.SceneObject.Scene != ActiveScene)
        {
            return;
        }

        if (component.SceneObject.ActiveInHierarchy)
        {
            Create(b);
            if (b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            {
                Enable(b);
            }
        }
    }

    internal void OnBehaviourStateChanged(Behaviour b)
    {
        if (!b.Created || b.IsDestroyed)
        {
            return;
        }

        var want = b.Enabled && b.SceneObject.ActiveInHierarchy;
        if (want && !b.Live)
        {
            Enable(b);
        }
        else if (!want && b.Live)
        {
            Disable(b);
        }
    }

    internal void OnHierarchyActiveChanging(SceneObject root, bool nowActive)
    {
        if (nowActive)
        {
            SceneObject.SetHierarchyActiveRaw(root, true);
            Activate(root);
            return;
        }

        var walk = RentWalk();
        CollectActive(root, walk);
        SceneObject.SetHierarchyActiveRaw(root, false);
        foreach (var obj in walk)
        {
            StopAndDisable(obj);
        }

        ReturnWalk(walk);
    }

    /// <summary>Runs creation steps and enable notifications for the active objects at and below <paramref name="root"/>, in hierarchy order.</summary>
    private void Activate(SceneObject root)
    {
        var walk = RentWalk();
        CollectActive(root, walk);
        foreach (var obj in walk)
        {
            // An earlier step may have deactivated or destroyed this object.
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            var components = obj.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed)
                {
                    continue;
                }

                if (!b.Created)
                {
                    Create(b);
                }

                if (b.Enabled && !b.Live && !b.IsDestroyed && obj.ActiveInHierarchy)
                {
                    Enable(b);
                }
            }
        }

        ReturnWalk(walk);
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        results.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectActive(child.SceneObject, results);
        }
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> results)
    {
        results.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectAll(child.SceneObject, results);
        }
    }

    // Steps can activate or destroy other objects while a walk is running, so walks nest; each takes a
    // list from the pool and gives it back.
    private List<SceneObject> RentWalk() => _walkPool.Count > 0 ? _walkPool.Pop() : new List<SceneObject>(64);

    private void ReturnWalk(List<SceneObject> walk)
    {
        walk.Clear();
        _walkPool.Push(walk);
    }

    /// <summary>Stops the routines of every behaviour on <paramref name="obj"/> and sends the disable notification to the live ones.</summary>
    private void StopAndDisable(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Behaviour b)
            {
                StopAndDisable(b);
            }
        }
    }

    private void StopAndDisable(Behaviour b)
    {
        Routines.StopAll(b);
        if (b.Live)
        {
            Disable(b);
        }
    }

    /// <summary>The destroyed notification (for a created behaviour), then no routine of it may run on.</summary>
    private void Retire(Behaviour b)
    {
        if (b.Created)
        {
            try
            {
                b.OnDestroyed();
            }
            catch (Exception ex)
            {
                ReportStepFailure(b, "destroyed notification", ex);
            }
        }

        Routines.StopAll(b);
    }

    private void Create(Behaviour b)
    {
        b.Created = true;
        b.TypeInfo ??= BehaviourTypeInfo.Of(b.GetType());
        try
        {
            b.OnCreated();
        }
        catch (Exception ex)
        {
            ReportStepFailure(b, "creation step", ex);
        }
    }

    private void Enable(Behaviour b)
    {
        b.Live = true;
        try
        {
            b.OnEnabled();
        }
        catch (Exception ex)
        {
            ReportStepFailure(b, "enable notification", ex);
        }

        if (!b.Started && !b.StartQueued && b.Live)
        {
            b.StartQueued = true;
            _firstFrameQueue.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        b.Live = false;
        try
        {
            b.OnDisabled();
        }
        catch (Exception ex)
        {
            ReportStepFailure(b, "disable notification", ex);
        }
    }

    // Destruction.

    /// <summary>Destroys an object and its children at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (!target.Exists() || target.IsTemplate)
        {
            return;
        }

        QueueDestroy(target, delay);
    }

    /// <summary>Destroys a component at the end of this frame, or after <paramref name="delay"/> seconds of game time. Destroying a transform destroys its object.</summary>
    public void Destroy(Component? target, float delay = 0f)
    {
        if (!target.Exists() || target.SceneObject.IsTemplate)
        {
            return;
        }

        if (target is Transform)
        {
            QueueDestroy(target.SceneObject, delay);
            return;
        }

        QueueDestroy(target, delay);
    }

    private void QueueDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Clock.TimeAsDouble + delay));
            return;
        }

        _destroyQueue.Add(target);
    }

    /// <summary>Destroys an object and everything below it now: disable notifications, then destroyed notifications, top down.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.IsTemplate)
        {
            throw new InvalidOperationException($"'{obj.Name}' is part of a template; templates are not destroyed.");
        }

        var all = RentWalk();
        CollectAll(obj, all);
        foreach (var o in all)
        {
            StopAndDisable(o);
        }

        foreach (var o in all)
        {
            o.IsDestroyed = true;
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c is Behaviour b)
                {
                    Retire(b);
                }

                c.IsDestroyed = true;
                c.OnDetachedFromScene();
            }
        }

        ReturnWalk(all);
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            parent.DetachChild(obj.Transform);
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }

        _listsNeedCompaction = true;
    }

    /// <summary>Destroys one component now.</summary>
    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Transform)
        {
            DestroyImmediate(component.SceneObject);
            return;
        }

        if (component is Behaviour b)
        {
            StopAndDisable(b);
            Retire(b);
        }

        component.IsDestroyed = true;
        component.SceneObject.RemoveComponent(component);
        component.OnDetachedFromScene();
        _listsNeedCompaction = true;
    }

    private void PerformLoad(int buildIndex)
    {
        var entry = Scenes[buildIndex];
        var old = ActiveScene;
        var unloading = _systems;
        for (var i = 0; i < unloading.Length; i++)
        {
            var system = unloading[i];
            try
            {
                system.OnSceneUnloading(old);
            }
            catch (Exception ex)
            {
                Logger.Error($"{system.GetType().Name} failed while the scene unloaded: {ex}");
            }
        }

        var roots = new List<SceneObject>(old.Roots);
        foreach (var root in roots)
        {
            DestroyImmediate(root);
        }

        old.IsLoaded = false;
        EventSystem.OnSceneUnloaded();
        Routines.StopEverything();
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        _firstFrameQueue.Clear();
        _frameBehaviours.Clear();
        _physicsBehaviours.Clear();
        _guiBehaviours.Clear();
        _listsNeedCompaction = false;

        ActiveScene = new Scene.Scene(this, buildIndex, entry.Name);
        if (entry.Roots is not null)
        {
            InstantiateRoots(entry.Roots.Value);
        }
        else
        {
            entry.Build!(this);
        }
    }
}
