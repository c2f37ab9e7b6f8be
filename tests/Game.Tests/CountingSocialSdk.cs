using Platform.Services;

namespace Game.Tests;

/// <summary>A social service of one engine's own, counting starts and activations, so tests need not share the process-wide one.</summary>
internal sealed class CountingSocialSdk : ISocialSdk
{
    public int Initializations { get; private set; }

    public int Activations { get; private set; }

    public bool IsInitialized => Initializations > 0;

    public void Initialize() => Initializations++;

    public void ActivateApp()
    {
        if (IsInitialized)
        {
            Activations++;
        }
    }
}
