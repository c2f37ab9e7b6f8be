/*
 * Supplies the payload that SaveBenchmark writes and reads back. Typical fills it from constants
 * and loop counters alone, so each run stores the same content and sizes stay comparable. The data
 * sits in public fields, so a System.Text.Json caller has to turn on IncludeFields to see it.
 */
using Quillon;

namespace Bench.LibraryCore;

/// <summary>A typical save record of about 1 KB as JSON: numbers, texts, lists and a nested record.</summary>
public sealed class ProfileRecord : IData
{
    public int level;
    public long coins;
    public double totalPlayTime;
    public bool tutorialDone;
    public string playerName = "";
    public string lastLevel = "";
    public List<int> bestScores = new();
    public List<string> unlockedSkins = new();
    public List<float> levelTimes = new();
    public ProfileSettings settings = new();

    public static ProfileRecord Typical()
    {
        var record = new ProfileRecord
        {
            level = 37,
            coins = 1_234_567,
            totalPlayTime = 98_765.4321,
            tutorialDone = true,
            playerName = "Aylin Çelik",
            lastLevel = "levels/level_37_the_long_bridge",
        };
        // Scores run from 1000 to 7439 (1000 + 47 * 137) and times from 20.5 to 79.25.
        for (var i = 0; i < 48; i++)
        {
            record.bestScores.Add(1000 + (i * 137));
            record.levelTimes.Add(20.5f + (i * 1.25f));
        }

        for (var i = 0; i < 12; i++)
        {
            record.unlockedSkins.Add("skin_" + i + "_colour");
        }

        return record;
    }

    public void Init() => level = 1;
}
