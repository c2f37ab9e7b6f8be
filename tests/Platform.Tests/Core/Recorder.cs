/*
 * Appends one "label.step" line per lifecycle callback to a list held per thread, so a test can
 * compare the order of steps across several behaviours.
 */
using Platform.Scene;

namespace Platform.Tests.Core;

/// <summary>A behaviour that writes every step it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// An initialiser on a thread-static field runs for one thread only, so Log creates the list on
    /// first use in each thread.
    /// </summary>
    [ThreadStatic]
    private static List<string>? t_journal;

    public string label = "r";

    public static List<string> Log => t_journal ??= new List<string>();

    public static void Reset() => Log.Clear();

    protected internal override void OnCreated() => Log.Add($"{label}.created");

    protected internal override void OnEnabled() => Log.Add($"{label}.enabled");

    protected internal override void OnDisabled() => Log.Add($"{label}.disabled");

    protected internal override void OnFirstFrame() => Log.Add($"{label}.first");

    protected internal override void OnFrame() => Log.Add($"{label}.frame");

    protected internal override void OnPhysicsStep() => Log.Add($"{label}.physics");

    protected internal override void OnDestroyed() => Log.Add($"{label}.destroyed");
}
