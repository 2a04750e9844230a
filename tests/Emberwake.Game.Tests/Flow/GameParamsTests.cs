/*
 * Checks the lookups of GameParams by level and by evolve rank, its debug output, and two helpers
 * that initialise data assets. Each test case gets its own TestHost and GameParams asset, so
 * settings and logged errors do not carry over between cases. A test sets the public fields it
 * needs, calls one lookup, and then compares both the result and the number of errors in the
 * host's memory log, because a fallback value alone would not show whether bad input was reported.
 * The last two tests cover InitializableAssetReference and AssetSingleton with small asset types
 * nested in the class.
 */
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Flow;

public sealed class GameParamsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly GameParams _params = DataAsset.Create<GameParams>("GameParams");

    /// <summary>
    /// The index is the rank, so rank 1 needs 10 points and rank 2 needs 30. Rank 2 is the last one
    /// and has no next threshold.
    /// </summary>
    public GameParamsTests() => _params.evolvePointsPerRank = [0f, 10f, 30f];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts errors since the host was created, so a second check in the same test sees the
    /// earlier ones as well.
    /// </summary>
    private int Errors => _host.Engine.Logger.Memory.Count(LogLevel.Error);

    private LevelTheme[] Themes(int count)
    {
        var themes = new LevelTheme[count];
        for (var i = 0; i < count; i++)
        {
            themes[i] = DataAsset.Create<LevelTheme>("Theme" + i);
        }

        // The spread copies the themes, and the returned array lets a test compare the result by
        // reference.
        _params.levelThemes = [.. themes];
        return themes;
    }

    /// <summary>
    /// The expected index is level / perTheme, wrapped by the number of themes. Level 14 gives 14 /
    /// 5 = 2, level 15 gives 3, which wraps to 0 with three themes, and int.MaxValue gives
    /// 429496729, which leaves 1.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 9, 1)]
    [InlineData(2, 5, 10, 0)]
    [InlineData(2, 5, 23, 0)]
    [InlineData(3, 5, 0, 0)]
    [InlineData(3, 5, 4, 0)]
    [InlineData(3, 5, 5, 1)]
    [InlineData(3, 5, 14, 2)]
    [InlineData(3, 5, 15, 0)]
    [InlineData(3, 5, int.MaxValue, 1)]
    [InlineData(1, 1, 7, 0)]
    public void Level_theme_cycles_through_runs_of_levels(int themeCount, int perTheme, int level, int expected)
    {
        var themes = Themes(themeCount);
        _params.levelsPerTheme = perTheme;

        Assert.Same(themes[expected], _params.GetLevelTheme(level));
        Assert.Equal(0, Errors);
    }

    /// <summary>
    /// Zero or fewer levels per theme acts like one: level 3 of two themes gives 3 % 2 = 1. A
    /// negative level takes the first theme. Either case logs exactly one error.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3, 1)]
    [InlineData(2, -4, 3, 1)]
    [InlineData(3, 5, -1, 0)]
    [InlineData(3, 5, int.MinValue, 0)]
    public void Bad_levels_per_theme_or_a_negative_level_is_logged_and_falls_back(int themeCount, int perTheme, int level, int expected)
    {
        var themes = Themes(themeCount);
        _params.levelsPerTheme = perTheme;

        Assert.Same(themes[expected], _params.GetLevelTheme(level));
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void No_themes_gives_no_theme_and_an_error()
    {
        Assert.Null(_params.GetLevelTheme(3));
        Assert.True(_host.Logged(LogLevel.Error, "GameParams has no level themes"));
    }

    /// <summary>
    /// Progress is the share of the way between two thresholds, held to 0..1: rank 1 at 20 points
    /// gives (20 - 10) / (30 - 10) = 0.5. From the last rank on it is 1 for any amount, NaN gives
    /// 0, and none of these count as errors.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 0.5f)]
    [InlineData(0, -3f, 0f)]
    [InlineData(0, 12f, 1f)]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 20f, 0.5f)]
    [InlineData(1, 10f, 0f)]
    [InlineData(2, -100f, 1f)]
    [InlineData(2, 1000f, 1f)]
    [InlineData(7, 0f, 1f)]
    [InlineData(0, float.NaN, 0f)]
    public void Evolve_progress_between_this_rank_and_the_next(int rank, float amount, float expected)
    {
        Assert.Equal(expected, _params.GetEvolveProgress(rank, amount), 5);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Evolve_progress_of_equal_thresholds_is_zero_and_of_a_negative_rank_is_zero_with_an_error()
    {
        // Thresholds 0 and 1 are equal here, so the plain formula would divide 95 by zero.
        _params.evolvePointsPerRank = [5f, 5f, 30f];
        Assert.Equal(0f, _params.GetEvolveProgress(0, 100f));
        Assert.Equal(0, Errors);

        Assert.Equal(0f, _params.GetEvolveProgress(-1, 100f));
        Assert.Equal(1, Errors);
    }

    /// <summary>
    /// Reaching the threshold exactly is enough. NaN is a quiet false, while ranks 3 and -1 lie
    /// outside the three entries and give false with an error.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, true, false)]
    [InlineData(9.99f, 1, false, false)]
    [InlineData(0f, 0, true, false)]
    [InlineData(30f, 2, true, false)]
    [InlineData(float.NaN, 1, false, false)]
    [InlineData(float.PositiveInfinity, 2, true, false)]
    [InlineData(100f, 3, false, true)]
    [InlineData(100f, -1, false, true)]
    public void Evolve_point_threshold_counts_equality_and_rejects_nan_and_unknown_ranks(float amount, int rank, bool expected, bool error)
    {
        Assert.Equal(expected, _params.IsAboveEvolvePointThreshold(amount, rank));
        Assert.Equal(error ? 1 : 0, Errors);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Debug_message_needs_a_development_build_and_the_debug_switch(bool development, bool isDebug, bool printed)
    {
        // The switch is static and outlives the test, so the old value is put back even when the
        // call throws.
        var before = EngineHost.IsDevelopmentBuild;
        try
        {
            EngineHost.IsDevelopmentBuild = development;
            _params.isDebug = isDebug;
            _params.DebugMessage("Evolved to rank {0} at {1}", 2, 30.5f);
        }
        finally
        {
            EngineHost.IsDevelopmentBuild = before;
        }

        Assert.Equal(printed, _host.Logged(LogLevel.Info, "Evolved to rank 2 at 30.5"));
        Assert.Equal(printed ? 1 : 0, _host.Log.Count);
    }

    [Fact]
    public void Asset_reference_skips_missing_entries_reports_plain_assets_and_still_initialises_the_rest()
    {
        var order = new List<string>();
        var first = Counting("First", order);
        var last = Counting("Last", order);
        var theme = DataAsset.Create<LevelTheme>("Sky");
        var reference = new SceneObject("Assets").AddComponent<InitializableAssetReference>();
        // One list mixes gaps, assets that can be initialised and one that cannot, so a stop at
        // the first null or at Sky would lose "Last". Having _params in it is what sets
        // GameParams.Instance.
        reference.references = [null, first, theme, _params, null, last];

        reference.Init();

        Assert.Equal(["First", "Last"], order);
        Assert.Same(_params, GameParams.Instance);
        Assert.Equal(
            ["Scriptable object Sky does not implement interface IInitializable"],
            _host.Messages(LogLevel.Error));

        // Validate removes only Sky, keeps the nulls and logs a second error. The next Init
        // therefore finds nothing to report and the total stays at two.
        reference.Validate();
        Assert.Equal(new DataAsset?[] { null, first, _params, null, last }, reference.references);
        Assert.Equal(2, Errors);

        order.Clear();
        reference.Init();
        Assert.Equal(["First", "Last"], order);
        Assert.Equal(2, Errors);
    }

    [Fact]
    public void Asset_singleton_is_reachable_only_after_init_and_follows_the_last_init()
    {
        var a = DataAsset.Create<Marker>("A");
        var b = DataAsset.Create<Marker>("B");
        // Only this test initialises Marker, so the instance is still null here whichever tests
        // ran before.
        Assert.Null(Marker.Instance);

        a.Init();
        Assert.Same(a, Marker.Instance);
        Assert.Equal(1, a.OnInitCalls);

        b.Init();
        Assert.Same(b, Marker.Instance);
        Assert.Equal(1, b.OnInitCalls);
    }

    private static CountingAsset Counting(string name, List<string> order)
    {
        var asset = DataAsset.Create<CountingAsset>(name);
        // The assets share one list, which is how their relative order becomes visible.
        asset.Order = order;
        return asset;
    }

    private sealed class CountingAsset : DataAsset, IInitializable
    {
        public List<string> Order { get; set; } = [];

        public void Init() => Order.Add(Name);
    }

    private sealed class Marker : AssetSingleton<Marker>
    {
        public int OnInitCalls { get; private set; }

        protected override void OnInit() => OnInitCalls++;
    }
}
