using System.Collections;
using Platform.Scene;

namespace Platform.Timing;

/// <summary>
/// A stepped routine running on a behaviour: an iterator whose every step runs in the routine pass
/// of a frame, after the wait it yielded. Yield <c>null</c> for one frame, a <see cref="WaitSeconds"/>
/// for game seconds, an <see cref="IRoutineWait"/> for a condition, another <see cref="Routine"/> or
/// an iterator to wait until it ends.
/// </summary>
public sealed class Routine : IRoutineWait
{
    internal Routine(Behaviour owner, IEnumerator body, string name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Owner { get; private set; }

    /// <summary>The routine's name: the method that made it.</summary>
    public string Name { get; private set; }

    /// <summary>True once the routine finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal IEnumerator Body { get; private set; }

    /// <summary>True for a routine the scheduler recycles once it ended: one started without a handle, which nothing else refers to.</summary>
    internal bool Recycled { get; init; }

    internal WaitKind Wait;
    internal long ResumeFrame;
    internal double Deadline;
    internal IRoutineWait? Condition;
    internal int LastStepFrame;
    internal bool Running;

    /// <summary>Stops the routine; it never runs another step.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Condition = null;

        // A routine that stops itself is disposed by the scheduler once its step returns.
        if (!Running && Body is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Error($"Routine '{Name}' of {Owner} failed while stopping: {ex}");
            }
        }
    }

    internal void Finish() => IsDone = true;

    /// <summary>Makes a recycled routine run another body, as new.</summary>
    internal void Reuse(Behaviour owner, IEnumerator body, string name)
    {
        Owner = owner;
        Body = body;
        Name = name;
        IsDone = false;
        Wait = WaitKind.Frame;
        ResumeFrame = 0;
        Deadline = 0;
        Condition = null;
        LastStepFrame = 0;
        Running = false;
    }

    public override string ToString() => $"{Name} on {Owner}{(IsDone ? " (done)" : string.Empty)}";

    internal enum WaitKind : byte
    {
        Frame,
        Seconds,
        Condition,
    }
}
