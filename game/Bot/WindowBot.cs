using Platform;
using Platform.Desktop;

/// <summary>
/// Lets the <see cref="PlayBot"/> play in the window at normal speed, for a person to watch, printing one line per
/// level as the headless run does; the window closes on the end panel of the last level (a screenshot asked for
/// shows that panel). <see cref="BotRunner"/> plays without a window.
/// </summary>
public static class WindowBot
{
    /// <summary>Frames the last end panel stays on screen before the window closes: long enough to settle, shorter than the bot's wait before it presses the panel's button.</summary>
    public const int LastPanelFrames = 20;

    /// <summary>
    /// Makes the window's frames drive <paramref name="engine"/> with the bot for <paramref name="levels"/> levels,
    /// writing each level's result to <paramref name="output"/>. The function returned tells whether every level was won.
    /// </summary>
    public static Func<bool> Attach(Engine engine, WindowOptions window, int levels, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(output);
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        var watch = new BotLevelWatch(engine, bot);
        var played = 0;
        var won = 0;
        var closing = -1;
        window.BeforeFrame = () =>
        {
            if (closing >= 0)
            {
                // The last panel is showing: hold it a moment, then let this frame be the window's last.
                if (--closing == 0)
                {
                    window.Frames = 1;
                }

                return;
            }

            if (watch.TryEnd(out var result))
            {
                output.WriteLine(BotLevelWatch.Describe(result));
                won += result.Won ? 1 : 0;
                if (++played >= levels)
                {
                    closing = LastPanelFrames;
                    return;
                }
            }

            bot.BeforeFrame();
        };

        return () => won == levels;
    }
}
