namespace Emberwake.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var host = new Emberwake.Engine.EngineHost();
        host.Tick(1f / 60f);
        return args.Length >= 0 ? 0 : 1;
    }
}
