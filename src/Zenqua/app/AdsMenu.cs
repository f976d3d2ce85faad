namespace Zenqua.App;

/// <summary>Hooks of the advertising service; this game shows no advertisements, so every hook is ready and does nothing.</summary>
public static class AdsMenu
{
    public static bool RewardAds;
    public static void Initialize() { }
    public static bool IsReady() => true;
    public static bool IsRewardReady() => true;
}
