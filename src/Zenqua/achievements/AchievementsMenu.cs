using Zenqua.Platform;

namespace Zenqua.Achievements;

/// <summary>The achievements list; announcements pass through every screen title.</summary>
public sealed class AchievementsMenu : Behaviour
{
    public static AchievementsMenu Instance() => SceneSingleton<AchievementsMenu>.Get();

    /// <summary>Returns the title to show: the screen's own until achievements announce themselves in it.</summary>
    public static string CheckAndUpdateNotification(string title) => title;
}
