namespace Platform.Timing;

/// <summary>
/// Yielded by a stepped routine to wait a number of seconds of game time. The deadline is taken
/// when the routine yields, so one instance can be cached and yielded again.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
