/*
 * Checks the spacing, switches, lookup and pause handling of AdsManager on a test engine host.
 * Most tests build a configured manager through Ads, while one lets Instance create it, and
 * Advance moves real time by an exact amount. xUnit makes a new object of this class for each test
 * case, so every case gets its own host, and Dispose tears it down afterwards.
 */
using Emberwake.Engine;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Flow;

public sealed class AdsManagerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>One frame of <paramref name="seconds"/> of real time; game time is capped, real time is not.</summary>
    private void Advance(float seconds) => _host.Engine.Tick(seconds);

    private static AdsManager Ads(float minInterstitials = 0f, float minRewarded = 0f, float delayFromAwake = 0f)
    {
        // Authored values are in place before the creation step, as they would be in a loaded scene.
        var sceneObject = new SceneObject("Ads");
        sceneObject.SetActive(false);
        var ads = sceneObject.AddComponent<AdsManager>();
        ads.minTimeBetweenInterstitials = minInterstitials;
        ads.minTimeBetweenRewarded = minRewarded;
        ads.interstitialAdsDelayFromAwake = delayFromAwake;
        sceneObject.SetActive(true);
        return ads;
    }

    /// <summary>
    /// The last column is the spacing that should result. For interstitials a positive delay from
    /// awake takes the place of the minimum, so 30 with 45 gives 45, while 0 and -5 leave 30.
    /// Rewarded ads ignore the delay, so 30 with 45 stays 30.
    /// </summary>
    [Theory]
    [InlineData(false, 30f, 0f, 30f)]
    [InlineData(false, 30f, 45f, 45f)]
    [InlineData(false, 30f, -5f, 30f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 30f, 45f, 30f)]
    [InlineData(true, 0f, 0f, 0f)]
    public void Ads_are_spaced_in_real_time_counting_from_the_last_one_allowed(bool rewarded, float min, float delayFromAwake, float spacing)
    {
        Advance(0.5f);
        var ads = rewarded ? Ads(minRewarded: min, delayFromAwake: delayFromAwake) : Ads(minInterstitials: min, delayFromAwake: delayFromAwake);
        bool Try() => rewarded ? ads.TryShowRewardVideo("test") : ads.TryShowInterstitial("test");

        // The first request passes at once even when the spacing is 45, because the wait runs from
        // the last ad allowed and not from creation. The second comes at the same instant and is
        // refused even when the spacing is 0, so the elapsed time must be greater than the
        // spacing, not equal to it.
        Assert.True(Try());
        Assert.False(Try());

        // Real time runs on while the game is paused.
        Time.TimeScale = 0f;
        Advance(spacing / 2f);
        Assert.False(Try());
        // For a spacing of 30 this makes 15 + 15 = 30 seconds, which is still refused; the next
        // 0.25 makes 30.25 and passes. The refused tries in between must not restart the wait, or
        // that last one would fail.
        Advance(spacing / 2f);
        Assert.False(Try());
        Advance(0.25f);
        Assert.True(Try());

        // The ad just allowed starts a new wait, so the same boundary is checked again: exactly
        // the spacing is refused, a quarter second more passes.
        Advance(spacing);
        Assert.False(Try());
        Advance(0.25f);
        Assert.True(Try());
    }

    [Fact]
    public void The_delay_from_awake_replaces_only_the_interstitial_spacing()
    {
        var ads = Ads(minInterstitials: 30f, minRewarded: 10f, delayFromAwake: 45f);
        // The delay is written over the public field itself while the manager starts up, so 30
        // reads back as 45 here, and the rewarded value of 10 is left alone.
        Assert.Equal(45f, ads.minTimeBetweenInterstitials);
        Assert.Equal(10f, ads.minTimeBetweenRewarded);
    }

    /// <summary>
    /// Each expected result is the kind's own switch combined with the master switch. The second
    /// row has all three kinds on and the master off, and nothing may show; the last three rows
    /// turn off one kind at a time.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, true, true, true)]
    [InlineData(true, true, true, false, false, false, false)]
    [InlineData(false, false, false, false, false, false, false)]
    [InlineData(false, true, true, true, false, true, true)]
    [InlineData(true, false, true, true, true, false, true)]
    [InlineData(true, true, false, true, true, true, false)]
    public void Switches_gate_each_kind_and_the_master_switch_gates_all(
        bool interstitial, bool rewarded, bool banners, bool all, bool canInterstitial, bool canRewarded, bool canBanner)
    {
        var ads = Ads();
        ads.InterstitialEnabled = interstitial;
        ads.RewardedEnabled = rewarded;
        ads.BannersEnabled = banners;
        ads.AdsEnabled = all;

        // Comparing everything in one tuple ties each method to its gate: LoadBanner and the two
        // Try calls must return what the matching property says. The spacing is 0 and each kind is
        // tried once, so only the switches can cause a refusal.
        Assert.Equal(
            (canInterstitial, canRewarded, canBanner, canBanner, canInterstitial, canRewarded),
            (ads.CanDisplayInterstitial, ads.CanDisplayRewarded, ads.CanDisplayBanner, ads.LoadBanner(ColorRgba.Black),
             ads.TryShowInterstitial("a"), ads.TryShowRewardVideo("b")));
    }

    [Fact]
    public void Instance_creates_a_kept_alive_manager_when_none_exists_and_again_after_it_is_destroyed()
    {
        var first = AdsManager.Instance;
        Assert.True(first.IsAlive);
        Assert.Equal("AdsManager", first.SceneObject.Name);
        Assert.Equal("KeepAlive", first.SceneObject.Scene?.Name);
        Assert.Same(first, AdsManager.Instance);

        SceneObject.Destroy(first.SceneObject);
        // The step lets the destruction finish before Instance is asked again, so that it has to
        // build a new manager.
        _host.Step();
        var second = AdsManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void Instance_is_the_manager_already_in_a_scene()
    {
        var placed = Ads(minInterstitials: 12f);
        Assert.Same(placed, AdsManager.Instance);
        // A manager placed in a scene also ends up in the KeepAlive scene, and the search below
        // shows that the lookup added no second one.
        Assert.Equal("KeepAlive", placed.SceneObject.Scene?.Name);
        var managers = new List<AdsManager>();
        SceneObject.FindObjectsOfType(managers);
        Assert.Single(managers);
    }

    [Theory]
    [InlineData("InterstitialOpened", 0f)]
    [InlineData("RewardedStarted", 0f)]
    [InlineData("InterstitialClosed", 1f)]
    [InlineData("RewardedClosed", 1f)]
    public void Pause_handlers_stop_and_restart_game_time(string notification, float timeScale)
    {
        var ads = Ads();
        // Starting from 0.5 tells a handler that acts from one that does nothing. It also shows
        // that closing an ad sets the scale to 1 and does not bring back the earlier value.
        Time.TimeScale = 0.5f;
        switch (notification)
        {
            case "InterstitialOpened":
                ads.OnInterstitialAdOpened();
                break;
            case "RewardedStarted":
                ads.OnRewardedVideoAdStarted("shop");
                break;
            case "InterstitialClosed":
                ads.OnInterstitialAdClosed();
                break;
            default:
                ads.OnRewardedVideoAdClosed("shop");
                break;
        }

        Assert.Equal(timeScale, Time.TimeScale);
    }
}
