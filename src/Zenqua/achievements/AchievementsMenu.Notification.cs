using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Achievements;

public sealed partial class AchievementsMenu
{
    // The scene's notifier and its hint reward.
    sealed class NotifierSlot
    {
        public AchievementNotifier? notifier;
        public Action<int>? rewardHints;
    }

    static NotifierSlot Slot => SceneLocal<NotifierSlot>.Value;

    /// <summary>How hints are given as a reward; the scene's controller sets it when the scene is built.</summary>
    public static Action<int>? RewardHints { get => Slot.rewardHints; set => Slot.rewardHints = value; }

    /// <summary>
    /// The one notifier of the running scene, one per scene: the frame clock and
    /// random source of the scene, the record's completions, the announcement cue and the hint reward.
    /// </summary>
    public static AchievementNotifier Notifier => Slot.notifier ??= NewNotifier(Slot);

    // Apart from the getter, so that the closures are made once per scene and not on every read.
    static AchievementNotifier NewNotifier(NotifierSlot slot)
    {
        var scene = Scene.Current;
        return new AchievementNotifier(scene.Services.Clock, scene.Services.Random, Persistent.IsLoaded, IsCompleted, GetString,
            playSound: () => scene.Find<Audio>()?.OnAchievementNotification(),
            grantHint: () => slot.rewardHints?.Invoke(1));
    }

    /// <summary>Returns the title to show: the screen's own until an achievement announces itself in it.</summary>
    public static string CheckAndUpdateNotification(string title) => Scene.Current == null ? title : Notifier.Title(title);
}
