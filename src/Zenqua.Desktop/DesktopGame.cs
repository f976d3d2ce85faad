using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Zenqua.App;
using Zenqua.Desktop.Automation;
using Zenqua.Desktop.Devices;
using Zenqua.Desktop.Host;
using Zenqua.Desktop.Integration;
using Zenqua.Desktop.Windowing;
using Zenqua.Desktop.Rendering;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using NVector2 = System.Numerics.Vector2;

namespace Zenqua.Desktop;

/// <summary>The game in a MonoGame DesktopGL window: events in, one scene frame, drawing, automation.</summary>
sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    readonly CommandLine options;
    readonly List<ScriptAction> script;
    readonly GraphicsDeviceManager graphics;
    readonly WindowKeeper window;
    readonly Settings settings;
    readonly string dataDirectory;
    readonly DesktopClock clock = new();
    readonly FramePerf? perf;
    readonly StopSignals? stop;
    readonly InstanceChannel? channel;
    // Links wait here until the scene has run its first frames: the record is loaded and the handler listens.
    readonly Queue<string> pendingLinks = new();
    DesktopFrameCapture? capture;
    IDisposable? objectStorage;
    bool sdlText;
    // Made once: a method group passed each frame would be a new delegate every frame.
    Action<string>? typeText;
    Scene scene = null!;
    Renderer renderer = null!;
    TextureBank textures = null!;
    DesktopAudioSource audio = null!;
    HttpWebService? web;
    readonly LogDiagnostics diagnostics = new(Console.Error);
    ScriptRunner? runner;
    Text.FontLibrary? fonts;
    readonly MemoryRelease memory = MemoryRelease.ForProcess();
    readonly InputEvents inputEvents = new();
    bool buttonEvents;
    int lastWheel;
    int frames;
    bool shutDown;
    // Drawing only what changed, and presenting only that.
    PresentPolicy present = new(null);
    // The framework's present, made a delegate once: not one for every drawn frame.
    Action? swap;
    bool drawEffect;
    TimeSpan gameTime;
    // The time left until the next fixed step is slept out here, not polled out by the loop.
    TickWait? tickWait;
    long tickStart;
    bool tickStarted;
    /// <summary>The machine's fonts are listed once the game is up, outside the busy start-up.</summary>
    const int FallbackFontsAfterFrames = 60;

    /// <param name="windowFile">Where the window's place is remembered; null to leave it unremembered.</param>
    /// <param name="stop">The stop signals; one received ends the game at the next frame.</param>
    public DesktopGame(CommandLine options, List<ScriptAction> script, Settings settings, string dataDirectory, string? windowFile, StopSignals? stop = null,
        InstanceChannel? channel = null)
    {
        this.stop = stop;
        this.channel = channel;
        if (options.Link != null) pendingLinks.Enqueue(options.Link);
        this.options = options;
        this.script = script;
        this.settings = settings;
        this.dataDirectory = dataDirectory;
        // The window library is up once the base constructor has run: the displays can be asked now.
        window = new WindowKeeper(windowFile, options.Window, line => Console.Error.WriteLine("zenqua: " + line));
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = window.Width,
            PreferredBackBufferHeight = window.Height,
            SynchronizeWithVerticalRetrace = false,
            // Full screen fills the display at its own resolution instead of switching the display's mode.
            HardwareModeSwitch = false,
        };
        // The back buffer keeps its picture should a render target be bound and let go again: only what
        // changed is drawn over it.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // The first frame is drawn as soon as the game is ready; from then on the loop keeps its fixed step.
        // (A fixed step would first wait out a whole step after the start-up's own update.)
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        InactiveSleepTime = TimeSpan.Zero; // an unfocused window under Xvfb would otherwise sleep each frame
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Zenqua";
        if (options.Perf) perf = new FramePerf();
    }

    /// <summary>Exit code for the process: 0, 1 when a screenshot could not be written, 128 + the signal's number after a stop signal.</summary>
    public int ExitCode { get; private set; }

    /// <summary>
    /// The store for published messages, when a bucket is set. The storage library (and the SDK behind it,
    /// a few megabytes of code) is loaded only then, so a game that publishes nothing never loads it.
    /// </summary>
    IObjectStorage? ObjectStorage(Settings settings) => settings.S3Bucket.Trim().Length == 0 ? null : CreateObjectStorage(settings);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    IObjectStorage? CreateObjectStorage(Settings settings)
    {
        var store = Zenqua.Storage.S3ObjectStorage.Create(settings, Environment.GetEnvironmentVariable);
        objectStorage = store;
        return store;
    }

    protected override void Initialize()
    {
        window.Place(Window);
        base.Initialize();
        audio = new DesktopAudioSource();
        var services = new Services
        {
            Clock = clock,
            WallClock = new SystemWallClock(),
            Random = new SystemRandom(options.Seed),
            Storage = new FolderStorage(dataDirectory),
            Web = web = new HttpWebService(HttpWebService.GameUserAgent),
            Diagnostics = diagnostics,
            Browser = new DesktopBrowser(diagnostics),
            Clipboard = new DesktopClipboard(),
            Device = new DesktopDevice(this, SystemLanguage()),
            Identity = new DesktopDeviceIdentity(dataDirectory),
            Audio = audio,
            Settings = settings,
            ObjectStorage = ObjectStorage(settings),
            Capture = capture = new DesktopFrameCapture(GraphicsDevice),
        };
        textures = new TextureBank(GraphicsDevice);
        fonts ??= Startup.Fonts.Take();
        services.Glyphs = new Text.FontGlyphSet(fonts);
        renderer = new Renderer(GraphicsDevice, textures, new Text.TextRenderer(GraphicsDevice, fonts));
        present = new PresentPolicy(SubBufferPresenter.Find());
        tickWait = TickWait.Find();
        scene = SceneBuilder.Build(services, Startup.Sounds.Take());
        ReleaseStartupMemory();
        if (script.Count > 0) runner = new ScriptRunner(script, this);
        // Whole characters from the window library's own text events; MonoGame's event only where those are missing.
        sdlText = SdlText.Install();
        if (!sdlText)
        {
            Window.TextInput += (_, e) =>
            {
                if (!char.IsControl(e.Character)) scene.Input.Type(e.Character);
            };
        }
        // Keys and buttons come from the window's events, so a press released before the next frame still counts.
        Window.KeyDown += (_, e) => inputEvents.KeyDown(e.Key);
        Window.KeyUp += (_, e) => inputEvents.KeyUp(e.Key);
        buttonEvents = SdlMouseButtons.Start(inputEvents);
        // Any change of the back buffer (a new size, full screen in or out, a reset device) leaves its
        // picture undefined: the next frame is drawn whole.
        graphics.DeviceReset += (_, _) => RedrawWhole();
        graphics.DeviceCreated += (_, _) => RedrawWhole();
        Window.ClientSizeChanged += (_, _) => RedrawWhole();
    }

    /// <summary>
    /// Start-up leaves several megabytes of garbage behind (the painted pictures once uploaded, the painting
    /// buffers, the sound synthesis), and no collection has run yet. One compacting collection that hands
    /// the freed memory back to the system, before the first frame, keeps it from adding to the game's
    /// footprint for the rest of the run; the heap is small at this point, so it takes a few milliseconds.
    /// </summary>
    static void ReleaseStartupMemory() => MemoryRelease.Now();

    public Scene Scene => scene;

    /// <summary>The user's language: from the locale variables on Linux, whose build carries no culture data, else from the culture.</summary>
    static string SystemLanguage() => OperatingSystem.IsLinux()
        ? Localization.SystemLanguageFromLocaleName(PosixLocale.Messages(Environment.GetEnvironmentVariable))
        : Localization.SystemLanguageFromCulture(System.Globalization.CultureInfo.CurrentUICulture);

    bool playStarted;

    protected override void Update(GameTime gameTime)
    {
        if (stop is { Received: > 0 } && !shutDown)
        {
            ExitCode = 128 + stop.Received;
            Exit();
            return;
        }
        if (!tickStarted)
        {
            tickStarted = true;
            tickStart = Stopwatch.GetTimestamp();
        }
        // Once the first picture is up, the audio device is opened and the board's pictures are painted in the background.
        if (frames == 1)
        {
            audio.Open();
            textures.PaintBoardArt();
        }
        textures.AddPainted();
        audio.Pump();
        perf?.StartFrame();
        long before = perf?.Begin() ?? 0;
        clock.Advance((float)gameTime.ElapsedGameTime.TotalSeconds);
        ReadInput();
        if (sdlText) SdlText.Drain(typeText ??= scene.Input.Type);
        TakeLinks();
        runner?.BeforeFrame();
        window.Track(Window, graphics.IsFullScreen);
        // F11 (from the keyboard or a script) toggles full screen; the scene re-lays itself out at the new size.
        if (scene.Input.IsKeyReleased(Key.F11) || (frames > 0 && window.TakeFullScreenDue())) ToggleFullScreen();
        FitBackBufferToSurface();
        scene.Frame();
        if (!playStarted && options.PlayMode != null && clock.FrameCount >= 2)
        {
            playStarted = true;
            StartPlay(options.PlayMode, options.PlayLevel, options.PlayNews);
        }
        base.Update(gameTime);
        present.Elapsed(gameTime.ElapsedGameTime);
        this.gameTime = gameTime.TotalGameTime;
        perf?.EndUpdate(before);
    }

    /// <summary>
    /// Called once per tick of the loop, after its updates (several when it catches up): an unchanged picture
    /// is neither drawn nor presented, and the frame ends here instead of after drawing.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (DrawDue()) return base.BeginDraw();
        FinishFrame();
        WaitForNextTick();
        return false;
    }

    /// <summary>
    /// The end of a tick, once its frame is presented (or left undrawn): sleeps until shortly before the next
    /// fixed step, which the loop would otherwise wait for by polling the clock.
    /// </summary>
    void WaitForNextTick()
    {
        if (!tickStarted) return;
        tickStarted = false;
        if (tickWait == null || !IsFixedTimeStep || shutDown) return;
        tickWait.Until(tickStart + TargetElapsedTime.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond);
    }

    /// <summary>Whether this frame must be drawn (see <see cref="PresentPolicy.DrawDue"/>).</summary>
    bool DrawDue()
    {
        drawEffect = scene.Find<PostProcess>()?.IsApplied ?? false;
        GraphicsDevice.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        bool changed = renderer.Prepare(scene, drawEffect, gameTime);
        return present.DrawDue(changed, renderer.List.Screen, renderer.WholeScreen);
    }

    /// <summary>
    /// A back buffer that stays another size than the window's surface (full screen asked of a desktop
    /// with no window manager to grant it) takes the surface's size; a short mismatch is a resize on its way.
    /// The surface is asked only for a while after something that changes sizes (start, full screen, a resize,
    /// a device reset), not in every frame of a still window.
    /// </summary>
    void FitBackBufferToSurface()
    {
        if (surfaceWatch == 0) return;
        surfaceWatch--;
        var pp = GraphicsDevice.PresentationParameters;
        if (WindowSurface.Size() is not var (w, h) || (w == pp.BackBufferWidth && h == pp.BackBufferHeight))
        {
            surfaceMismatch = 0;
            return;
        }
        if (++surfaceMismatch < SurfaceMismatchFrames) return;
        surfaceMismatch = 0;
        // Full screen that nobody granted: the window covers its display itself, once; if it still does not
        // (or in a window), the back buffer takes the surface's size.
        if (graphics.IsFullScreen && !coverTried && DisplayOfWindow() is { } display)
        {
            coverTried = true;
            if (WindowSurface.Cover(display.X, display.Y, pp.BackBufferWidth, pp.BackBufferHeight))
            {
                RedrawWhole();
                return;
            }
        }
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        graphics.ApplyChanges();
        RedrawWhole();
    }

    bool coverTried;

    /// <summary>The bounds of the display the window is on, or null when the window library cannot say.</summary>
    Windowing.PixelRect? DisplayOfWindow()
    {
        var displays = SdlWindow.Displays();
        int i = SdlWindow.DisplayOf(Window.Handle);
        return i >= 0 && i < displays.Count ? displays[i].Bounds : displays.Count > 0 ? displays[0].Bounds : null;
    }

    int surfaceMismatch;
    /// <summary>Frames a back buffer may differ from the window's surface before it is made to fit.</summary>
    const int SurfaceMismatchFrames = 20;
    /// <summary>Frames the surface is watched after a change of sizes: long enough for a slow window manager.</summary>
    const int SurfaceWatchFrames = 180;
    int surfaceWatch = SurfaceWatchFrames;

    /// <summary>The next frame is drawn whole and swapped: the back buffer's picture cannot be trusted.</summary>
    void RedrawWhole()
    {
        surfaceWatch = SurfaceWatchFrames;
        present.PictureLost();
        renderer?.List.Invalidate();
    }

    void ToggleFullScreen()
    {
        // The preferred size is the windowed one both ways: full screen on the desktop takes the display's
        // size whatever it says, and leaving full screen goes back to the size the window had, resized or not.
        (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight) = window.WindowedSize;
        graphics.ToggleFullScreen();
        coverTried = false;
        RedrawWhole();
    }

    /// <summary>
    /// Links from the command line and from later launches, delivered from the third frame on: by then the record
    /// is loaded and the controller that handles links has started. A later launch also brings the window up.
    /// </summary>
    void TakeLinks()
    {
        while (channel != null && channel.TryTake(out var message))
        {
            SdlWindow.Raise(Window.Handle);
            if (message.Length > 0) pendingLinks.Enqueue(message);
        }
        if (clock.FrameCount < 3) return;
        while (pendingLinks.TryDequeue(out var link))
        {
            var q = link.Length <= Zenqua.Messages.MessageLink.MaxLinkLength ? Zenqua.Messages.MessageLink.QueryValue(link) : null;
            if (q != null) scene.Input.DeliverLink(new Dictionary<string, string> { ["q"] = q });
        }
    }

    static void StartPlay(string mode, int? level, NewsCategory? news) =>
        PlayTargets.Find(mode)?.Open(Main.Instance(), level ?? 1, news ?? NewsCategory.World);

    void ReadInput()
    {
        var input = scene.Input;
        var keys = Keyboard.GetState();
        input.ShiftHeld = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        // On macOS the shortcut modifier is Command, which the framework reports as the Windows keys.
        input.ControlHeld = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl)
            || (OperatingSystem.IsMacOS() && (keys.IsKeyDown(Keys.LeftWindows) || keys.IsKeyDown(Keys.RightWindows)));
        bool realPointer = runner == null;
        inputEvents.Drain(input, pointer: realPointer && buttonEvents);
        if (!realPointer) return;
        var mouse = Mouse.GetState();
        // With the event watch the pointer's place comes from its motion events; without it, the button and
        // the place can only be polled.
        if (!buttonEvents) input.SetPointer(new NVector2(mouse.X, mouse.Y), IsActive && mouse.LeftButton == ButtonState.Pressed);
        if (mouse.ScrollWheelValue != lastWheel) { input.AddWheel((mouse.ScrollWheelValue - lastWheel) / 120f * 120f); lastWheel = mouse.ScrollWheelValue; }
    }

    protected override void Draw(GameTime gameTime)
    {
        long before = perf?.Begin() ?? 0;
        renderer.Draw(present.WholeFrame);
        base.Draw(gameTime);
        if (!IsFixedTimeStep) IsFixedTimeStep = true;
        perf?.EndDraw(before);
        FinishFrame();
    }

    /// <summary>Presents the frame as <see cref="PresentPolicy.Present"/> says, then sleeps out the rest of the tick.</summary>
    protected override void EndDraw()
    {
        present.Present(renderer.DrawnAreas, renderer.List.Screen, swap ??= base.EndDraw);
        WaitForNextTick();
    }

    /// <summary>The end of every frame, drawn or not: tasks, the script, the frame count and the way out.</summary>
    void FinishFrame()
    {
        capture?.AfterFrame(renderer, scene);
        scene.EndFrame();
        runner?.AfterFrame();
        frames++;
        if (frames == FallbackFontsAfterFrames) fonts?.PrepareFallbacks();
        // A font file is read where its glyphs and tables lie, and each read maps a run of its neighbours too: a
        // screen of Chinese headlines would leave megabytes of the font resident. What the frame drew from a font
        // is in the atlases and the laid-out texts now, so the pages it read go back at the end of the frame.
        fonts?.ReleaseReadPages();
        memory.AfterFrame((int)Main.Instance().GetCurrentMenu());
        perf?.EndFrame();
        if (RunEndsAfter(frames))
        {
            if (options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Exit();
        }
    }

    /// <summary>Whether the run ends once <paramref name="count"/> frames are done: --frames, else the end of the script.</summary>
    bool RunEndsAfter(int count) => options.Frames is int limit ? count >= limit : runner is { Finished: true };

    /// <summary>
    /// Writes the last drawn frame as a PNG, read a strip of rows at a time and compressed as it comes (on a
    /// worker thread, while the next strip is drawn), so a screenshot never holds the whole picture in memory.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        // --perf measures the game, not the screenshot: its buffers and its compression are left out.
        var excluded = perf?.BeginExcluded();
        try
        {
            var (w, h) = renderer.PictureSize;
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var file = File.Create(full);
            using var png = new ScreenshotWriter(file, w, h);
            renderer.ReadPicture(png.Row);
            png.Finish();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zenqua: cannot write screenshot {path}: {e.Message}");
            ExitCode = 1;
        }
        if (excluded is { } started) perf!.EndExcluded(started);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        present.RequestRedraw();
        if (scene != null && !shutDown) scene.Find<Main>()?.OnApplicationPause(false);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        // A button let go in another window is never reported here: losing the focus ends the press.
        if (scene != null && buttonEvents) inputEvents.Button(false, scene.Input.PointerPosition);
        if (scene != null && !shutDown) scene.Find<Main>()?.OnApplicationPause(true);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        ShutDown();
        base.OnExiting(sender, args);
    }

    void ShutDown()
    {
        if (shutDown || scene == null) return;
        shutDown = true;
        perf?.Report(Console.Out); // before the shut-down's own work (the last save) enters the figures
        window.Remember(Window, graphics.IsFullScreen);
        scene.Shutdown();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            ShutDown();
            SdlMouseButtons.Stop();
            renderer?.Dispose();
            textures?.Dispose();
            audio?.Dispose();
            web?.Dispose();
            objectStorage?.Dispose();
            channel?.Dispose();
            fonts?.Dispose();
        }
        base.Dispose(disposing);
    }
}
