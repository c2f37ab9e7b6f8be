using System.Collections;
using Platform.Timing;

namespace Platform.Scene;

/// <summary>
/// A component with an enabled flag and the steps the frame loop calls. Override only the steps
/// a behaviour needs: the loop calls a step only on behaviours whose class overrides it.
/// </summary>
/// <remarks>
/// Order for one behaviour: <see cref="OnCreated"/> when its object is first active in a running
/// scene; <see cref="OnEnabled"/> each time it becomes active and enabled; <see cref="OnFirstFrame"/>
/// once, in the first frame after that, before its first <see cref="OnFrame"/>; <see cref="OnDisabled"/>
/// when it stops being active and enabled; <see cref="OnDestroyed"/> when it goes, if it was created.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live; // enabled, object active in hierarchy, created: the enable notification has run.
    internal BehaviourTypeInfo? TypeInfo;
    internal int RoutineCount;

    /// <summary>
    /// Whether the behaviour takes part in the frame. Changing it on an active object sends the
    /// enable or disable notification at once.
    /// </summary>
    [Serialized]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached && !IsDestroyed)
            {
                SceneObject.Engine?.OnBehaviourStateChanged(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy of a running scene.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Creation step: the object became active in a running scene for the first time.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>The behaviour became active and enabled.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>The behaviour stopped being active and enabled (also just before it is destroyed).</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>First-frame step: once, before the first per-frame step.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Per-frame step.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Physics step, at the fixed physics rate, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>
    /// Trigger-contact step: a trigger collider on this object began to overlap <paramref name="other"/>
    /// (or this object's collider began to overlap a trigger). Called during the physics step.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>The overlap that <see cref="OnTriggerEnter"/> reported has ended.</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>Immediate-mode GUI step: called for the layout pass and again for the paint pass of a frame.</summary>
    protected internal virtual void OnGui()
    {
    }

    /// <summary>The behaviour was destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    // Stepped routines.

    /// <summary>
    /// Starts a stepped routine on this behaviour. Its first step runs now, inside this call. The
    /// routine is named after the iterator method, so <see cref="StopRoutine(string)"/> can stop it.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineHost.Start(this, routine, null);

    /// <summary>
    /// Starts a stepped routine like <see cref="StartRoutine(IEnumerator)"/>, without a handle: it can be stopped
    /// by name or with all of this behaviour's routines. The scheduler keeps its bookkeeping for later routines,
    /// so this allocates nothing beyond the iterator.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => RoutineHost.Run(this, routine);

    /// <summary>Starts the routine returned by the parameterless method <paramref name="methodName"/> of this behaviour.</summary>
    public Routine StartRoutine(string methodName) => RoutineHost.Start(this, RoutineMethods.Invoke(this, methodName, null, false), methodName);

    /// <summary>Starts the routine returned by the one-argument method <paramref name="methodName"/> of this behaviour.</summary>
    public Routine StartRoutine(string methodName, object? argument) => RoutineHost.Start(this, RoutineMethods.Invoke(this, methodName, argument, true), methodName);

    /// <summary>Stops every running routine of this name on this behaviour.</summary>
    public void StopRoutine(string methodName) => Engine?.Routines.StopByName(this, methodName);

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllRoutines() => Engine?.Routines.StopAll(this);

    private RoutineScheduler RoutineHost => Engine?.Routines ?? throw new InvalidOperationException($"{this} is not in a running scene; routines need one.");
}
