namespace Platform.Timing;

/// <summary>
/// Something a stepped routine can yield to wait on: the routine goes on in the first routine pass
/// (after the frame it yielded in) where <see cref="KeepWaiting"/> is false.
/// </summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
