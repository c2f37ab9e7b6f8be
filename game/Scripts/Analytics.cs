/*
 * On creation it initializes the analytics service, then activates the social SDK if that is
 * already initialized, or initializes it if not; a level start goes out through the same analytics
 * service as a design event.
 */
using Platform;
using Quillon;

namespace Project.Scripts.Managers;

/// <summary>Starts the analytics service and the social SDK when the scene starts.</summary>
public class Analytics : MonoSingleton<Analytics>
{
    protected override void OnCreated()
    {
        var services = Engine.Current.Services;
        services.Analytics.Initialize();
        if (services.Social.IsInitialized)
        {
            services.Social.ActivateApp();
        }
        else
        {
            services.Social.Initialize();
        }
    }

    public void SendLevelStart(string level) => Engine.Current.Services.Analytics.DesignEvent("Start", 1.0f);

    public void SendLevelComplete(string level, int score, bool levelComplete)
    {
    }
}
