using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Presentation;

/// <summary>
/// The game's single sound player: every cue plays on one voice and replaces the one before, except
/// that the mail chime is never cut off and the drag tick is overlaid on whatever plays.
/// </summary>
public sealed class Audio : Behaviour
{
    const int DrawRange = 256;
    const float TouchVolume = 0.25f;

    /// <summary>Index of the last victory jingle played; −1 before the first.</summary>
    int lastVictoryIndex = -1;

    public override int StepOrder => StepOrders.Controller;
    public static Audio Instance() => SceneSingleton<Audio>.Get();

    /// <summary>The one voice; taken from the scene's services when not set with the scene.</summary>
    public IAudioSource? Source { get; set; }
    /// <summary>Draws for the jingle choice and the touch volume; the scene's services when not set.</summary>
    public IRandomSource? Random { get; set; }

    public AudioClip? Click { get; set; }
    public AudioClip? SwitchItem { get; set; }
    public AudioClip? ReleaseItem { get; set; }
    public AudioClip?[] Victory { get; set; } = new AudioClip?[4];
    public AudioClip? Touch { get; set; }
    public AudioClip? MainMenu { get; set; }
    public AudioClip? AchievementNotification { get; set; }
    public AudioClip? Typing { get; set; }
    public AudioClip?[] Unlocks { get; set; } = new AudioClip?[4];
    public AudioClip? Email { get; set; }

    /// <summary>Called whenever a scene is built: the jingle history starts over.</summary>

    /// <summary>Takes every clip from the synthesised bank.</summary>
    public void SetClips(SoundBank bank)
    {
        Click = bank.Click;
        SwitchItem = bank.SwitchItem;
        ReleaseItem = bank.ReleaseItem;
        Victory = [.. bank.Victory];
        Touch = bank.Touch;
        MainMenu = bank.MainMenu;
        AchievementNotification = bank.AchievementNotification;
        Typing = bank.Typing;
        Unlocks = [.. bank.Unlocks];
        Email = bank.Email;
    }

    public override void OnCreate()
    {
        Source ??= Scene.Services.Audio;
        Random ??= Scene.Services.Random;
    }

    /// <summary>Plays a cue on the voice, stopping what played, unless muted or the mail chime is still sounding.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (Persistent.Data.muteVolume) return;
        var source = Source;
        if (source == null || clip == null) return;
        if (source.IsPlaying && Email != null && ReferenceEquals(source.Clip, Email)) return;
        source.Play(clip);
    }

    /// <summary>Plays the model's news: the swap sound for every swap (dragged, carried, undone or redone), a jingle for a solved board.</summary>
    public void Attach(Logic logic)
    {
        logic.Swapped += (_, _) => OnSwitchItem();
        logic.Solved += OnVictory;
    }

    public void OnClickButton() => PlaySound(Click);

    public void OnSwitchItem() => PlaySound(SwitchItem);

    public void OnReleaseItem() => PlaySound(ReleaseItem);

    /// <summary>One of the four jingles; the one played last is drawn again only if a second draw repeats it.</summary>
    public void OnVictory()
    {
        int i = Draw();
        if (i == lastVictoryIndex) i = Draw();
        PlaySound(Entry(Victory, i));
        lastVictoryIndex = i;
    }

    /// <summary>The drag tick, on top of whatever plays, at a quiet random volume.</summary>
    public void OnTouch()
    {
        if (Persistent.Data.muteVolume) return;
        var source = Source;
        var random = Random;
        if (source == null || random == null || Touch == null) return;
        source.PlayOneShot(Touch, random.Value() * TouchVolume);
    }

    public void OnTyping() => PlaySound(Typing);

    public void OnMainMenu() => PlaySound(MainMenu);

    /// <summary>Silent while a victory jingle plays, so the jingle is never cut off.</summary>
    public void OnAchievementNotification()
    {
        var source = Source;
        if (source != null && source.IsPlaying && IsVictory(source.Clip)) return;
        PlaySound(AchievementNotification);
    }

    public void OnUnlocks() => PlaySound(Entry(Unlocks, Draw()));

    public void OnEmail() => PlaySound(Email);

    /// <summary>Playback position of the voice in seconds.</summary>
    public float GetTime() => Source?.Time ?? 0f;

    /// <summary>An integer uniform in 0..255 folded onto the four alternatives.</summary>
    int Draw() => (Random?.Range(0, DrawRange) ?? 0) % 4;

    static AudioClip? Entry(AudioClip?[] clips, int i) => i < clips.Length ? clips[i] : null;

    bool IsVictory(AudioClip? clip)
    {
        if (clip == null) return false;
        foreach (var v in Victory) if (ReferenceEquals(v, clip)) return true;
        return false;
    }
}
