using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Zenqua.Platform;

namespace Zenqua.Desktop.Platform;

/// <summary>
/// The one voice on OpenAL through MonoGame. Without an audio device every call is silent and
/// the source reports nothing playing.
/// <para>
/// Opening the device (loading the sound library, reading the sound system's configuration, connecting
/// to its server) takes milliseconds that the first picture does not need: <see cref="Open"/> starts it
/// on a worker thread once the game is on screen, and the first sound waits for it if it is not done.
/// </para>
/// </summary>
sealed class DesktopAudioSource : IAudioSource, IDisposable
{
    Task<bool>? opening;
    bool? available;
    SoundEffectInstance? instance;
    readonly Stopwatch position = new();

    /// <summary>Starts opening the audio device on a worker thread, once.</summary>
    public void Open() => opening ??= Task.Run(OpenDevice);

    static bool OpenDevice()
    {
        try
        {
            // Opening a sound effect opens the device; without one MonoGame throws and we stay silent.
            using var probe = new SoundEffect(new byte[4], 44100, AudioChannels.Mono);
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Whether there is a device to play on; opens it first if that has not been started or finished.</summary>
    public bool Available
    {
        get
        {
            if (available is bool known) return known;
            Open();
            available = opening!.GetAwaiter().GetResult();
            return available.Value;
        }
    }
    public AudioClip? Clip { get; private set; }
    public bool IsPlaying => instance != null && instance.State == SoundState.Playing;
    public float Time => Clip == null ? 0 : (float)position.Elapsed.TotalSeconds;

    static SoundEffect Effect(AudioClip clip)
    {
        if (clip.Native is SoundEffect e) return e;
        // The device copies the buffer; it takes 16-bit little-endian bytes.
        var pcm = new byte[clip.Samples.Length * 2];
        for (int i = 0; i < clip.Samples.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(2 * i), clip.Samples[i]);
        e = new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono);
        clip.Native = e;
        return e;
    }

    public void Play(AudioClip clip)
    {
        Clip = clip;
        position.Restart();
        if (!Available) return;
        try
        {
            instance?.Stop();
            instance?.Dispose();
            instance = Effect(clip).CreateInstance();
            instance.Play();
        }
        catch (Exception) { instance = null; }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Available) return;
        try { Effect(clip).Play(Math.Clamp(volume, 0f, 1f), 0f, 0f); } catch (Exception) { }
    }

    public void Dispose()
    {
        instance?.Dispose();
        // A device still being opened is let finish before the framework shuts its sound system down.
        try { opening?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
