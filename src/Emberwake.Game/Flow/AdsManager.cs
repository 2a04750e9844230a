/*
 * Answers whether an ad may run now and holds game time still while one is open. A caller asks a
 * Try method, which checks the switches and the spacing, records the time of a grant and returns
 * true; a refusal changes nothing. The opened and closed callbacks then stop and restart the time
 * scale, and they leave the recorded times alone.
 */
using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>
/// The gate for advertising: switches per kind, a master switch, and a minimum spacing in real time between
/// interstitials and between rewarded videos. Creates itself on first use when no scene has one.
/// </summary>
public sealed class AdsManager : Behaviour
{
    private static AdsManager? s_instance;

    public bool InterstitialEnabled = true;
    public bool RewardedEnabled = true;
    public bool BannersEnabled = true;
    public bool AdsEnabled = true;
    /// <summary>
    /// The lowest float makes the elapsed time huge, so the first request passes any ordinary
    /// spacing.
    /// </summary>
    private float _lastInterstitialTime = float.MinValue;
    private float _lastRewardedTime = float.MinValue;
    public float minTimeBetweenInterstitials;
    public float minTimeBetweenRewarded;
    public float interstitialAdsDelayFromAwake;

    public static AdsManager Instance
    {
        get
        {
            // Tests for a live object, not just null, so a destroyed manager is replaced on the
            // next access.
            if (!s_instance.IsAlive())
            {
                s_instance = SceneObject.FindFirstObjectOfType<AdsManager>()
                    ?? new SceneObject(nameof(AdsManager)).AddComponent<AdsManager>();
            }

            return s_instance;
        }
    }

    /// <summary>
    /// The comparison is strict: with a spacing of 30 and a grant at 100, a request at 130 is
    /// refused and one at 130.5 passes.
    /// </summary>
    public bool CanDisplayInterstitial =>
        InterstitialEnabled && AdsEnabled && Time.RealTimeSinceStartup - _lastInterstitialTime > minTimeBetweenInterstitials;

    public bool CanDisplayRewarded =>
        RewardedEnabled && AdsEnabled && Time.RealTimeSinceStartup - _lastRewardedTime > minTimeBetweenRewarded;

    public bool CanDisplayBanner => BannersEnabled && AdsEnabled;

    public bool LoadBanner(ColorRgba backgroundColor)
    {
        _ = backgroundColor;
        return CanDisplayBanner;
    }

    public bool TryShowInterstitial(string placementName)
    {
        _ = placementName;
        if (!CanDisplayInterstitial)
        {
            return false;
        }

        // Spacing runs from the grant, not from the ad's closing, and real time keeps counting
        // while the time scale is 0.
        _lastInterstitialTime = Time.RealTimeSinceStartup;
        return true;
    }

    public bool TryShowRewardVideo(string placementName)
    {
        _ = placementName;
        if (!CanDisplayRewarded)
        {
            return false;
        }

        _lastRewardedTime = Time.RealTimeSinceStartup;
        return true;
    }

    public void OnInterstitialAdOpened() => Time.TimeScale = 0f;

    public void OnRewardedVideoAdStarted(string placement) => Time.TimeScale = 0f;

    /// <summary>
    /// Sets normal speed outright; a different scale in force before the ad is not restored.
    /// </summary>
    public void OnInterstitialAdClosed() => Time.TimeScale = 1f;

    public void OnRewardedVideoAdClosed(string placement) => Time.TimeScale = 1f;

    protected override void OnCreate()
    {
        if (interstitialAdsDelayFromAwake > 0f)
        {
            minTimeBetweenInterstitials = interstitialAdsDelayFromAwake;
        }

        SceneManager.KeepAlive(SceneObject);
    }
}
