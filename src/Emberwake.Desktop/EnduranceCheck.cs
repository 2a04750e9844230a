namespace Emberwake.Desktop;

/// <summary>
/// Holds a long run's figures level by level. The working set may not rise more than <see cref="Share"/> above
/// level <paramref name="referenceLevel"/>'s (falling below it is no leak: level 10 is still in the first
/// cycle, where the runtime compiles each level's code as it first meets it). After a warm-up of
/// <paramref name="warmUp"/> levels (that first cycle, in which the pools also grow to what the levels ask of
/// them) each level's objects stay within that share, and its listeners and callbacks equal, to its own first
/// play after the warm-up (levels differ in size, so only a level's own earlier run says what its counts should be).
/// </summary>
public sealed class EnduranceCheck(int warmUp, int referenceLevel)
{
    public const float Share = 0.05f;

    private readonly List<EnduranceFigures> _figures = [];
    private readonly List<string> _levels = [];

    /// <summary>False once any level was out of bounds.</summary>
    public bool Flat { get; private set; } = true;

    /// <summary>How many levels were recorded.</summary>
    public int Count => _figures.Count;

    /// <summary>1-based position in the run of the figures the working set is held against.</summary>
    public int ReferenceIndex => referenceLevel;

    /// <summary>True once the warm-up, the reference and a level after both were recorded, so <see cref="Flat"/> says something.</summary>
    public bool HasVerdict => _figures.Count > Math.Max(ReferenceIndex, warmUp);

    /// <summary>
    /// Records the figures taken while <paramref name="level"/> (the loaded level's scene: the game's levels
    /// repeat in cycles, so level 13 plays the scene of level 1) is in play; false when they are out of bounds.
    /// </summary>
    public bool Add(string level, EnduranceFigures now)
    {
        var within = Check(level, now);
        _figures.Add(now);
        _levels.Add(level);
        Flat &= within;
        return within;
    }

    /// <summary>
    /// The mean working set of each whole cycle after the warm-up, in bytes: a leak too slow for the band
    /// still shows as a rise from cycle to cycle, where a level's own size does not.
    /// </summary>
    public List<long> CycleMeans()
    {
        var means = new List<long>();
        if (warmUp <= 0)
        {
            return means;
        }

        for (var start = warmUp; start + warmUp <= _figures.Count; start += warmUp)
        {
            long sum = 0;
            for (var i = start; i < start + warmUp; i++)
            {
                sum += _figures[i].WorkingSet;
            }

            means.Add(sum / warmUp);
        }

        return means;
    }

    private bool Check(string level, EnduranceFigures now)
    {
        var memory = _figures.Count < ReferenceIndex || now.HasMemoryAtMost(_figures[ReferenceIndex - 1], Share);
        for (var i = warmUp; i < _figures.Count; i++)
        {
            if (string.Equals(_levels[i], level, StringComparison.Ordinal))
            {
                return memory && now.HasCountsOf(_figures[i], Share);
            }
        }

        return memory;
    }
}
