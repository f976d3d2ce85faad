using Zenqua.Platform;

namespace Zenqua;

/// <summary>The application controller: start-up, screens, modes and the handlers every button calls.</summary>
public sealed partial class Main : Behaviour
{
    public const float TimeToLaunchAds = 300.0f;
    public const int DefaultBackgroundColor = -2;
    public const int AdsValue = 2773;

    public override int StepOrder => StepOrders.Controller;
    public static Main Instance() => SceneSingleton<Main>.Get();
}
