using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zenqua.Platform;

namespace Zenqua.Presentation;

/// <summary>
/// A small mono synthesiser that renders one clip: decaying additive and FM tones, pitch sweeps and
/// filtered noise bursts are mixed into a buffer, which is then faded at its end and scaled to a peak.
/// Oscillators are 32-bit phase accumulators reading a shared sine table, so a clip costs a few
/// multiply-adds per partial and sample.
/// </summary>
sealed class ClipSynth
{
    public const int SampleRate = 44100;

    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    const int FracBits = 32 - TableBits;
    const float FracScale = 1f / (1 << FracBits);
    const double CyclesToPhase = 4294967296.0;
    /// <summary>Partials above this are left out: they would fold back below Nyquist.</summary>
    const double MaxPartial = 18000;
    /// <summary>A tone stops being rendered once its envelope falls below about −66 dB.</summary>
    const float Silence = 5e-4f;
    /// <summary>An FM depth (in phase units) below which the modulation is inaudible: about 0.003 rad.</summary>
    const float FmFloor = 2_000_000f;
    /// <summary>The attack term is set to zero here, before it would sink into slow denormal floats.</summary>
    const float AttackFloor = 1e-20f;
    /// <summary>The sine kernel drops the attack term below this: far under audibility.</summary>
    const float AttackResidue = 1e-7f;
    /// <summary>
    /// Every tone's envelope is the difference of two decays, amplitude × (e^(−t/decay) − e^(−t/attack)):
    /// it starts at exactly zero and rises within a couple of milliseconds, so no tone begins with a click.
    /// </summary>
    static readonly float AttackFactor = DecayFactor(0.0007);

    /// <summary>One full sine period plus a guard entry for the interpolation.</summary>
    static readonly float[] sine = BuildSine();

    readonly float[] buffer;

    public ClipSynth(double seconds)
    {
        buffer = new float[Math.Max(2, (int)(seconds * SampleRate))];
    }

    public static double Midi(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>
    /// An additive tone. <paramref name="partials"/> holds triplets (frequency ratio, relative amplitude,
    /// decay speed-up), so upper partials can die away faster than the fundamental as struck bars do.
    /// </summary>
    public void Tone(double start, double frequency, float amplitude, double decay, float[] partials)
    {
        for (int p = 0; p + 2 < partials.Length; p += 3)
        {
            double f = frequency * partials[p];
            if (f >= MaxPartial) continue;
            Partial(start, f, amplitude * partials[p + 1], decay / partials[p + 2]);
        }
    }

    /// <summary>A plain decaying sine with a short attack.</summary>
    public void Partial(double start, double frequency, float amplitude, double decay)
    {
        int n0 = StartSample(start);
        if (n0 < 0) return;
        float k = DecayFactor(decay);
        AddDecayingSine(buffer, n0, EndSample(n0, amplitude, k), 0, PhaseIncrement(frequency), amplitude, k, amplitude);
    }

    /// <summary>
    /// A two-operator FM tone: a carrier at <paramref name="frequency"/> modulated at ratio × frequency,
    /// whose index starts at <paramref name="index"/> and decays faster than the tone, so the attack is
    /// bright and the tail settles into a soft, nearly pure bell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bell(double start, double frequency, float amplitude, double decay, float ratio, float index, double indexDecay)
    {
        int n0 = StartSample(start);
        if (n0 < 0) return;
        uint carrierStep = PhaseIncrement(frequency);
        uint modStep = frequency * ratio < MaxPartial ? PhaseIncrement(frequency * ratio) : 0;
        float k = DecayFactor(decay), ki = DecayFactor(indexDecay), ka = AttackFactor;
        // The index is in radians; the phase offset wants table cycles (at most 3 rad keeps it within an int).
        float depth = (float)(Math.Min(index, 3f) / (2 * Math.PI) * CyclesToPhase);
        float env = amplitude, attack = amplitude;
        uint carrier = 0, modulator = 0;
        var buf = buffer;
        ref float table = ref MemoryMarshal.GetArrayDataReference(sine);
        int i = n0;
        // Once the modulation has died away the tail is a plain sine, which costs a third as much.
        for (; i < buf.Length && env > Silence && depth > FmFloor; i++)
        {
            uint offset = unchecked((uint)(int)(depth * Sine(ref table, modulator)));
            buf[i] += (env - attack) * Sine(ref table, carrier + offset);
            carrier += carrierStep;
            modulator += modStep;
            env *= k;
            attack = attack > AttackFloor ? attack * ka : 0f;
            depth *= ki;
        }
        AddDecayingSine(buf, i, EndSample(i, env, k), carrier, carrierStep, env, k, attack);
    }

    /// <summary>A sine (with a softer second harmonic) gliding exponentially from f0 to f1 over the glide time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sweep(double start, double glide, double f0, double f1, float amplitude, double decay, float harmonic)
    {
        int n0 = StartSample(start);
        if (n0 < 0) return;
        int glideEnd = n0 + Math.Max(1, (int)(glide * SampleRate));
        double ratio = Math.Pow(f1 / f0, 1.0 / (glideEnd - n0));
        double frequency = f0;
        float k = DecayFactor(decay), ka = AttackFactor;
        float env = amplitude, attack = amplitude;
        uint phase = 0, phase2 = 0;
        var buf = buffer;
        ref float table = ref MemoryMarshal.GetArrayDataReference(sine);
        for (int i = n0; i < buf.Length && env > Silence; i++)
        {
            buf[i] += (env - attack) * (Sine(ref table, phase) + harmonic * Sine(ref table, phase2));
            uint step = PhaseIncrement(frequency);
            phase += step;
            phase2 += step * 2;
            if (i < glideEnd) frequency *= ratio;
            env *= k;
            attack = attack > AttackFloor ? attack * ka : 0f;
        }
    }

    /// <summary>
    /// A decaying burst of noise from a fixed-seed generator, through a one-pole low-pass; with
    /// <paramref name="highPass"/> the low band is subtracted instead, leaving a thin tick.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, float amplitude, double decay, float smoothing, bool highPass, uint seed)
    {
        int n0 = StartSample(start);
        if (n0 < 0) return;
        float k = DecayFactor(decay), ka = DecayFactor(0.0005);
        float env = amplitude, attack = amplitude, low = 0;
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        var buf = buffer;
        for (int i = n0; i < buf.Length && env > Silence; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state >> 8) * (2f / (1 << 24)) - 1f;
            low += (white - low) * smoothing;
            float sample = highPass ? white - low : low;
            buf[i] += (env - attack) * sample;
            env *= k;
            attack = attack > AttackFloor ? attack * ka : 0f;
        }
    }

