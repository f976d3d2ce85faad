using Zenqua.Platform;

namespace Zenqua.Presentation;

/// <summary>
/// The game's sound clips, synthesised at start-up: short soft ticks for the interface, struck-bar
/// and bell tones for the jingles. Every clip is rendered the same way on every run.
/// </summary>
public sealed class SoundBank
{
    // Timbres as (frequency ratio, relative amplitude, decay speed-up) triplets.
    /// <summary>A wooden bar: the strong overtones of a tuned bar at 4× and 10× die away quickly.</summary>
    static readonly float[] marimba = [1f, 1f, 1f, 4f, 0.28f, 4f, 10f, 0.06f, 9f];
    /// <summary>A small glass bell: slightly inharmonic upper partials over a clean fundamental.</summary>
    static readonly float[] glass = [1f, 1f, 1f, 2.01f, 0.32f, 1.8f, 3.02f, 0.12f, 3f, 5.4f, 0.05f, 5f];
    /// <summary>A soft plucked tone: fundamental and a faint octave.</summary>
    static readonly float[] pluck = [1f, 1f, 1f, 2f, 0.25f, 2.5f];

    SoundBank() { }

    public AudioClip Click { get; private init; } = null!;
    public AudioClip SwitchItem { get; private init; } = null!;
    public AudioClip ReleaseItem { get; private init; } = null!;
    public AudioClip[] Victory { get; private init; } = [];
    public AudioClip Touch { get; private init; } = null!;
    public AudioClip MainMenu { get; private init; } = null!;
    public AudioClip AchievementNotification { get; private init; } = null!;
    public AudioClip Typing { get; private init; } = null!;
    public AudioClip[] Unlocks { get; private init; } = [];
    public AudioClip Email { get; private init; } = null!;

    /// <summary>Every clip once, for a backend that wants to prepare them ahead of the first play.</summary>
    public AudioClip[] All { get; private init; } = [];

    /// <summary>Renders all sixteen clips (ten cues, two of them with four alternatives).</summary>
    public static SoundBank Build()
    {
        AudioClip click = BuildClick(), switchItem = BuildSwitchItem(), releaseItem = BuildReleaseItem();
        AudioClip[] victory = [BuildVictory0(), BuildVictory1(), BuildVictory2(), BuildVictory3()];
        AudioClip touch = BuildTouch(), mainMenu = BuildMainMenu(), achievement = BuildAchievementNotification();
        AudioClip typing = BuildTyping(), email = BuildEmail();
        AudioClip[] unlocks = [BuildUnlocks0(), BuildUnlocks1(), BuildUnlocks2(), BuildUnlocks3()];
        return new SoundBank
        {
            Click = click,
            SwitchItem = switchItem,
            ReleaseItem = releaseItem,
            Victory = victory,
            Touch = touch,
            MainMenu = mainMenu,
            AchievementNotification = achievement,
            Typing = typing,
            Unlocks = unlocks,
            Email = email,
            All =
            [
                click, switchItem, releaseItem, victory[0], victory[1], victory[2], victory[3], touch,
                mainMenu, achievement, typing, unlocks[0], unlocks[1], unlocks[2], unlocks[3], email,
            ],
        };
    }

    static double N(int midi) => ClipSynth.Midi(midi);

    // ---- interface ticks ----

    /// <summary>A short, rounded pip with a breath of noise on the attack.</summary>
    static AudioClip BuildClick()
    {
        var s = new ClipSynth(0.08);
        s.Tone(0, N(88), 1f, 0.014, pluck);           // E6
        s.Noise(0, 0.25f, 0.003, 0.35f, false, 0x1F2E3D4Cu);
        return s.Finish("Click", 0.5f, 0.02);
    }

    /// <summary>An upward flick ending on a bright bar: two tiles trade places.</summary>
    static AudioClip BuildSwitchItem()
    {
        var s = new ClipSynth(0.26);
        s.Sweep(0, 0.08, 520, 900, 0.8f, 0.05, 0.2f);
        s.Tone(0.055, N(84), 0.7f, 0.07, marimba);    // C6
        return s.Finish("SwitchItem", 0.55f, 0.04);
    }

