namespace Bench.LibraryCore;

/// <summary>What the benchmark listeners do: add what they hear, so no call can be optimised away.</summary>
public sealed class ListenerSink
{
    public long Total;

    public void Add(int value) => Total += value;

    public void Tick() => Total++;
}
