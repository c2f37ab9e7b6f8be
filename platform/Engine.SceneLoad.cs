using Platform.Scene;

namespace Platform;

// Scene load: a requested load happens at the start of the next frame; the old scene goes first.
public sealed partial class Engine
{
    private int _pendingLoad = -1;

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

    private void RunPendingLoad()
    {
        if (_pendingLoad >= 0)
        {
            var index = _pendingLoad;
            _pendingLoad = -1;
            PerformLoad(index);
        }
    }

    /// <summary>Scene loads so far (reloads included); a frame that changes it is allowed to allocate.</summary>
    public long SceneLoadCount { get; private set; }

    private void PerformLoad(int buildIndex)
    {
        SceneLoadCount++;
        var entry = Scenes[buildIndex];
        var old = ActiveScene;
        NotifySceneUnloading(old);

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
