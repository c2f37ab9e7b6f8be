using Platform.Rendering;
using Platform.Resources;
using EngineServices = Platform.Services.Services;

namespace Platform;

// Per-engine state, all of it held here: the stage systems the frame drives (created on first use or
// added ready-made), the listeners that only want to hear of a scene unload, and the engine-lifetime
// services. Nothing else keys state by engine.
public sealed partial class Engine
{
    private readonly List<IEngineSystem> _systemList = new();
    private readonly List<ISceneUnloadListener> _unloadListeners = new(4);
    private EngineServices? _services;
    private ResourceStore? _resources;

    // Stages loop over this array; a system created during a stage joins from the next stage on.
    private IEngineSystem[] _systems = Array.Empty<IEngineSystem>();
    private readonly Dictionary<Type, IEngineSystem> _systemsByType = new();

    /// <summary>Haptics, analytics and the social service of this engine, made on first use; they live across scene loads.</summary>
    public EngineServices Services => _services ??= new EngineServices(this);

    /// <summary>
    /// The resource store of this engine: one over <see cref="Platform.Resources.Resources.DefaultRoot"/> unless
    /// another was set (the game points it at its resources folder, tests at a temporary one).
    /// </summary>
    public ResourceStore Resources
    {
        get => _resources ??= new ResourceStore(Platform.Resources.Resources.DefaultRoot);
        set => _resources = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The sky, ambient light and live lights of this engine; put back to defaults on every scene load.</summary>
    public RenderSettings RenderSettings { get; }

    /// <summary>The system of type T, created by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetSystem<T>(Func<Engine, T> create) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = create(this);
        Register(typeof(T), system);
        return system;
    }

    /// <summary>Adds a system made elsewhere (a host's drawing, a test's probe); an engine holds one system per type.</summary>
    /// <exception cref="InvalidOperationException">The engine already has a system of type T.</exception>
    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);

        // Keyed by the object's own type, so FindSystem finds it whatever type the caller named.
        var type = system.GetType();
        if (_systemsByType.ContainsKey(type))
        {
            throw new InvalidOperationException($"This engine already has a {type.Name}.");
        }

        Register(type, system);
        return system;
    }

    /// <summary>Tells <paramref name="listener"/> of every scene unload from now on, after the stage systems.</summary>
    public void AddSceneUnloadListener(ISceneUnloadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_unloadListeners.Contains(listener))
        {
            _unloadListeners.Add(listener);
        }
    }

    private void Register(Type type, IEngineSystem system)
    {
        _systemsByType[type] = system;
        var index = 0;
        while (index < _systemList.Count && _systemList[index].Order <= system.Order)
        {
            index++;
        }

        _systemList.Insert(index, system);
        _systems = _systemList.ToArray();
    }

    /// <summary>The system of type T if one was created.</summary>
    public T? FindSystem<T>() where T : class, IEngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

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

    /// <summary>Tells the stage systems, then the listeners, that <paramref name="scene"/> is about to be destroyed.</summary>
    private void NotifySceneUnloading(Scene.Scene scene)
    {
        var systems = _systems;
        for (var i = 0; i < systems.Length; i++)
        {
            var system = systems[i];
            try
            {
                system.OnSceneUnloading(scene);
            }
            catch (Exception ex)
            {
                Logger.Error($"{system.GetType().Name} failed while the scene unloaded: {ex}");
            }
        }

        for (var i = 0; i < _unloadListeners.Count; i++)
        {
            var listener = _unloadListeners[i];
            try
            {
                listener.OnSceneUnloading(scene);
            }
            catch (Exception ex)
            {
                Logger.Error($"{listener.GetType().Name} failed while the scene unloaded: {ex}");
            }
        }
    }
}
