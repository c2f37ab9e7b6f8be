using Platform.Particles;
using Platform.Scene;

namespace Quillon;

/// <summary>Play and stop for a particle system that may be missing: a missing or destroyed system is left alone, silently.</summary>
public static class ParticleSystemExtensions
{
    /// <summary>Plays <paramref name="ps"/> (with the systems below it when <paramref name="withChildren"/>) if it exists.</summary>
    public static void SafePlay(this ParticleSystem? ps, bool withChildren = true)
    {
        if (ps.Exists())
        {
            ps.Play(withChildren);
        }
    }

    /// <summary>Stops <paramref name="ps"/> if it exists; by default with the systems below it, clearing the particles already out.</summary>
    public static void SafeStop(this ParticleSystem? ps, bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmittingAndClear)
    {
        if (ps.Exists())
        {
            ps.Stop(withChildren, stopBehavior);
        }
    }
}
