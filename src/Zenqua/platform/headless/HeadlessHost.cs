using System.Numerics;

namespace Zenqua.Platform.Headless;

/// <summary>
/// Runs the game's scene with no window: a fixed frame time, a seeded random source, a settable wall
/// clock and a data folder of its own. Tests press buttons, drag tiles and step frames through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool ownsFolder;
    bool disposed;

    /// <param name="build">Builds the scene on the host's services; the game's own scene comes from the
    /// app layer's HeadlessGame, which passes its scene builder here.</param>
    public HeadlessHost(Func<Services, Scene> build, int seed = 1, string? dataDirectory = null, DateTime? now = null,
        Action<HeadlessHost>? beforeBuild = null, Settings? settings = null)
    {
        ownsFolder = dataDirectory == null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("zenqua-test-").FullName;
        Clock = new ManualClock(1f / 60f);
        WallClock = new SettableWallClock(now ?? new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local));
        Random = new SeededRandom(seed);
        Audio = new RecordingAudioSource(Clock);
        Storage = new RecordingStorage(DataDirectory);
        Web = new HttpWebService(HttpWebService.GameUserAgent, TimeSpan.FromSeconds(10));
        Services = new Services
        {
            Clock = Clock, WallClock = WallClock, Random = Random, Storage = Storage, Web = Web, Diagnostics = Diagnostics,
            Browser = Browser, Clipboard = Clipboard, Device = Device, Identity = Identity, Audio = Audio, Settings = settings ?? OfflineSettings(),
        };
        Capture = new HeadlessFrameCapture();
        Services.Capture = Capture;
        beforeBuild?.Invoke(this);
        Scene = build(Services);
    }

    /// <summary>The defaults with no news feed: a test reaches no outside service unless it names one.</summary>
    public static Settings OfflineSettings() => Settings.Load("""{"NewsFeedBase": ""}""", _ => null, _ => { });

    public string DataDirectory { get; }
    public ManualClock Clock { get; }
    public SettableWallClock WallClock { get; }
    public SeededRandom Random { get; }
    public RecordingAudioSource Audio { get; }
    public RecordingBrowser Browser { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public HeadlessDevice Device { get; } = new();
    /// <summary>The picture a share reads: a plain frame of the screen's size.</summary>
    public HeadlessFrameCapture Capture { get; }
    /// <summary>The device identifier the player id is made from; the same on every headless run.</summary>
    public FixedDeviceIdentity Identity { get; } = new("headless-device");
    /// <summary>The data folder on disk, with every write counted.</summary>
    public RecordingStorage Storage { get; }
    /// <summary>The game's real HTTP client; tests point it at servers on 127.0.0.1.</summary>
    public HttpWebService Web { get; }
    /// <summary>Log lines, and faults, which fail the frame that reported them.</summary>
    public HeadlessDiagnostics Diagnostics { get; } = new();
    public Services Services { get; }
    public Scene Scene { get; }

    /// <summary>
    /// Runs frames: game logic, then the end of the frame. A fault the game reported (a task that threw)
    /// fails the call with a <see cref="HeadlessFaultException"/>.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame();
            Scene.EndFrame();
            Clock.Advance();
            Diagnostics.ThrowFaults();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, checking it before every frame, and returns how many frames
    /// that took (0 when it already held). Throws with the condition's text when it still fails after
    /// <paramref name="maxFrames"/> frames.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string description = "")
    {
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (frames == maxFrames) throw new TimeoutException($"not met within {maxFrames} frames: {description}");
            Step();
        }
    }

    /// <summary>Screen pixel of a canvas point (the canvas fills the headless screen).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => Scene.Canvas.CanvasToScreen(canvas);

    public Vector2 WorldToScreen(Vector3 world) => Scene.Camera.WorldToScreen(world);

    /// <summary>Presses and releases the pointer at a screen pixel over two frames.</summary>
    public void Click(Vector2 pixel)
    {
        Scene.Input.SetPointer(pixel, true);
        Step();
        Scene.Input.SetPointer(pixel, false);
        Step();
    }

    /// <summary>Presses and releases the pointer at a screen pixel inside one frame, as a quick tap does.</summary>
    public void Tap(Vector2 pixel)
    {
        Scene.Input.PressPointer(pixel);
        Scene.Input.ReleasePointer(pixel);
        Step();
    }

    public void ClickCanvas(float x, float y) => Click(CanvasToScreen(new Vector2(x, y)));

    public void PressButton(Button button) => Click(CanvasToScreen(new Vector2(button.WorldPosition.X, button.WorldPosition.Y)));

    /// <summary>Holds the pointer and moves it in a straight line over some frames, without releasing.</summary>
    public void DragPath(Vector2 from, Vector2 to, int frames)
    {
        Scene.Input.SetPointer(from, true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Scene.Input.SetPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Step();
        }
    }

    public void Release()
    {
        Scene.Input.SetPointer(Scene.Input.PointerPosition, false);
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        DragPath(from, to, frames);
        Release();
    }

    public void ReleaseKey(Key key)
    {
        Scene.Input.Release(key);
        Step();
    }

    /// <summary>Types text, as the window's text input delivers it, over one frame.</summary>
    public void Type(string text)
    {
        Scene.Input.Type(text);
        Step();
    }

    /// <summary>Delivers a link opened on the device to this host's scene, over one frame.</summary>
    public void DeliverLink(IReadOnlyDictionary<string, string> query)
    {
        Scene.Input.DeliverLink(query);
        Step();
    }

    /// <summary>Shuts the scene down as closing the app would (the record is saved), then lets go of the host's resources.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Scene.Shutdown();
        Web.Dispose();
        if (ownsFolder) try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
