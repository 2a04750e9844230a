using BenchmarkDotNet.Running;

namespace Emberwake.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Emberwake.Bench -- --filter '*'</c>, or the side-by-side
/// physics comparison with <c>-- versus-jitter</c>.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "versus-jitter")
        {
            Versus.PhysicsVersusJitter.Run(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
