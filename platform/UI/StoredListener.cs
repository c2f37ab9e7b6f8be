using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A listener stored with scene data: a method of a component in the same file, called with no
/// argument or with the stored <see cref="Argument"/> when it has one.
/// </summary>
[Serializable]
public sealed class StoredListener
{
    /// <summary>The component whose method is called.</summary>
    public Component? target;

    /// <summary>Name of a public instance method of the target.</summary>
    public string method = string.Empty;

    /// <summary>Optional constant passed to a one-parameter method (number, text or boolean from the data).</summary>
    public object? Argument { get; set; }

    // The call, bound once to the target's method so raising does no reflection and allocates nothing.
    // Rebound when the target or method changes.
    internal Delegate? Bound;

    /// <summary>Copies stored listeners for a new instance, their targets remapped to the instance's components.</summary>
    internal static void CopyInto(List<StoredListener> from, List<StoredListener> to, IReferenceMap map)
    {
        foreach (var s in from)
        {
            to.Add(new StoredListener { target = map.Remap(s.target), method = s.method, Argument = s.Argument });
        }
    }

    internal Component? BoundTarget;
    internal string? BoundMethod;
}
