/*
 * Drives Audio cue by cue and checks what reaches a recording voice: the clips played, the
 * one-shot overlays and the clip now held. Draws come from a script that a test must queue before
 * the cue that uses them, and clip time moves only when a test calls Advance on the source. The
 * mute flag lives in the static Persistent.Data, so the constructor saves and clears it and
 * Dispose puts it back. The cases cover muting, which cue may cut off which, the victory and
 * unlock draws, the touch overlay and the filling of clips from a sound bank.
 */
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Tests.Presentation;

/// <summary>The cue rules of the sound player, on a recording voice with scripted draws.</summary>
public sealed class AudioTests : IDisposable
{
    readonly bool savedMute;
    readonly RecordingAudioSource source = new();
    readonly ScriptedRandom random = new();
    readonly Audio audio;

    public AudioTests()
    {
        // The flag has to be saved before it is cleared, or Dispose would restore the test's own
        // value to the shared data.
        savedMute = Persistent.Data.muteVolume;
        Persistent.Data.muteVolume = false;
        audio = NewAudio();
    }

    // An Audio as a scene builds it, playing into the recording source.
    Audio NewAudio() =>
        new()
        {
            Source = source,
            Random = random,
            Click = Clip("click"),
            SwitchItem = Clip("switch"),
            ReleaseItem = Clip("release"),
            Victory = [Clip("victory0"), Clip("victory1"), Clip("victory2"), Clip("victory3")],
            Touch = Clip("touch"),
            MainMenu = Clip("menu"),
            AchievementNotification = Clip("achievement"),
            Typing = Clip("typing"),
            Unlocks = [Clip("unlock0"), Clip("unlock1"), Clip("unlock2"), Clip("unlock3")],
            Email = Clip("email", seconds: 1.0f),
        };

    /// <summary>
    /// xUnit calls this after each test, a failed one included, so a test may set the mute flag
    /// without resetting it.
    /// </summary>
    public void Dispose()
    {
        Persistent.Data.muteVolume = savedMute;
    }

    /// <summary>
    /// The sample count follows from the length at a rate of 100: 0.5 s gives 50 samples and 1.0 s
    /// gives 100. Tests rely on these lengths when they advance the source to a clip's end.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(seconds * 100)], 100);

    string[] PlayedNames() => source.Played.ConvertAll(c => c.Name).ToArray();