    /// <summary>A soft downward drop: the tile goes back to its place.</summary>
    static AudioClip BuildReleaseItem()
    {
        var s = new ClipSynth(0.2);
        s.Sweep(0, 0.12, 460, 250, 1f, 0.05, 0.3f);
        return s.Finish("ReleaseItem", 0.5f, 0.04);
    }

    /// <summary>A tiny tick, played quietly and at varying volume while a tile is dragged.</summary>
    static AudioClip BuildTouch()
    {
        var s = new ClipSynth(0.035);
        s.Partial(0, N(100), 1f, 0.004);              // E7
        s.Noise(0, 0.3f, 0.002, 0.5f, true, 0x51C0FFEEu);
        return s.Finish("Touch", 0.4f, 0.012);
    }

    /// <summary>A key tick: a click of high noise over a short, low body.</summary>
    static AudioClip BuildTyping()
    {
        var s = new ClipSynth(0.055);
        s.Noise(0, 1f, 0.005, 0.25f, true, 0x7A11C0DEu);
        s.Partial(0, 1850, 0.5f, 0.005);
        s.Partial(0, 410, 0.6f, 0.01);
        return s.Finish("Typing", 0.45f, 0.015);
    }

    // ---- victory jingles: four melodies in four keys ----

    /// <summary>C major, an even rising arpeggio on wooden bars, landing on an open fifth.</summary>
    static AudioClip BuildVictory0()
    {
        var s = new ClipSynth(1.25);
        int[] notes = [72, 76, 79, 84];               // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            s.Tone(i * 0.12, N(notes[i]), last ? 0.9f : 0.7f, last ? 0.38 : 0.2, marimba);
        }
        s.Tone(0.36, N(79), 0.45f, 0.38, marimba);     // G5 under the last note
        return s.Finish("Victory0", 0.63f, 0.25);
    }

    /// <summary>G major on glass bells, a dotted call: D, G-B, then a held D over G.</summary>
    static AudioClip BuildVictory1()
    {
        var s = new ClipSynth(1.5);
        s.Tone(0.00, N(74), 0.7f, 0.25, glass);       // D5
        s.Tone(0.18, N(79), 0.7f, 0.2, glass);        // G5
        s.Tone(0.27, N(83), 0.7f, 0.22, glass);       // B5
        s.Tone(0.45, N(86), 0.9f, 0.5, glass);        // D6
        s.Tone(0.45, N(79), 0.5f, 0.5, glass);        // G5
        return s.Finish("Victory1", 0.63f, 0.3);
    }

    /// <summary>F major, a quick turn down and back up, leaping to the high tonic.</summary>
    static AudioClip BuildVictory2()
    {
        var s = new ClipSynth(1.2);
        int[] notes = [81, 77, 72, 77, 81, 89];       // A5 F5 C5 F5 A5 F6
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            s.Tone(i * 0.085, N(notes[i]), last ? 0.9f : 0.6f, last ? 0.35 : 0.13, marimba);
        }
        s.Bell(0.425, N(89), 0.25f, 0.4, 2f, 1.2f, 0.05);
        return s.Finish("Victory2", 0.63f, 0.25);
    }

    /// <summary>A major, two pick-up notes and a wide bell chord with a sparkle on top.</summary>
    static AudioClip BuildVictory3()
    {
        var s = new ClipSynth(1.55);
        s.Bell(0.00, N(76), 0.6f, 0.22, 1f, 1.5f, 0.06);   // E5
        s.Bell(0.16, N(81), 0.6f, 0.22, 1f, 1.5f, 0.06);   // A5
        s.Bell(0.40, N(81), 0.5f, 0.55, 1f, 1.8f, 0.08);   // A5
        s.Bell(0.40, N(85), 0.5f, 0.55, 1f, 1.8f, 0.08);   // C#6
        s.Bell(0.40, N(88), 0.5f, 0.55, 1f, 1.8f, 0.08);   // E6
        s.Tone(0.56, N(93), 0.3f, 0.3, glass);             // A6
        return s.Finish("Victory3", 0.63f, 0.35);
    }

    // ---- chimes ----

    /// <summary>
    /// A gentle rising chime over a low open fifth that rings out for a few seconds: the main menu's
    /// title follows the playback position of this clip.
    /// </summary>
    static AudioClip BuildMainMenu()
    {
        var s = new ClipSynth(4.0);
        s.Tone(0.0, N(52), 0.35f, 1.1, pluck);         // E3
        s.Tone(0.0, N(59), 0.3f, 1.1, pluck);          // B3
        s.Tone(0.0, N(76), 0.6f, 0.9, glass);          // E5
        s.Tone(0.25, N(83), 0.55f, 0.9, glass);        // B5
        s.Tone(0.5, N(88), 0.5f, 1.0, glass);          // E6
        s.Tone(0.75, N(92), 0.25f, 0.8, glass);        // G#6
        return s.Finish("MainMenu", 0.6f, 0.6);
    }

    /// <summary>A bright grace note into a G major bell chord.</summary>
    static AudioClip BuildAchievementNotification()
    {
        var s = new ClipSynth(1.0);
        s.Bell(0.00, N(86), 0.45f, 0.08, 2f, 2.2f, 0.04);  // D6, grace
        s.Bell(0.07, N(91), 0.6f, 0.35, 2f, 2.5f, 0.06);   // G6
        s.Bell(0.07, N(83), 0.45f, 0.35, 2f, 1.5f, 0.06);  // B5
        s.Tone(0.07, N(79), 0.35f, 0.4, pluck);            // G5
        return s.Finish("AchievementNotification", 0.6f, 0.25);
    }

    /// <summary>Two bell notes a major third apart, falling: new mail.</summary>
    static AudioClip BuildEmail()
    {
        var s = new ClipSynth(1.3);
        s.Tone(0.0, N(88), 0.8f, 0.45, glass);         // E6
        s.Tone(0.24, N(84), 0.8f, 0.5, glass);         // C6
        return s.Finish("Email", 0.6f, 0.35);
    }

    // ---- unlock sparkles: four rising figures ----

    /// <summary>A fast C pentatonic run of small bells.</summary>
    static AudioClip BuildUnlocks0()
    {
        var s = new ClipSynth(0.75);
        int[] notes = [84, 86, 88, 91, 93, 96];       // C6 D6 E6 G6 A6 C7
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.045, N(notes[i]), 0.6f, 0.16, glass);
        return s.Finish("Unlocks0", 0.6f, 0.2);
    }

    /// <summary>A D major arpeggio on bars climbing two octaves.</summary>
    static AudioClip BuildUnlocks1()
    {
        var s = new ClipSynth(0.85);
        int[] notes = [74, 78, 81, 86, 90, 93];       // D5 F#5 A5 D6 F#6 A6
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.06, N(notes[i]), 0.6f, 0.18, marimba);
        return s.Finish("Unlocks1", 0.6f, 0.2);
    }

    /// <summary>A shimmering upward glide that lands on a high bell.</summary>
    static AudioClip BuildUnlocks2()
    {
        var s = new ClipSynth(0.8);
        s.Sweep(0, 0.25, 600, 2400, 0.35f, 0.15, 0.3f);
        s.Bell(0.02, 900, 0.15f, 0.12, 3.5f, 1.0f, 0.05);
        s.Tone(0.24, N(95), 0.7f, 0.25, glass);       // B6
        s.Tone(0.24, N(83), 0.3f, 0.3, glass);        // B5
        return s.Finish("Unlocks2", 0.6f, 0.2);
    }

    /// <summary>B flat major in octave pairs, the quickest of the four.</summary>
    static AudioClip BuildUnlocks3()
    {
        var s = new ClipSynth(0.65);
        int[] notes = [82, 86, 89, 94];               // Bb5 D6 F6 Bb6
        for (int i = 0; i < notes.Length; i++)
        {
            s.Bell(i * 0.035, N(notes[i]), 0.5f, 0.14, 2f, 1.4f, 0.04);
            s.Bell(i * 0.035 + 0.012, N(notes[i] + 12), 0.25f, 0.1, 2f, 0.8f, 0.03);
        }
        return s.Finish("Unlocks3", 0.6f, 0.2);
    }
}
