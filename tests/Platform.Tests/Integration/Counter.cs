using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Integration;

/// <summary>A game-side component whose methods stored listeners call, and whose events data files fill.</summary>
public sealed class Counter : Component
{
    /// <summary>Raised by <see cref="Fire"/>.</summary>
    public PlatformEvent onFire = new();

    /// <summary>Raised by <see cref="Score"/> with the points.</summary>
    public PlatformEvent<int> onScore = new();

    public int Total { get; private set; }

    public int Bumps { get; private set; }

    public List<string> Words { get; } = new();

    public void Fire() => onFire.Invoke();

    public void Score(int points) => onScore.Invoke(points);

    public void Bump() => Bumps++;

    public void Add(int amount) => Total += amount;

    public void Say(string word) => Words.Add(word);
}