    [Fact]
    public void Muted_no_cue_plays_not_even_the_touch()
    {
        Persistent.Data.muteVolume = true;
        // One draw each for OnVictory and OnUnlocks, so the test holds whether or not a muted cue
        // still draws.
        random.Add(1, 2);

        audio.OnClickButton();
        audio.OnSwitchItem();
        audio.OnReleaseItem();
        audio.OnVictory();
        audio.OnTouch();
        audio.OnTyping();
        audio.OnMainMenu();
        audio.OnAchievementNotification();
        audio.OnUnlocks();
        audio.OnEmail();
        audio.PlaySound(audio.Click);

        Assert.Empty(source.Played);
        Assert.Empty(source.OneShots);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Each_cue_plays_its_clip_and_replaces_the_one_before()
    {
        // The script is read in call order: the victory takes 6 mod 4 = 2, the unlock 9 mod 4 = 1.
        random.Add(6, 9);

        audio.OnClickButton();
        audio.OnSwitchItem();
        audio.OnReleaseItem();
        audio.OnVictory();
        audio.OnTyping();
        audio.OnMainMenu();
        audio.OnUnlocks();
        audio.OnAchievementNotification();
        // The mail chime has to come last, because it would silence the cues after it.
        audio.OnEmail();

        Assert.Equal(["click", "switch", "release", "victory2", "typing", "menu", "unlock1", "achievement", "email"], PlayedNames());
        Assert.Same(audio.Email, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void While_the_mail_chime_plays_other_cues_are_silent_but_a_touch_sounds()
    {
        random.Add(0, 1);
        audio.OnEmail();

        audio.OnClickButton();
        audio.OnSwitchItem();
        audio.OnReleaseItem();
        audio.OnVictory();
        audio.OnUnlocks();
        audio.OnAchievementNotification();
        audio.OnMainMenu();
        audio.OnEmail();
        // A touch draws a fraction for its volume, whereas the script so far holds whole numbers
        // for the jingles, so the random is swapped just before it.
        audio.Random = new ScriptedRandom(values: [0.5f]);
        audio.OnTouch();

        // One entry also proves that the second OnEmail did not restart the chime.
        Assert.Equal(["email"], PlayedNames());
        Assert.Same(audio.Email, source.Clip);
        Assert.Single(source.OneShots);

        // Once the chime has rung out the voice is free again.
        source.Advance(1.0f);
        audio.OnClickButton();
        Assert.Equal(["email", "click"], PlayedNames());
    }

    [Fact]
    public void An_achievement_is_silent_while_a_victory_jingle_plays_and_sounds_after_it()
    {
        random.Add(3);
        audio.OnVictory();
        audio.OnAchievementNotification();
        Assert.Equal(["victory3"], PlayedNames());

        // The test clips last 0.5 s, so this runs the jingle exactly to its end.
        source.Advance(0.5f);
        audio.OnAchievementNotification();
        Assert.Equal(["victory3", "achievement"], PlayedNames());

        // Any other clip is cut off as usual.
        audio.OnClickButton();
        audio.OnAchievementNotification();
        Assert.Equal(["victory3", "achievement", "click", "achievement"], PlayedNames());
    }

    /// <summary>First victory's draw, second victory's draws, the jingle the second one plays.</summary>
    [Theory]
    [InlineData(2, new[] { 7 }, "victory3")]        // different from the last: one draw
    [InlineData(2, new[] { 6, 3 }, "victory3")]     // 6 mod 4 = 2 repeats the last: drawn again
    [InlineData(2, new[] { 2, 254 }, "victory2")]   // the redraw may repeat it
    [InlineData(255, new[] { 3, 4 }, "victory0")]   // 255 mod 4 = 3
    public void A_victory_jingle_repeats_the_last_only_when_the_redraw_does(int first, int[] second, string expected)
    {
        // With a new Audio there is no last jingle to avoid, so the first victory takes one draw.
        random.Add(first);
        audio.OnVictory();
        Assert.Same(audio.Victory[first % 4], source.Clip);

        random.Add(second);
        audio.OnVictory();

        Assert.Equal(expected, source.Clip!.Name);
        // An empty script proves the number of draws: one when the first differs, two when it
        // repeats, and no third when the redraw repeats as well.
        Assert.Equal(0, random.RangesLeft);
        Assert.All(random.RangeCalls, call => Assert.Equal((0, 256), call));
    }

    [Fact]
    public void A_new_scene_s_first_victory_takes_its_draw_as_it_is()
    {
        random.Add(1);
        audio.OnVictory();

        // 5 mod 4 = 1 repeats the jingle before. The new Audio shares the source and script but
        // not the memory of the last jingle, so it does not draw again.
        random.Add(5);
        NewAudio().OnVictory();

        Assert.Equal(["victory1", "victory1"], PlayedNames());
        Assert.Equal(0, random.RangesLeft);
    }

    [Fact]
    public void Unlock_sounds_are_drawn_modulo_four_without_avoiding_repeats()
    {
        // The remainders are 1, 1, 3 and 0, and the repeated 1 stands.
        random.Add(9, 9, 255, 0);
        for (int i = 0; i < 4; i++) audio.OnUnlocks();

        Assert.Equal(["unlock1", "unlock1", "unlock3", "unlock0"], PlayedNames());
        Assert.All(random.RangeCalls, call => Assert.Equal((0, 256), call));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0.15f)]
    [InlineData(1f, 0.25f)]
    public void A_touch_is_overlaid_at_a_quarter_of_the_drawn_volume(float draw, float volume)
    {
        audio.OnClickButton();
        audio.Random = new ScriptedRandom(values: [draw]);

        audio.OnTouch();

        var shot = Assert.Single(source.OneShots);
        Assert.Same(audio.Touch, shot.Clip);
        // The volume is the draw times 0.25, as in 0.6 * 0.25 = 0.15, compared to five decimals
        // because of float rounding.
        Assert.Equal(volume, shot.Volume, 5);
        // The overlay leaves the voice's own clip playing.
        Assert.Same(audio.Click, source.Clip);
        Assert.Single(source.Played);
    }

    [Fact]
    public void The_time_is_the_voice_playback_position()
    {
        audio.OnMainMenu();
        source.Advance(0.25f);

        Assert.Equal(0.25f, audio.GetTime());
    }

    [Fact]
    public void The_synthesised_bank_fills_every_clip()
    {
        var bank = SoundBankTests.Bank;
        // Built without clips, so what the asserts find can only have come from SetClips.
        var fresh = new Audio { Source = source, Random = random };

        fresh.SetClips(bank);

        Assert.Same(bank.Click, fresh.Click);
        Assert.Same(bank.SwitchItem, fresh.SwitchItem);
        Assert.Same(bank.ReleaseItem, fresh.ReleaseItem);
        // Arrays are compared element by element, so this holds whether SetClips keeps the bank's
        // array or copies it.
        Assert.Equal(bank.Victory, fresh.Victory);
        Assert.Same(bank.Touch, fresh.Touch);
        Assert.Same(bank.MainMenu, fresh.MainMenu);
        Assert.Same(bank.AchievementNotification, fresh.AchievementNotification);
        Assert.Same(bank.Typing, fresh.Typing);
        Assert.Equal(bank.Unlocks, fresh.Unlocks);
        Assert.Same(bank.Email, fresh.Email);
    }
}
