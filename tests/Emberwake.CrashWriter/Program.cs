using System.Globalization;
using Emberwake.Engine.Storage;
using Emberwake.Game.Flow;

namespace Emberwake.CrashWriter;

/// <summary>
/// Saves an increasing counter in the store of the folder given as the argument and appends an analytics
/// line for each, printing "ack N" once the save of N returned; it runs until it is killed.
/// </summary>
public static class Program
{
    public const string CounterKey = "counter";
    public const string AckPrefix = "ack ";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Emberwake.CrashWriter FOLDER");
            return 2;
        }

        var folder = args[0];
        using var folderLock = DataFolderLock.TryAcquire(folder);
        if (folderLock is null)
        {
            Console.Error.WriteLine("the folder is locked; the killed writer before this one did not let go");
            return 4;
        }

        var store = PersistentStore.Open(folder);
        var analytics = Path.Combine(folder, PublisherSdk.FileName);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        for (var value = store.GetInt(CounterKey) + 1; ; value++)
        {
            store.SetInt(CounterKey, value);
            if (!store.Save())
            {
                return 1;
            }

            // A long line makes a kill in the middle of its write likely.
            AnalyticsFile.Append(analytics, "{\"type\":\"design\",\"event\":\"" + new string('x', 2000) + "\",\"value\":" + value.ToString(CultureInfo.InvariantCulture) + "}");
            output.WriteLine("ack " + value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
