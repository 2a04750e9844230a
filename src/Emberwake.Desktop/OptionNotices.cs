using Emberwake.Game.Flow;

namespace Emberwake.Desktop;

/// <summary>
/// One line for each option the running game cannot honour yet, printed once the first frame has set the
/// game up, so nothing asked for is ignored in silence.
/// </summary>
public static class OptionNotices
{
    public static void Print(DesktopOptions options, GameSession session, TextWriter output)
    {
        if (options.Level is { } level)
        {
            var count = GameParams.Instance?.Levels.Count ?? 0;
            if (options.Sandbox)
            {
                output.WriteLine("--level {0} is ignored: the sandbox has no levels.", level);
            }
            else if (count == 0)
            {
                output.WriteLine("--level {0} is ignored: no levels are loaded.", level);
            }
            else if (level >= count)
            {
                // The game plays its levels in a loop, so a later number is a repeat, not nothing.
                output.WriteLine("--level {0} is past the game's {1} levels (0 to {2}); they repeat, so it plays level {3}'s track.", level, count, count - 1, level % count);
            }
        }

        if (options.Autoplay && !session.AutopilotAttached)
        {
            output.WriteLine(options.Sandbox ? "--autoplay is ignored: the sandbox has no autopilot." : "--autoplay is ignored: the game has no autopilot yet.");
        }
    }
}
