using Platform;

/// <summary>
/// The level this run of the game plays next, as a count of completed levels, kept across the scene reloads
/// between levels. Until something sets it the stored progress decides; starting at a chosen level (the
/// <c>--level</c> option, the bot) sets it here, so only the win routine ever writes the stored progress.
/// </summary>
public sealed class LevelSession : IEngineSystem
{
    /// <summary>Completed levels of the level to play next, or null to play from the stored progress.</summary>
    public int? Next { get; set; }

    public int Order => 0;

    /// <summary>The session of <paramref name="engine"/>, made the first time it is asked for.</summary>
    public static LevelSession Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem(static _ => new LevelSession());
    }

    /// <summary>Plays level <paramref name="level"/> (1-based) from the next scene load, leaving the stored progress as it is.</summary>
    public static void StartAt(Engine engine, int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        Of(engine).Next = level - 1;
    }
}
