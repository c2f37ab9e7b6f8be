using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Platform.Physics;

/// <summary>
/// The dynamic tree's set of potential pairs, as Jitter2 2.13 keeps it: an open-addressing hash set of 64-bit pair ids
/// (the smaller node id in the low half, the larger in the high half; zero is an empty slot), placed at Jitter's hash of
/// the two node ids and probed slot by slot. The set is Jitter's internal type, reached through its member names, found
/// once; reading and writing them allocates nothing. Should a later version of Jitter rename one, the members are
/// missing and the callers leave the set as Jitter keeps it.
/// </summary>
internal static class JitterPairs
{
    private static readonly FieldInfo? SetField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField = SetField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private static readonly FieldInfo? CountField = SetField?.FieldType.GetField("count", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? RemoveMethod = SetField?.FieldType.GetMethod("Remove", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);

    /// <summary>Whether the set's members are all there, its slots 8 bytes each.</summary>
    public static bool Found { get; } =
        SlotsField is { FieldType: { IsArray: true } slotsType } && Marshal.SizeOf(slotsType.GetElementType()!) == sizeof(long)
        && CountField?.FieldType == typeof(int) && RemoveMethod?.ReturnType == typeof(bool) && BitConverter.IsLittleEndian;

    /// <summary>The tree's pair set itself.</summary>
    public static object Set(DynamicTree tree) =>
        Found && SetField!.GetValue(tree) is { } set ? set : throw new MissingFieldException(nameof(DynamicTree), "potentialPairs.Slots");

    /// <summary>The tree's slot array of pairs.</summary>
    public static Array Slots(DynamicTree tree) => Slots(Set(tree));

    /// <summary>The slot array of a pair set.</summary>
    public static Array Slots(object set) => (Array)SlotsField!.GetValue(set)!;

    /// <summary>Puts a slot array in the set's place; the caller keeps the pairs where Jitter looks for them.</summary>
    public static void SetSlots(object set, Array slots) => SlotsField!.SetValue(set, slots);

    /// <summary>Sets the set's count of pairs (boxes the number: for rare repairs only).</summary>
    public static void SetCount(object set, int count) => CountField!.SetValue(set, count);

    /// <summary>Jitter's own removal of the pair in a slot of <paramref name="set"/>, which keeps every other pair findable.</summary>
    public static Func<int, bool> Remover(object set) => RemoveMethod!.CreateDelegate<Func<int, bool>>(set);

    /// <summary>A new, empty slot array of the set's element type.</summary>
    public static Array NewSlots(int size) => Array.CreateInstance(SlotsField!.FieldType.GetElementType()!, size);

    /// <summary>A slot array seen as the 64-bit ids its pairs are.</summary>
    public static Span<long> Ids(Array slots) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);

    /// <summary>The first slot where Jitter looks for a pair in a set of <paramref name="mask"/> + 1 slots.</summary>
    public static int Home(long id, int mask) => HashCode.Combine((int)id, (int)(id >> 32)) & mask;

    /// <summary>The slot that holds <paramref name="id"/>, or -1.</summary>
    public static int Find(ReadOnlySpan<long> slots, long id)
    {
        var mask = slots.Length - 1;
        for (var slot = Home(id, mask); slots[slot] != 0; slot = (slot + 1) & mask)
        {
            if (slots[slot] == id)
            {
                return slot;
            }
        }

        return -1;
    }

    /// <summary>Puts every pair of <paramref name="from"/> into <paramref name="to"/> (which has room) where Jitter looks for it.</summary>
    public static void Place(ReadOnlySpan<long> from, Span<long> to)
    {
        var mask = to.Length - 1;
        foreach (var id in from)
        {
            if (id == 0)
            {
                continue;
            }

            var slot = Home(id, mask);
            while (to[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }

            to[slot] = id;
        }
    }
}
