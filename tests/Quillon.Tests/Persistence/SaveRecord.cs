/*
 * Supplies the sample record that the saver and controller tests write, read back and compare. A
 * new instance holds the constructed defaults, Init sets the first-run values on top, and Filled
 * gives a record unlike both. AssertSame compares two records field by field, so a field added
 * here must also be added to Filled and AssertSame, or its loss would go unnoticed.
 */
using System.Numerics;

namespace Quillon.Tests.Persistence;

/// <summary>A save record with one field of every kind the savers store.</summary>
public sealed class SaveRecord : IData
{
    public int level;
    public long coins;
    public float volume;
    public double playTime;
    public bool tutorialDone;
    public char grade;
    public decimal money;
    public string? playerName;
    public Difficulty difficulty;
    public int? bestScore;
    public List<int>? scores = new();
    public string?[]? tags;
    public Vector3 spawn;
    public SaveStats? stats = new();
    public List<SaveStats?> history = new();

    /// <summary>Derived state: a property, so neither saver stores it.</summary>
    public int DoubleLevel => level * 2;

    /// <summary>Every field away from its default, with the values that are easiest to get wrong.</summary>
    public static SaveRecord Filled() => new()
    {
        level = -42,
        coins = long.MaxValue,
        volume = float.PositiveInfinity,
        playTime = double.NaN,
        tutorialDone = true,
        grade = 'ı',
        money = -12345.6789m,
        playerName = "Zoë İı 😀",
        difficulty = Difficulty.Hard,
        bestScore = 0,
        scores = [3, -1, int.MinValue],
        tags = ["a", null, ""],
        spawn = new Vector3(1.5f, -2f, float.Epsilon),
        stats = new SaveStats { wins = 7, bestTime = 12.25f, title = null },
        history = [new SaveStats { wins = 1, title = "first" }, null],
    };

    /// <summary>
    /// Sets values that differ from the constructed ones, such as level 1 instead of 0, so a test
    /// can tell a first-run record from a blank one.
    /// </summary>
    public void Init()
    {
        level = 1;
        playerName = "Player";
        tags = ["new"];
    }

    /// <summary>Asserts that every stored field of <paramref name="actual"/> equals the one of <paramref name="expected"/>.</summary>
    public static void AssertSame(SaveRecord expected, SaveRecord actual)
    {
        Assert.Equal(expected.level, actual.level);
        Assert.Equal(expected.coins, actual.coins);
        Assert.Equal(expected.volume, actual.volume);
        // Filled stores NaN here. Assert.Equal treats two NaN values as equal, which the ==
        // operator would not.
        Assert.Equal(expected.playTime, actual.playTime);
        Assert.Equal(expected.tutorialDone, actual.tutorialDone);
        Assert.Equal(expected.grade, actual.grade);
        Assert.Equal(expected.money, actual.money);
        Assert.Equal(expected.playerName, actual.playerName);
        Assert.Equal(expected.difficulty, actual.difficulty);
        Assert.Equal(expected.bestScore, actual.bestScore);
        // Lists are compared element by element, and null equals null but not an empty list.
        Assert.Equal(expected.scores, actual.scores);
        Assert.Equal(expected.tags, actual.tags);
        Assert.Equal(expected.spawn, actual.spawn);
        AssertSame(expected.stats, actual.stats);
        // Compared before the loop, so a shorter list fails here instead of as an index error, and
        // extra entries are noticed.
        Assert.Equal(expected.history.Count, actual.history.Count);
        for (var i = 0; i < expected.history.Count; i++)
        {
            AssertSame(expected.history[i], actual.history[i]);
        }
    }

    /// <summary>
    /// SaveStats has no equality of its own, so comparing the references would fail for any record
    /// read back from a file.
    /// </summary>
    private static void AssertSame(SaveStats? expected, SaveStats? actual)
    {
        if (expected is null)
        {
            // Null must come back as null, not as an empty SaveStats; Filled has such an entry at
            // the end of its history.
            Assert.Null(actual);
            return;
        }

        Assert.NotNull(actual);
        Assert.Equal(expected.wins, actual.wins);
        Assert.Equal(expected.bestTime, actual.bestTime);
        Assert.Equal(expected.title, actual.title);
    }
}
