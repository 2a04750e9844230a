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
            else if (level >= count)
            {
                output.WriteLine(
                    count == 0
                        ? "--level {0} is ignored: the game has no levels yet."
                        : "--level {0} is ignored: the game has levels 0 to {1}.",
                    level,
                    count - 1);
            }
        }

        if (options.Autoplay && !session.AutopilotAttached)
        {
            output.WriteLine("--autoplay is ignored: the game has no autopilot yet.");
        }
    }
}
