/// <summary>Keys of the game's persistent values.</summary>
public static class GameKeys
{
    /// <summary>The number of levels completed so far.</summary>
    public const string Level = "LEVEL";

    /// <summary>1 once the player has made a throw, so the first-level hint is not shown again.</summary>
    public const string HintSeen = "HINT_SEEN";

    /// <summary>1 while the player has the sound switched off.</summary>
    public const string Muted = "MUTED";
}
