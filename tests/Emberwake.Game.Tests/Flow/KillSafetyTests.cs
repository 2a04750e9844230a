/*
 * Spreads the kills over two to four parallel workers, each with its own folder, random seed and
 * failure list. In each round RunAndKill starts the writer as a separate process, counts the
 * acknowledgements on its output, kills it and returns the last number; Check then opens the same
 * folder and compares. The folder is kept between rounds, so a writer starts on the files that the
 * previous kill left behind. Check may only run once the writer has exited, because it takes the
 * writer's folder lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Emberwake.Engine;
using Emberwake.Engine.Storage;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Tests.Flow;

/// <summary>
/// A writer process saving the store and appending analytics lines in a tight loop is killed at random
/// moments; after each kill the files must read back whole.
/// </summary>
public sealed class KillSafetyTests : IDisposable
{
    private const int Kills = 200;
    private const string CounterKey = Emberwake.CrashWriter.Program.CounterKey;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "emberwake-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, and the folder is missing if no writer got far enough
        // to create it.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public async Task Killed_writers_leave_the_last_acknowledged_store_or_the_next_and_no_torn_analytics_line()
    {
        // Half the processors, held to 2..4: a machine with 2 gets 2 workers and one with 16 gets
        // 4.
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 4);
        var failures = new List<string>[workers];
        var tasks = new Task[workers];
        for (var w = 0; w < workers; w++)
        {
            // The lambda needs its own copy, since all closures share the loop variable w and a
            // task that starts late would see a later value.
            var index = w;
            failures[index] = [];
            // Rounds up so that the total is not below Kills: with 3 workers each does 67, or 201
            // together.
            var kills = (Kills + workers - 1) / workers;
            tasks[index] = Task.Run(() =>
            {
                try
                {
                    KillRepeatedly(Path.Combine(_root, "w" + index), kills, new RandomGenerator(index + 1), failures[index]);
                }
                catch (Exception e)
                {
                    // An exception becomes a failure entry, so it is reported along with the
                    // findings of the other workers.
                    failures[index].Add(e.ToString());
                }
            });
        }

        await Task.WhenAll(tasks);

        var all = failures.SelectMany(f => f).ToList();
        Assert.True(all.Count == 0, string.Join("\n", all.Take(10)));
    }

    private static void KillRepeatedly(string folder, int kills, RandomGenerator random, List<string> failures)
    {
        // Stops at the first failure, because the next round would run on the same damaged folder.
        // Rounds 0, 10, 20 and so on use the wide range.
        for (var kill = 0; kill < kills && failures.Count == 0; kill++)
        {
            // Most kills land after a few saves; some after many, so the files have grown.
            var acksBeforeKill = random.Range(1, kill % 10 == 0 ? 200 : 20);
            var lastAck = RunAndKill(folder, acksBeforeKill, failures);
            // RunAndKill has already recorded the reason, so there is nothing to add or check.
            if (lastAck < 0)
            {
                return;
            }

            Check(folder, lastAck, failures);
        }
    }

    /// <summary>Returns the last value the writer acknowledged, or -1 (with a failure) when it did not run.</summary>
    private static int RunAndKill(string folder, int acksBeforeKill, List<string> failures)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Emberwake.CrashWriter.dll"));
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
        // Read in the background, because a full error pipe would block the writer while this
        // thread waits on standard output.
        var stderr = process.StandardError.ReadToEndAsync();
        var lastAck = -1;
        for (var seen = 0; seen < acksBeforeKill; seen++)
        {
            var line = process.StandardOutput.ReadLine();
            // ReadLine waits for a line and gives null only when the output is closed, which
            // before the kill means that the writer ended by itself.
            if (line is null)
            {
                process.WaitForExit();
                failures.Add($"the writer stopped on its own (exit {process.ExitCode}): {stderr.Result}");
                return -1;
            }

            if (TryReadAck(line, out var value))
            {
                lastAck = value;
            }
            else
            {
                seen--; // the store's own log lines
            }
        }

        process.Kill(); // SIGKILL on Unix: no handler runs, nothing is flushed
        // Acknowledgements written before the kill can still sit in the pipe. Without reading them
        // lastAck would be too low, and a correct store would seem to be several saves ahead.
        foreach (var line in process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryReadAck(line, out var value))
            {
                lastAck = value;
            }
        }

        process.WaitForExit();
        return lastAck;
    }

    private static bool TryReadAck(string line, out int value)
    {
        // The out value must be set even when the prefix does not match and TryParse is skipped.
        // NumberStyles.None accepts digits only, with no sign or spaces.
        value = 0;
        return line.StartsWith(Emberwake.CrashWriter.Program.AckPrefix, StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(Emberwake.CrashWriter.Program.AckPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private static void Check(string folder, int lastAck, List<string> failures)
    {
        // The lock is given back at the end of this block, before the store is opened below.
        using (var folderLock = DataFolderLock.TryAcquire(folder))
        {
            if (folderLock is null)
            {
                failures.Add("the killed writer's lock on the data folder was not released");
            }
        }

        // The kill can fall between a finished save and its acknowledgement, so one step ahead is
        // allowed. After acknowledgement 41 the store may hold 41 or 42; 40 would be a lost save.
        // A missing counter reads as -1 and fails.
        var value = PersistentStore.Open(folder).GetInt(CounterKey, -1);
        if (value != lastAck && value != lastAck + 1)
        {
            failures.Add($"after a kill the store holds {value}; the last acknowledged value was {lastAck}");
        }

        if (Directory.GetFiles(folder, PersistentStore.FileName + ".corrupt-*").Length > 0)
        {
            failures.Add("a killed save left a store that could not be read");
        }

        // The next start appends; by then no torn line may be left.
        var analytics = Path.Combine(folder, PublisherSdk.FileName);
        AnalyticsFile.Append(analytics, "{\"type\":\"restart\"}");
        var number = 0;
        // Each line must parse as JSON by itself, so an empty line fails too. The first bad line
        // ends the check.
        foreach (var line in File.ReadLines(analytics))
        {
            number++;
            try
            {
                using var _ = JsonDocument.Parse(line);
            }
            catch (JsonException e)
            {
                failures.Add($"{analytics} line {number} is torn after a restart: {e.Message}");
                return;
            }
        }
    }
}
