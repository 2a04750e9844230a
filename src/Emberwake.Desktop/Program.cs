namespace Emberwake.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = DesktopCommandLine.Build(Run);
        return root.Parse(args).Invoke();
    }

    private static int Run(DesktopOptions options)
    {
        if (options.Headless)
        {
            return HeadlessRunner.Run(options);
        }

        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.MissingDisplayMessage);
            return ExitCodes.NoDisplay;
        }

        return WindowRunner.Run(options);
    }
}
