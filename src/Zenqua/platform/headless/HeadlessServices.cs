namespace Zenqua.Platform.Headless;

/// <summary>A frame clock stepped by hand with a fixed frame time.</summary>
public sealed class ManualClock(float frameTime) : IFrameClock
{
    public float FrameTime { get; set; } = frameTime;
    public float DeltaTime => FrameTime;
    public int FrameCount { get; private set; }
    public float TimeSinceLoad { get; private set; }
    public void Advance() { FrameCount++; TimeSinceLoad += FrameTime; }
}

/// <summary>A wall clock that tests set and move.</summary>
public sealed class SettableWallClock(DateTime start) : IWallClock
{
    public DateTime Now { get; set; } = start;
}

/// <summary>A seeded source for reproducible runs.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    readonly Random random = new(seed);
    public int Range(int lo, int hi) => hi <= lo ? lo : random.Next(lo, hi);
    // Both ends possible: 2^24 + 1 steps from 0 to 1.
    public float Value() => random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}

public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = [];
    public void OpenUrl(string address) => Opened.Add(address);
}

public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }
    public void SetText(string text) => Text = text;
    public string? GetText() => Text;
    /// <summary>Whether the text outlives the game, as the host's clipboard would say.</summary>
    public bool KeepsTextAfterQuit { get; set; } = true;
}

public sealed class HeadlessDevice : IDevice
{
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public int SafeAreaHeight { get; set; } = 1920;
    public int TargetFrameRate { get; set; } = 60;
    public bool NeverSleep { get; set; }
    public string SystemLanguage { get; set; } = "English";
    public string EngineVersion => "headless";
    public string PlatformName => "Headless";
    public bool SupportsImageEffects { get; set; } = true;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

/// <summary>
/// The audio source of tests: a clip plays for its length in frame time; every play and overlay is recorded.
/// </summary>
public sealed class RecordingAudioSource(IFrameClock clock) : IAudioSource
{
    float startedAt;
    public List<string> Played { get; } = [];
    public List<(string Clip, float Volume)> Overlays { get; } = [];
    public AudioClip? Clip { get; private set; }
    public bool IsPlaying => Clip != null && Time < Clip.Length;
    public float Time => Clip == null ? 0 : clock.TimeSinceLoad - startedAt;

    public void Play(AudioClip clip)
    {
        Clip = clip;
        startedAt = clock.TimeSinceLoad;
        Played.Add(clip.Name);
    }

    public void PlayOneShot(AudioClip clip, float volume) => Overlays.Add((clip.Name, volume));
}
