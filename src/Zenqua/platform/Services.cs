namespace Zenqua.Platform;

/// <summary>Frame timing as the engine reports it.</summary>
public interface IFrameClock
{
    /// <summary>Unsmoothed duration of the current frame, in seconds.</summary>
    float DeltaTime { get; }
    /// <summary>Number of the current frame, from 0.</summary>
    int FrameCount { get; }
    /// <summary>Seconds since the scene was loaded.</summary>
    float TimeSinceLoad { get; }
}

/// <summary>Local wall-clock time.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

/// <summary>The platform's uniform random source.</summary>
public interface IRandomSource
{
    /// <summary>Uniform integer in [lo, hi); returns lo when hi ≤ lo.</summary>
    int Range(int lo, int hi);
    /// <summary>Uniform float in [0, 1], both ends possible.</summary>
    float Value();
}

/// <summary>What <see cref="IStorage.Read"/> found.</summary>
public enum StorageRead
{
    /// <summary>No file of that name.</summary>
    Missing,
    Read,
    /// <summary>A file is there but could not be read whole (no access, a read error, larger than allowed).</summary>
    Unreadable,
}

/// <summary>
/// The per-user data folder where the save file lives. Names are plain file names inside the folder. Nothing
/// here throws: failures come back as results, so the game goes on as if the disk had not been there.
/// </summary>
public interface IStorage
{
    string DataDirectory { get; }
    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/> bytes.</summary>
    StorageRead Read(string name, int maxBytes, out byte[] bytes);
    /// <summary>
    /// Replaces the file atomically: the bytes go to a temporary file beside it, are flushed to disk and the
    /// temporary file is moved over the old one, so a crash at any moment leaves the old file or the new one.
    /// </summary>
    bool Write(string name, ReadOnlySpan<byte> bytes);
    /// <summary>Why the last write failed, one phrase per kind of failure; null after a success or when not known.</summary>
    string? LastWriteFailure => null;
    /// <summary>Renames a file; fails when the target exists.</summary>
    bool Move(string from, string to);
    bool Delete(string name);
    /// <summary>The names of the files that start with the prefix.</summary>
    List<string> List(string prefix);
}

/// <summary>
/// Where the game reports what it caught to keep running. The app logs one line for each; the headless host
/// fails the test that caused a fault.
/// </summary>
public interface IDiagnostics
{
    /// <summary>One line for the log.</summary>
    void Log(string line);
    /// <summary>An exception from the game's own code that was caught so the game goes on (a failing task).</summary>
    void Fault(string context, Exception error);
}

/// <summary>Opens addresses in the system browser or mail program.</summary>
public interface IBrowser
{
    void OpenUrl(string address);
}

public interface IClipboard
{
    void SetText(string text);
    /// <summary>The clipboard's text, or null when it holds none or cannot be read.</summary>
    string? GetText();
    /// <summary>Whether text put on the clipboard stays there after the game quits (not where the game itself serves it).</summary>
    bool KeepsTextAfterQuit => true;
}

/// <summary>
/// Draws pictures of the scene off screen, for publishing a message, and encodes pictures as JPEG. The game asks
/// for a picture, the host draws it at the end of the frame, into a target of its own (the window's picture is
/// left as it is), and the game takes it a frame later.
/// </summary>
public interface IFrameCapture
{
    /// <summary>Asks for a picture of the scene as <paramref name="view"/> lays it out, drawn at the end of this frame.</summary>
    void Request(PictureView view);
    /// <summary>The picture once it is there, as RGB bytes top row first; false while it is not.</summary>
    bool TryTake(out byte[] rgb, out int width, out int height);
    /// <summary>The picture as a JPEG at quality 90, or null when it cannot be encoded.</summary>
    byte[]? EncodeJpeg(byte[] rgb, int width, int height);
}

/// <summary>Screen, application and device facts.</summary>
public interface IDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Height of the safe area in pixels (the full height on the desktop).</summary>
    int SafeAreaHeight { get; }
    int TargetFrameRate { get; set; }
    bool NeverSleep { get; set; }
    /// <summary>The system language as an English name ("English", "Portuguese", "Unknown" …).</summary>
    string SystemLanguage { get; }
    string EngineVersion { get; }
    /// <summary>The running platform's name as the engine reports it (e.g. "LinuxPlayer").</summary>
    string PlatformName { get; }
    /// <summary>Whether a full-screen image effect can be drawn.</summary>
    bool SupportsImageEffects { get; }
    void Quit();

    /// <summary>A date and time in the platform's default date-and-time format.</summary>
    string FormatDateTime(DateTime time) => time.ToString(System.Globalization.CultureInfo.CurrentCulture);
}

/// <summary>A PCM clip synthesised by the game.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate)
{
    public string Name { get; } = name;
    /// <summary>Mono 16-bit samples, as they are played: full scale is ±32767.</summary>
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Backend data (a sound effect) attached on first play.</summary>
    public object? Native { get; set; }
}

/// <summary>The one voice on which the game's cues play.</summary>
public interface IAudioSource
{
    /// <summary>Stops what plays and plays the clip from the start.</summary>
    void Play(AudioClip clip);
    /// <summary>Plays the clip on top, without stopping or being stopped by the source.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    bool IsPlaying { get; }
    AudioClip? Clip { get; }
    /// <summary>Playback position of the current clip, in seconds.</summary>
    float Time { get; }
}

/// <summary>Everything the game gets from its host.</summary>
public sealed class Services
{
    public required IFrameClock Clock { get; init; }
    public required IWallClock WallClock { get; init; }
    public required IRandomSource Random { get; init; }
    public required IStorage Storage { get; init; }
    public required IWebService Web { get; init; }
    public required IDiagnostics Diagnostics { get; init; }
    public required IBrowser Browser { get; init; }
    public required IClipboard Clipboard { get; init; }
    public required IDevice Device { get; init; }
    public required IDeviceIdentity Identity { get; init; }
    public required IAudioSource Audio { get; init; }
    public required Settings Settings { get; init; }
    /// <summary>Where published messages go; none when no bucket is configured.</summary>
    public IObjectStorage? ObjectStorage { get; set; }
    /// <summary>The characters the game's fonts draw plainly; none where nothing is drawn (every character counts as drawable).</summary>
    public IGlyphSet? Glyphs { get; set; }
    /// <summary>The drawn picture, for publishing; none where nothing is drawn.</summary>
    public IFrameCapture? Capture { get; set; }
}
