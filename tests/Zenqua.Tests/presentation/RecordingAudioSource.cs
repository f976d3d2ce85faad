using Zenqua.Platform;

namespace Zenqua.Tests.Presentation;

/// <summary>
/// A voice that behaves like the real one (a played clip replaces the current one and runs until
/// its length has passed; one-shots sound on top) and records every request.
/// </summary>
sealed class RecordingAudioSource : IAudioSource
{
    public List<AudioClip> Played { get; } = [];
    public List<(AudioClip Clip, float Volume)> OneShots { get; } = [];

    public bool IsPlaying { get; private set; }
    public AudioClip? Clip { get; private set; }
    public float Time { get; private set; }

    public void Play(AudioClip clip)
    {
        Clip = clip;
        Time = 0;
        IsPlaying = true;
        Played.Add(clip);
    }

    public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add((clip, volume));

    /// <summary>Lets playback run; the clip stops (and its position returns to 0) once it has ended.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying || Clip == null) return;
        Time += seconds;
        if (Time >= Clip.Length)
        {
            IsPlaying = false;
            Time = 0;
        }
    }
}
