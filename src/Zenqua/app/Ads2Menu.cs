namespace Zenqua.App;

/// <summary>The second advertising service's hooks: ready, and doing nothing.</summary>
public static class Ads2Menu
{
    public static bool RewardAds;
    public static void PrefetchInterstitial() { }
    public static void PrefetchRewardedAd() { }
    public static void ReleaseInterstitial() { }
    public static bool IsReadyAndPrefetchIfNot() => true;
    public static bool IsRewardReadyAndPrefetchIfNot() => true;
}
