/// <summary>Keys of the game's persistent values.</summary>
public static class GameKeys
{
    /// <summary>The number of levels completed so far.</summary>
    public const string Level = "LEVEL";

    /// <summary>1 while the player has the sound switched off.</summary>
    public const string Muted = "MUTED";
}
