using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Platform.Diagnostics;
using Platform.Particles;
using Platform.Scene;

namespace Quillon;

/// <summary>
/// One effect and how long a spawned copy of it lives: play it where it is, or spawn a copy that plays and removes
/// itself after <see cref="lifeTime"/> seconds. A value record, kept as part of another object's settings.
/// </summary>
[Serializable]
public struct ParticleData
{
    internal const string UnassignedError = "Particle effect has not been assigned";

    /// <summary>The effect to play, or the original to copy.</summary>
    public ParticleSystem? effect;

    /// <summary>Seconds of game time a copy made by <c>CreateAndPlay</c> lives before its object is destroyed.</summary>
    public float lifeTime;

    /// <summary>Plays <see cref="effect"/> with its child systems; logs an error when it is missing or destroyed.</summary>
    public readonly void Play()
    {
        if (!IsAssigned())
        {
            return;
        }

        effect.Play(withChildren: true);
    }

    /// <summary>
    /// Copies <see cref="effect"/> to this world pose, under <paramref name="parent"/> (null: the scene's top level),
    /// plays the copy with its children and destroys it <see cref="lifeTime"/> seconds later. Null, with an error
    /// logged, when the effect is missing.
    /// </summary>
    public readonly ParticleSystem? CreateAndPlay(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!IsAssigned())
        {
            return null;
        }

        return PlayAndExpire(Component.Instantiate(effect, position, rotation, parent));
    }

    /// <summary>
    /// Copies <see cref="effect"/> under <paramref name="parent"/> with the effect's own pose as its local pose (null:
    /// at the scene's top level), plays it and destroys it <see cref="lifeTime"/> seconds later. Null, with an error
    /// logged, when the effect is missing.
    /// </summary>
    public readonly ParticleSystem? CreateAndPlay(Transform? parent = null)
    {
        if (!IsAssigned())
        {
            return null;
        }

        return PlayAndExpire(Component.Instantiate(effect, parent));
    }

    // Every entry point needs a live effect; without one it logs the same error and does nothing.
    [MemberNotNullWhen(true, nameof(effect))]
    private readonly bool IsAssigned()
    {
        if (effect.Exists())
        {
            return true;
        }

        Log.Error(UnassignedError);
        return false;
    }

    private readonly ParticleSystem PlayAndExpire(ParticleSystem copy)
    {
        copy.Play(withChildren: true);
        Component.Destroy(copy.SceneObject, lifeTime);
        return copy;
    }
}
