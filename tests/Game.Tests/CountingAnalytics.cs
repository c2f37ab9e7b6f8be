using Platform.Services;

namespace Game.Tests;

/// <summary>Analytics that count their starts and keep the events' names, for one engine.</summary>
internal sealed class CountingAnalytics : IAnalytics
{
    public int Initializations { get; private set; }

    public List<(string Name, float Value)> Events { get; } = new();

    public bool IsInitialized => Initializations > 0;

    public void Initialize() => Initializations++;

    public void DesignEvent(string name, float value) => Events.Add((name, value));
}
