namespace Emberwake.FrameBench;

/// <summary>
/// Whole-frame benchmarks of the game (not BenchmarkDotNet: they run the real frame loop):
/// <c>dotnet run -c Release --project bench/Emberwake.FrameBench -- MODE</c>, where MODE is
/// <c>heavy</c> (headless: the heaviest moment, logic plus physics), <c>render</c> (window: the game's
/// frame against a bare raylib peer, allocations and draw calls; run under <c>xvfb-run -a</c>),
/// <c>startup</c> (first frame of the program against a bare raylib window) or <c>bare-window</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "heavy";
        var rest = args.Length > 1 ? args[1..] : [];
        switch (mode)
        {
            case "heavy":
                return HeavyMomentBench.Run(rest);
            case "render":
                return RenderBench.Run(rest);
            case "startup":
                return StartupBench.Run(rest);
            case "startup-breakdown":
                return StartupBench.Breakdown();
            case "bare-window":
                return StartupBench.BareWindow();
            default:
                Console.Error.WriteLine("Modes: heavy, render, startup, bare-window.");
                return 2;
        }
    }

    public static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
