using Platform.Diagnostics;
using Platform.Mathematics;
using Platform.Resources;

namespace Quillon;

/// <summary>
/// Random first names and people, drawn from a male and a female name list loaded from text (one name a line).
/// Each initialisation replaces both lists; a list whose source is missing logs an error and stays empty, and the
/// factory still counts as initialised. Static and for the main thread.
/// </summary>
public static class PersonFactory
{
    private const string NotInitialized = "Not initialized. Initialization required.";

    /// <summary>The male first names, in the order of their source.</summary>
    public static readonly List<string> MaleNames = new();

    /// <summary>The female first names, in the order of their source.</summary>
    public static readonly List<string> FemaleNames = new();

    private static bool isInitialized;

    /// <summary>Loads both lists from text files; a missing file logs an error and leaves its list empty.</summary>
    public static void Initialize(string femaleNamePath, string maleNamePath)
    {
        isInitialized = false;
        MaleNames.Clear();
        FemaleNames.Clear();
        Fill(MaleNames, File.Exists(maleNamePath) ? File.ReadAllText(maleNamePath) : null, maleNamePath, Gender.Male);
        Fill(FemaleNames, File.Exists(femaleNamePath) ? File.ReadAllText(femaleNamePath) : null, femaleNamePath, Gender.Female);
        isInitialized = true;
    }

    /// <summary>
    /// Loads both lists from text resources of this thread's engine (names without extension); a missing resource logs
    /// an error and leaves its list empty. Lines split as in <see cref="Initialize"/>.
    /// </summary>
    public static void InitializeWithResources(string femaleNamePath, string maleNamePath)
    {
        isInitialized = false;
        MaleNames.Clear();
        FemaleNames.Clear();
        var femaleText = Resources.LoadText(femaleNamePath);
        var maleText = Resources.LoadText(maleNamePath);
        Fill(MaleNames, maleText, maleNamePath, Gender.Male);
        Fill(FemaleNames, femaleText, femaleNamePath, Gender.Female);
        isInitialized = true;
    }

    /// <summary>A new person of a gender chosen by the parity of a draw from max(0, min) to max(0, max), or null (logged) before initialisation.</summary>
    public static Person? GetRandomPerson(int min, int max)
    {
        if (!isInitialized)
        {
            Log.Info(NotInitialized);
            return null;
        }

        return GetPersonByGender(GetRandomGender(min, max));
    }

    /// <summary>A new person of <paramref name="gender"/> with a random name of that list; null (logged) before initialisation or when the list is empty.</summary>
    public static Person? GetPersonByGender(Gender gender)
    {
        if (!isInitialized)
        {
            Log.Info(NotInitialized);
            return null;
        }

        var name = GetNameByGender(gender);
        return name is null ? null : new Person { Gender = gender, Name = name };
    }

    /// <summary>
    /// A random name of the female list for any value but <see cref="Gender.Male"/>, else of the male list; null before
    /// initialisation (logged as information) or when that list is empty (logged as an error).
    /// </summary>
    public static string? GetNameByGender(Gender gender)
    {
        if (!isInitialized)
        {
            Log.Info(NotInitialized);
            return null;
        }

        var listGender = gender == Gender.Male ? Gender.Male : Gender.Female;
        var names = listGender == Gender.Male ? MaleNames : FemaleNames;
        if (names.Count == 0)
        {
            Log.Error("No names to draw from: the " + listGender + " name list is empty.");
            return null;
        }

        return names[GameRandom.Range(0, names.Count)];
    }

    /// <summary>A random name of a gender chosen as in <see cref="GetRandomPerson"/>, or null (logged) before initialisation.</summary>
    public static string? GetRandomName(int min, int max)
    {
        if (!isInitialized)
        {
            Log.Info(NotInitialized);
            return null;
        }

        return GetNameByGender(GetRandomGender(min, max));
    }

    // (0, 2) gives each gender with equal chance, (0, 1) always male, (1, 2) always female.
    private static Gender GetRandomGender(int min, int max) =>
        GameRandom.Range(Math.Max(0, min), Math.Max(0, max)) % 2 == 0 ? Gender.Male : Gender.Female;

    private static void Fill(List<string> names, string? text, string path, Gender gender)
    {
        if (text is null)
        {
            Log.Error(path + " is Empty. " + gender + " name Initialization Failed.");
            return;
        }

        AddLines(names, text);
    }

    /// <summary>Appends the lines of <paramref name="text"/>, split at CR LF, LF or CR, with no empty entry after a final break.</summary>
    private static void AddLines(List<string> names, string text)
    {
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is not ('\n' or '\r'))
            {
                continue;
            }

            names.Add(text[start..i]);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                i++;
            }

            start = i + 1;
        }

        if (start < text.Length)
        {
            names.Add(text[start..]);
        }
    }
}