    /// <summary>
    /// Fades the last <paramref name="fadeOut"/> seconds to silence along a half cosine, makes the first
    /// and last samples exactly zero, scales the clip so its largest sample is <paramref name="peak"/>
    /// and wraps it as a clip.
    /// </summary>
    public AudioClip Finish(string name, float peak, double fadeOut)
    {
        var buf = buffer;
        int fade = Math.Clamp((int)(fadeOut * SampleRate), 1, buf.Length - 1);
        int fadeStart = buf.Length - fade;
        uint fadeStep = (uint)(CyclesToPhase / (4.0 * fade));
        uint fadePhase = (uint)(CyclesToPhase / 4); // a quarter period: from 1 at the start of the fade to 0 at its end
        ref float table = ref MemoryMarshal.GetArrayDataReference(sine);
        for (int i = fadeStart; i < buf.Length; i++)
        {
            float c = Sine(ref table, fadePhase);
            buf[i] *= c * c;
            fadePhase += fadeStep;
        }
        buf[0] = 0;
        buf[^1] = 0;

        float max = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = Math.Abs(buf[i]);
            if (a > max) max = a;
        }
        // Normalised to the peak and stored as the 16-bit samples the device plays, half the memory of
        // the float mix.
        float gain = max > 0 ? peak / max * 32767f : 0f;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(buf[i] * gain), -32767f, 32767f);
        return new AudioClip(name, pcm, SampleRate);
    }

    /// <summary>
    /// Adds (env·kⁿ − attack·kaⁿ) · sin(phase + n·increment) to samples i … end − 1. Once the attack term
    /// has gone the rest runs four samples at a time on four interleaved envelopes and phases, so the
    /// multiplies of one sample never wait for the previous one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddDecayingSine(float[] buf, int i, int end, uint phase, uint increment, float env, float k, float attack)
    {
        if (end > buf.Length) end = buf.Length;
        ref float dst = ref MemoryMarshal.GetArrayDataReference(buf);
        ref float table = ref MemoryMarshal.GetArrayDataReference(sine);
        float ka = AttackFactor;
        for (; i < end && attack > AttackResidue; i++)
        {
            Unsafe.Add(ref dst, i) += (env - attack) * Sine(ref table, phase);
            phase += increment;
            env *= k;
            attack *= ka;
        }
        float k2 = k * k, k4 = k2 * k2;
        float e0 = env, e1 = env * k, e2 = env * k2, e3 = env * k2 * k;
        uint p0 = phase, p1 = phase + increment, p2 = phase + 2 * increment, p3 = phase + 3 * increment;
        uint increment4 = 4 * increment;
        for (; i + 3 < end; i += 4)
        {
            Unsafe.Add(ref dst, i) += e0 * Sine(ref table, p0);
            Unsafe.Add(ref dst, i + 1) += e1 * Sine(ref table, p1);
            Unsafe.Add(ref dst, i + 2) += e2 * Sine(ref table, p2);
            Unsafe.Add(ref dst, i + 3) += e3 * Sine(ref table, p3);
            p0 += increment4; p1 += increment4; p2 += increment4; p3 += increment4;
            e0 *= k4; e1 *= k4; e2 *= k4; e3 *= k4;
        }
        for (; i < end; i++)
        {
            Unsafe.Add(ref dst, i) += e0 * Sine(ref table, p0);
            p0 += increment;
            e0 *= k;
        }
    }

    /// <summary>The sample after which an envelope starting at <paramref name="env"/> at sample i is below silence.</summary>
    int EndSample(int i, float env, float k)
    {
        if (env <= Silence) return i;
        double samples = Math.Log(Silence / env) / Math.Log(k);
        return (int)Math.Min(buffer.Length, i + Math.Ceiling(samples));
    }

    int StartSample(double start)
    {
        int n = (int)Math.Round(start * SampleRate);
        return n >= 0 && n < buffer.Length ? n : -1;
    }

    static uint PhaseIncrement(double frequency) => (uint)(frequency / SampleRate * CyclesToPhase);

    static float DecayFactor(double tau) => (float)Math.Exp(-1.0 / (tau * SampleRate));

    /// <summary>Linear interpolation in the table; the index is at most TableSize − 1, so index + 1 stays inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Sine(ref float table, uint phase)
    {
        uint index = phase >> FracBits;
        float frac = (phase & ((1u << FracBits) - 1)) * FracScale;
        float a = Unsafe.Add(ref table, index);
        return a + (Unsafe.Add(ref table, index + 1) - a) * frac;
    }

    static float[] BuildSine()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }
}
