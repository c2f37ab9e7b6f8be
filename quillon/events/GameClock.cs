using Platform;

/// <summary>
/// The game clock as the event primitives read it: the running engine's scaled game time, or 0 on a thread that runs
/// no engine, so messages, values and activities work without one.
/// </summary>
internal static class GameClock
{
    /// <summary>Seconds of game time of this thread's engine; 0 without an engine.</summary>
    public static float Now => Engine.CurrentOrNull?.Clock.Time ?? 0f;
}
