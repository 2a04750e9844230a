using System.Runtime.CompilerServices;

namespace Emberwake.Engine;

/// <summary>
/// Keeps a failure that repeats (a component whose update throws every frame) from flooding the log: the
/// first failure of a source in a channel is to be logged whole, the later ones are counted and reported
/// ("{0} failed {1} more times") at most once a second of real time.
/// </summary>
internal sealed class FailureThrottle
{
    public const double ReportInterval = 1.0;
    public const string CountFormat = "{0} failed {1} more times";

    private readonly ConditionalWeakTable<object, Channels> _sources = new();
    private readonly int _channelCount;

    public FailureThrottle(int channelCount) => _channelCount = channelCount;

    public enum Verdict
    {
        /// <summary>The first failure: log it with its stack.</summary>
        LogWhole,

        /// <summary>Log the count of failures since the last line.</summary>
        LogCount,

        /// <summary>Counted, nothing to write yet.</summary>
        Quiet,
    }

    /// <summary>Records a failure of <paramref name="source"/> in <paramref name="channel"/> at real time <paramref name="now"/>.</summary>
    public Verdict Record(object source, int channel, double now, out int unreported)
    {
        if (!_sources.TryGetValue(source, out var channels))
        {
            channels = new Channels(_channelCount);
            _sources.Add(source, channels);
        }

        ref var state = ref channels.States[channel];
        unreported = 0;
        if (!state.Logged)
        {
            state.Logged = true;
            state.LastReport = now;
            return Verdict.LogWhole;
        }

        state.Unreported++;
        if (now - state.LastReport < ReportInterval)
        {
            return Verdict.Quiet;
        }

        unreported = state.Unreported;
        state.Unreported = 0;
        state.LastReport = now;
        return Verdict.LogCount;
    }

    private sealed class Channels(int count)
    {
        public readonly State[] States = new State[count];
    }

    private struct State
    {
        public bool Logged;
        public int Unreported;
        public double LastReport;
    }
}
