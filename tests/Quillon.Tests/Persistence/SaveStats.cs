namespace Quillon.Tests.Persistence;

/// <summary>A nested record of <see cref="SaveRecord"/>.</summary>
public sealed class SaveStats
{
    public int wins;
    public float bestTime;
    public string? title;
}
