using Platform.Diagnostics;
using Platform.Scene;
using Platform.UI;

namespace Quillon;

/// <summary>
/// A pool's handle on one pooled scene object: the id of the pool it belongs to, and the events raised each time it
/// is handed out and each time it goes back.
/// </summary>
public class PoolableObject
{
    /// <summary>Raised when the object goes back into its pool.</summary>
    public PlatformEvent OnReleasedEvent;

    /// <summary>Raised each time the object is handed out.</summary>
    public PlatformEvent OnUseEvent;

    private bool isInitialized;
    private string? poolId;

    /// <summary>The pooled scene object.</summary>
    public readonly SceneObject sceneObject;

    /// <summary>A handle on <paramref name="sceneObject"/>, not yet given to a pool.</summary>
    public PoolableObject(SceneObject sceneObject)
    {
        OnReleasedEvent = new PlatformEvent();
        OnUseEvent = new PlatformEvent();
        this.sceneObject = sceneObject;
    }

    /// <summary>The id of the owning pool; null until <see cref="Init"/>.</summary>
    public string? PoolId => poolId;

    /// <summary>The transform of the pooled scene object.</summary>
    public Transform transform => sceneObject.Transform;

    // Kept by the owning pool: true while the object is among its available ones, so a second release is refused
    // without searching the list.
    internal bool IsAvailable { get; set; }

    /// <summary>Gives the object to the pool <paramref name="newPoolId"/>; only the first call counts.</summary>
    public void Init(string newPoolId)
    {
        if (isInitialized)
        {
            Log.Error("You are attempting to initialize a poolable object, but it's already initialized!!");
            return;
        }

        poolId = newPoolId;
        isInitialized = true;
    }

    /// <summary>Raises <see cref="OnUseEvent"/>.</summary>
    public void OnUse() => OnUseEvent.Invoke();

    /// <summary>Raises <see cref="OnReleasedEvent"/>.</summary>
    public void OnReleased() => OnReleasedEvent.Invoke();
}
