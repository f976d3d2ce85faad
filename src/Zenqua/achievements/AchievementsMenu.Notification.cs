using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Achievements;

public sealed partial class AchievementsMenu
{
    static AchievementNotifier? notifier;

    /// <summary>How hints are given as a reward; the scene's controller sets it when the scene is built.</summary>
    public static Action<int>? RewardHints { get; set; }
    static int notifierGeneration = -1;

    /// <summary>
    /// The one notifier of the running scene, made afresh whenever a scene is built: the frame clock and
    /// random source of the scene, the record's completions, the announcement cue and the hint reward.
    /// </summary>
    public static AchievementNotifier Notifier
    {
        get
        {
            if (notifier == null || notifierGeneration != Scene.Generation)
            {
                var scene = Scene.Current;
                notifier = new AchievementNotifier(scene.Services.Clock, scene.Services.Random, Persistent.IsLoaded, IsCompleted, GetString,
                    playSound: () => scene.Find<Audio>()?.OnAchievementNotification(),
                    grantHint: () => RewardHints?.Invoke(1));
                notifierGeneration = Scene.Generation;
            }
            return notifier;
        }
    }

    /// <summary>Returns the title to show: the screen's own until an achievement announces itself in it.</summary>
    public static string CheckAndUpdateNotification(string title) => Scene.Current == null ? title : Notifier.Title(title);
}
