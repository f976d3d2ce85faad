using Zenqua.Platform;

namespace Zenqua;

/// <summary>The clips the scene gives the sound player.</summary>
public sealed class AudioBank
{
    public required AudioClip Click, SwitchItem, ReleaseItem, Touch, MainMenu, AchievementNotification, Typing, Email;
    public required AudioClip[] Victory, Unlocks;

    /// <summary>Empty clips, for scenes that never sound.</summary>
    public static AudioBank Silent()
    {
        // 441 samples at 44100 per second make 10 ms of zeros, so a silent cue is still a non-null
        // clip with a length.
        static AudioClip Empty(string name) => new(name, new float[441], 44100);
        return new AudioBank
        {
            Click = Empty("Click"), SwitchItem = Empty("SwitchItem"), ReleaseItem = Empty("ReleaseItem"), Touch = Empty("Touch"),
            MainMenu = Empty("MainMenu"), AchievementNotification = Empty("AchievementNotification"), Typing = Empty("Typing"),
            Email = Empty("Email"),
            Victory = [Empty("Victory0"), Empty("Victory1"), Empty("Victory2"), Empty("Victory3")],
            Unlocks = [Empty("Unlocks0"), Empty("Unlocks1"), Empty("Unlocks2"), Empty("Unlocks3")],
        };
    }

    /// <summary>
    /// The two arrays are assigned, not copied, so afterwards the bank and the player share them
    /// and a changed element shows in both.
    /// </summary>
    public void ApplyTo(Audio audio)
    {
        audio.Click = Click; audio.SwitchItem = SwitchItem; audio.ReleaseItem = ReleaseItem; audio.Touch = Touch;
        audio.MainMenu = MainMenu; audio.AchievementNotification = AchievementNotification; audio.Typing = Typing;
        audio.Email = Email; audio.Victory = Victory; audio.Unlocks = Unlocks;
    }
}
