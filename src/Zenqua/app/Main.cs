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

    public static bool IsMuteVolume() => Persistent.Data.muteVolume;
    public static bool IsNoColor() => Persistent.Data.noColor;
    public static bool IsBatterySafeMode() => Persistent.Data.batterySafeMode;
    public static bool IsFilter() => Persistent.Data.filter;

    /// <summary>Requests the statistics upload after a save wrote the record; throttled by the upload itself.</summary>
    public static void UploadStats()
    {
        UploadStatsCalls++;
    }

    /// <summary>How many times a save asked for the upload (read by tests).</summary>
    internal static int UploadStatsCalls { get; set; }
}
