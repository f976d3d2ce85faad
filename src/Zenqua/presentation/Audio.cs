using Zenqua.Platform;

namespace Zenqua;

/// <summary>The game's one sound player.</summary>
public sealed class Audio : Behaviour
{
    public IAudioSource? Source;
    public AudioClip? Click, SwitchItem, ReleaseItem, Touch, MainMenu, AchievementNotification, Typing, Email;
    public AudioClip[] Victory = [];
    public AudioClip[] Unlocks = [];
    public static int lastVictoryIndex = -1;

    public override int StepOrder => StepOrders.Controller;
    public static Audio Instance() => SceneSingleton<Audio>.Get();
    internal static void ResetStatics() => lastVictoryIndex = -1;

    public void PlaySound(AudioClip? clip)
    {
        if (clip == null || Source == null || Main.IsMuteVolume()) return;
        if (Source.IsPlaying && Source.Clip == Email) return;
        Source.Play(clip);
    }

    public void OnClickButton() => PlaySound(Click);
    public void OnSwitchItem() => PlaySound(SwitchItem);
    public void OnReleaseItem() => PlaySound(ReleaseItem);
    public void OnVictory() => PlaySound(Victory.Length > 0 ? Victory[0] : null);
    public void OnTouch() { if (Touch != null && Source != null && !Main.IsMuteVolume()) Source.PlayOneShot(Touch, Scene.Services.Random.Value() * 0.25f); }
    public void OnTyping() => PlaySound(Typing);
    public void OnMainMenu() => PlaySound(MainMenu);
    public void OnAchievementNotification() => PlaySound(AchievementNotification);
    public void OnUnlocks() => PlaySound(Unlocks.Length > 0 ? Unlocks[0] : null);
    public void OnEmail() => PlaySound(Email);
    public float GetTime() => Source?.Time ?? 0;
}
