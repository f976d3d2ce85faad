using Zenqua.Platform;

namespace Zenqua;

/// <summary>The puzzle: tile values, targets, live corner sums, hint flags, score and the completion rule.</summary>
public sealed partial class Logic : Behaviour
{
    public const int NbrCorners = 4;
    public const int NbrObjects = 9;
    public const int NbrTutorialLevels = 10;
    public const int NbrCustomLevels = 500;
    public const int NbrDailyLevels = 24;
    public const int DailyLevelsHoursRefresh = 20;
    public const int NbrNewsLevels = 32;
    public const int NbrNewsHashes = 64;
    public const float TimerLevel = 60.0f;

    public override int StepOrder => StepOrders.Controller;
    public static Logic Instance() => SceneSingleton<Logic>.Get();
}
