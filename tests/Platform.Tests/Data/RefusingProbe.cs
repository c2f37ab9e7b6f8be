using Platform.Scene;

namespace Platform.Tests.Data;

/// <summary>A component whose constructor always throws, as one with a broken field initialiser would.</summary>
public sealed class RefusingProbe : Component
{
    public const string Reason = "no room for another refusing probe";

    public RefusingProbe() => throw new InvalidOperationException(Reason);
}
