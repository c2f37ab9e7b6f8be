using Platform.Diagnostics;

namespace Platform.Services;

/// <summary>
/// The social service without a network. Like the real one its state belongs to the process, not to a scene
/// or an engine: once initialised it stays initialised, and every instance sees the same state and count.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private static volatile bool s_initialized;
    private static int s_activations;

    public bool IsInitialized => s_initialized;

    /// <summary>Activations reported in this process after initialisation.</summary>
    public int ActivationCount => Volatile.Read(ref s_activations);

    public void Initialize() => s_initialized = true;

    public void ActivateApp()
    {
        if (!s_initialized)
        {
            Log.Warning("The app was activated before the social service was initialised; the activation is ignored.");
            return;
        }

        Interlocked.Increment(ref s_activations);
    }
}
