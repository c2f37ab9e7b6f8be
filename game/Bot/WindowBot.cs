using Platform;
using Platform.Desktop;

/// <summary>
/// Lets the <see cref="PlayBot"/> play in the window at normal speed, for a person to watch; the window closes
/// after the last level. <see cref="BotRunner"/> plays without a window.
/// </summary>
public static class WindowBot
{
    /// <summary>Makes the window's frames drive <paramref name="engine"/> with the bot for <paramref name="levels"/> levels.</summary>
    public static void Attach(Engine engine, WindowOptions window, int levels)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(window);
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        var scene = engine.ActiveScene;
        var played = 0;
        window.BeforeFrame = () =>
        {
            // A new scene is the next level (or a replay): the one before it has ended.
            if (engine.ActiveScene != scene)
            {
                scene = engine.ActiveScene;
                if (++played >= levels)
                {
                    window.Frames = 1;
                }
            }

            bot.BeforeFrame();
        };
    }
}
