/*
 * Measures the synthesised clips on their 16-bit samples. One table of names and length ranges
 * serves both the inventory test and the per-clip test of level and envelope. The tests share one
 * lazily built bank, so none of them may change its samples; the determinism test builds a second
 * bank to compare with it. The variety tests reduce each clip to twelve pitch-class values and
 * compare the clips pair by pair.
 */
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Tests.Presentation;

/// <summary>Level, shape and variety of the synthesised clips.</summary>
public sealed class SoundBankTests
{
    /// <summary>
    /// Built on first use and then kept, so the synthesis cost is paid once however many theory
    /// rows run.
    /// </summary>
    static readonly Lazy<SoundBank> bank = new(SoundBank.Build);

    internal static SoundBank Bank => bank.Value;

    /// <summary>
    /// Full scale 1.0 gives 0 dB and 0.5 about -6 dB. Zero gives negative infinity, so a silent
    /// clip falls outside the ranges checked below.
    /// </summary>
    static double Db(double amplitude) => 20 * Math.Log10(amplitude);

    static AudioClip ByName(string name) => Array.Find(Bank.All, c => c.Name == name)
        ?? throw new InvalidOperationException("no clip " + name);

    /// <summary>Every clip with the shortest and longest length that suits its use, in seconds.</summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "Click", 0.02, 0.15 },
        { "SwitchItem", 0.1, 0.4 },
        { "ReleaseItem", 0.1, 0.4 },
        { "Victory0", 0.8, 1.6 },
        { "Victory1", 0.8, 1.6 },
        { "Victory2", 0.8, 1.6 },
        { "Victory3", 0.8, 1.6 },
        { "Touch", 0.01, 0.06 },
        { "MainMenu", 3.0, 5.0 },   // the menu title follows its position for a few seconds
        { "AchievementNotification", 0.5, 1.5 },
        { "Typing", 0.02, 0.1 },
        { "Unlocks0", 0.4, 1.0 },
        { "Unlocks1", 0.4, 1.0 },
        { "Unlocks2", 0.4, 1.0 },
        { "Unlocks3", 0.4, 1.0 },
        { "Email", 0.6, 1.6 },
    };

    [Fact]
    public void The_bank_holds_sixteen_different_clips_under_the_names_of_the_table()
    {
        Assert.Equal(16, Bank.All.Length);
        Assert.Equal(16, Bank.All.Distinct().Count());
        // Both sides are sorted, so table order does not matter, but a missing, extra or repeated
        // name does.
        Assert.Equal(Clips.Select(row => (string)row[0]).Order(), Bank.All.Select(c => c.Name).Order());
        Assert.Equal(4, Bank.Victory.Length);
        Assert.Equal(4, Bank.Unlocks.Length);
        // Pins the order of the whole array: eight single clips and two groups of four make the
        // sixteen.
        Assert.Equal(
            [Bank.Click, Bank.SwitchItem, Bank.ReleaseItem, .. Bank.Victory, Bank.Touch, Bank.MainMenu,
             Bank.AchievementNotification, Bank.Typing, .. Bank.Unlocks, Bank.Email],
            Bank.All);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_is_audible_does_not_clip_and_starts_and_ends_in_silence(string name, double minSeconds, double maxSeconds)
    {
        var clip = ByName(name);
        var s = clip.Samples;

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);

        double peak = 0, sumSquares = 0;
        foreach (var sample in s)
        {
            double x = sample / 32767.0;
            peak = Math.Max(peak, Math.Abs(x));
            sumSquares += x * x;
        }
        // The peak must lie between about 0.25 and 0.89 of full scale, and the RMS below it
        // between about 0.018 and 0.5.
        Assert.InRange(Db(peak), -12.0, -1.0);
        Assert.InRange(Db(Math.Sqrt(sumSquares / s.Length)), -35.0, -6.0);

        // No click: the clip rises from silence over more than a couple of samples and fades back into it.
        double At(Index i) => Math.Abs(s[i] / 32767.0);
        Assert.Equal(0, s[0]);
        Assert.InRange(At(1), 0, 0.05 * peak);
        Assert.InRange(At(2), 0, 0.1 * peak);
        Assert.Equal(0, s[^1]);
        // Checks the four samples before the last one. With a peak of 0.5 each must stay within
        // 0.005, about 164 sample units.
        for (int i = 2; i <= 5; i++) Assert.InRange(At(^i), 0, 0.01 * peak);
    }

    [Fact]
    public void Building_twice_gives_the_same_samples()
    {
        var again = SoundBank.Build();
        for (int i = 0; i < Bank.All.Length; i++) Assert.Equal(Bank.All[i].Samples, again.All[i].Samples);
    }

    [Fact]
    public void The_four_victory_jingles_differ_in_their_notes() => AssertPairwiseDistinct(Bank.Victory);

    [Fact]
    public void The_four_unlock_sounds_differ_in_their_notes() => AssertPairwiseDistinct(Bank.Unlocks);

    /// <summary>
    /// Compares the clips' pitch-class profiles (energy at the twelve notes of the octave, summed over
    /// four octaves): the same melody or key would give nearly parallel profiles.
    /// </summary>
    static void AssertPairwiseDistinct(AudioClip[] clips)
    {
        var profiles = Array.ConvertAll(clips, PitchClassProfile);
        for (int a = 0; a < clips.Length; a++)
        {
            for (int b = a + 1; b < clips.Length; b++)
            {
                // The profiles hold no negative values, so the cosine runs from 0 (no shared
                // notes) to 1 (same proportions). It ignores scale, so loudness alone cannot make
                // two clips pass as different.
                double similarity = Cosine(profiles[a], profiles[b]);
                Assert.True(similarity < 0.8, $"{clips[a].Name} and {clips[b].Name} sound alike ({similarity:F2})");
            }
        }
    }

    static double[] PitchClassProfile(AudioClip clip)
    {
        var profile = new double[12];
        // Notes 60 to 107 are four whole octaves, so each pitch class is summed from four notes.
        for (int midi = 60; midi < 108; midi++)
        {
            // Note 69 is 440 Hz; the range runs from about 262 Hz to 3951 Hz, well below half the
            // sample rate.
            double frequency = 440 * Math.Pow(2, (midi - 69) / 12.0);
            profile[midi % 12] += Goertzel(clip.Samples, frequency / clip.SampleRate);
        }
        return profile;
    }

    /// <summary>Magnitude of one frequency (in cycles per sample) over the whole clip.</summary>
    static double Goertzel(short[] samples, double cyclesPerSample)
    {
        // The resonator keeps only its last two outputs, so one pass over the samples yields the
        // magnitude without a full transform.
        double coefficient = 2 * Math.Cos(2 * Math.PI * cyclesPerSample), s1 = 0, s2 = 0;
        foreach (var x in samples)
        {
            double s0 = x + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Rounding can push the power slightly below zero, and its square root would then be NaN.
        return Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - coefficient * s1 * s2));
    }

    static double Cosine(double[] a, double[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            dot += a[i] * b[i];
            na += a[i] * a[i];
            nb += b[i] * b[i];
        }
        // An all-zero profile gives NaN, which is not below the similarity limit, so such a clip
        // fails the test.
        return dot / Math.Sqrt(na * nb);
    }
}
