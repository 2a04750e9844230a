namespace Emberwake.Bench;
public static class Program
{
    public static void Main(string[] args) => System.Console.WriteLine(args.Length);
}
