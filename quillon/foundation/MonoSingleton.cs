using Platform;
using Platform.Scene;

namespace Quillon;

/// <summary>
/// A behaviour of which a scene is meant to hold one, reached through <see cref="Instance"/>. The
/// first access in a scene finds the first active T in hierarchy order, or creates an object named
/// "T" holding a new T when there is none; later accesses cost one liveness test. Duplicates and
/// scene loads are left to the game.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    // A static field of a generic class exists once per closed type, so each T has its own cache.
    private static T? instance;

    /// <summary>The live T of this thread's engine: the cached one, else the first found, else a new one whose creation step has run.</summary>
    public static T Instance
    {
        get
        {
            var engine = Engine.Current;

            // The cache is shared by the whole process, but each thread runs its own engine (tests
            // run several at once), so an instance that belongs to another engine counts as gone.
            var cached = instance;
            if (cached.Exists() && cached.Engine == engine)
            {
                return cached;
            }

            cached = engine.FindFirst<T>();
            if (!cached.Exists())
            {
                var obj = new SceneObject("T");
                cached = (T)obj.AddComponent(typeof(T));
            }

            instance = cached;
            return cached;
        }
    }
}
