namespace Emberwake.Desktop;

/// <summary>Steps the engine without a window: the same frames the window would run, at 1/60 s each.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        using var session = GameSession.TryCreate(options, input: null, out var error);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            return ExitCodes.Failure;
        }

        for (var frame = 0; frame < options.Frames; frame++)
        {
            session.Tick(FrameTime);
            if (frame == 0)
            {
                OptionNotices.Print(options, session, Console.Out);
            }
        }

        Console.WriteLine("Ran {0} frames headless.", options.Frames);
        return ExitCodes.Ok;
    }
}
