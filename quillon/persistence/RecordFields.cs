using System.Reflection;

namespace Quillon;

/// <summary>
/// Which fields of a record type the savers store: its public instance fields that can be written back (not
/// read-only). Properties are not stored, so a type whose state lives only in other fields or in properties
/// would save as nothing; such a type is refused instead.
/// </summary>
internal static class RecordFields
{
    /// <summary>The stored fields of <paramref name="type"/>, in declaration order.</summary>
    /// <exception cref="NotSupportedException">The type has state but no writable public field.</exception>
    public static FieldInfo[] Of(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        var stored = Array.FindAll(fields, static f => !f.IsInitOnly);
        if (stored.Length == 0 && (fields.Length > 0 || type.GetFields(BindingFlags.NonPublic | BindingFlags.Instance).Length > 0))
        {
            throw new NotSupportedException($"{type} keeps its state in read-only or non-public fields (or properties); a save record stores writable public fields only.");
        }

        return stored;
    }
}
