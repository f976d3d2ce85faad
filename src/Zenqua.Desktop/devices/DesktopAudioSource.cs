using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Zenqua.Platform;

namespace Zenqua.Desktop.Devices;

/// <summary>
/// The one voice on OpenAL through MonoGame. Without an audio device every call is silent and
/// the source reports nothing playing.
/// <para>
/// Opening the device (loading the sound library, reading the sound system's configuration, connecting
/// to its server) takes milliseconds that the first picture does not need: <see cref="Open"/> starts it
/// on a worker thread once the game is on screen. A cue asked for before the device is ready never waits
/// for it: it is queued, and <see cref="Pump"/> (once a frame) plays it when the device is there, unless
/// it would by then have ended.
/// </para>
/// </summary>
sealed class DesktopAudioSource : IAudioSource, IDisposable
{
    Task<bool>? opening;
    bool? available;
    SoundEffectInstance? instance;
    readonly Stopwatch position = new();
    /// <summary>The clip asked for while the device was not ready yet; <see cref="position"/> runs from the asking.</summary>
    AudioClip? pendingClip;
    /// <summary>One-shots asked for meanwhile, with when they were asked (a timestamp) and their volume.</summary>
    readonly List<(AudioClip Clip, float Volume, long Asked)> pendingShots = [];
    const int MaxPendingShots = 8;

    /// <summary>Starts opening the audio device on a worker thread, once.</summary>
    public void Open() => opening ??= Task.Run(OpenDevice);

    static bool OpenDevice()
    {
        // The sound library's ALSA errors are quieted before it first looks for a card, and no sooner: loading the
        // ALSA library is start-up work the first picture does not need.
        AlsaQuiet.Install();
        try
        {
            // Opening a sound effect opens the device; without one MonoGame throws and we stay silent.
            using var probe = new SoundEffect(new byte[4], 44100, AudioChannels.Mono);
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Whether there is a device to play on; null while it is still being opened (or not yet asked for).</summary>
    bool? Ready
    {
        get
        {
            if (available is bool known) return known;
            if (opening is not { IsCompleted: true }) return null;
            available = opening.GetAwaiter().GetResult();
            return available;
        }
    }

    /// <summary>Plays what was asked for before the device was ready, once it is; called once a frame.</summary>
    public void Pump()
    {
        if (pendingClip == null && pendingShots.Count == 0) return;
        if (Ready is not bool ready) return;
        var clip = pendingClip;
        pendingClip = null;
        // A cue that would have ended by now is not started late.
        if (ready && clip != null && clip == Clip && position.Elapsed.TotalSeconds < clip.Length) Start(clip);
        foreach (var (shot, volume, asked) in pendingShots)
            if (ready && Stopwatch.GetElapsedTime(asked).TotalSeconds < shot.Length) Shoot(shot, volume);
        pendingShots.Clear();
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
        switch (Ready)
        {
            case true: Start(clip); break;
            case null: pendingClip = clip; break;
        }
    }

    void Start(AudioClip clip)
    {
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
        switch (Ready)
        {
            case true: Shoot(clip, volume); break;
            case null when pendingShots.Count < MaxPendingShots: pendingShots.Add((clip, volume, Stopwatch.GetTimestamp())); break;
        }
    }

    static void Shoot(AudioClip clip, float volume)
    {
        try { Effect(clip).Play(Math.Clamp(volume, 0f, 1f), 0f, 0f); } catch (Exception) { }
    }

    public void Dispose()
    {
        instance?.Dispose();
        // A device still being opened is let finish before the framework shuts its sound system down.
        try { opening?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
