using System.Diagnostics.CodeAnalysis;
using Platform.Mathematics;

namespace Quillon;

/// <summary>Shuffling, random picks and small conveniences on lists and sequences.</summary>
public static class ListExtensions
{
    /// <summary>
    /// Shuffles the list in place (forward Fisher–Yates): for each index i but the last, swaps it with a random index
    /// from i to the end. A list of n ≥ 2 elements uses exactly n − 1 draws of the game's random generator; a shorter one none.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var count = list.Count;
        for (var i = 0; i < count - 1; i++)
        {
            var j = GameRandom.Range(i, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A random element, or T's default (with no draw) when the list is absent or empty.</summary>
    public static T? GetRandom<T>(this IList<T>? list)
    {
        return list.IsNullOrEmpty() ? default : list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>Whether the list is absent or has no elements.</summary>
    public static bool IsNullOrEmpty<T>([NotNullWhen(false)] this IList<T>? list) => list is null || list.Count == 0;

    /// <summary>Calls <paramref name="action"/> with each element in order; the enumeration is closed at the end, also when the action throws.</summary>
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in sequence)
        {
            action(item);
        }
    }
}
