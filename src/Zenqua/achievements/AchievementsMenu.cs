using Zenqua.Platform;

namespace Zenqua.Achievements;

/// <summary>The achievements list; announcements pass through every screen title.</summary>
public sealed partial class AchievementsMenu : Behaviour
{
    public static AchievementsMenu Instance() => SceneSingleton<AchievementsMenu>.Get();
}
