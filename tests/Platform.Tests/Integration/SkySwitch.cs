using Platform.Rendering;
using Platform.Scene;

namespace Platform.Tests.Integration;

/// <summary>A game-side behaviour holding a sky material from the data, which code puts up when night falls.</summary>
public sealed class SkySwitch : Behaviour
{
    public Material? night;

    public void Nightfall() => Engine!.RenderSettings.Skybox = night;
}
