using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Zenqua.Desktop.Automation;
using Zenqua.Desktop.Platform;
using Zenqua.Desktop.Rendering;
using Zenqua.Platform;
using NVector2 = System.Numerics.Vector2;

namespace Zenqua.Desktop;

/// <summary>The game in a MonoGame DesktopGL window: events in, one scene frame, drawing, automation.</summary>
sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    readonly CommandLine options;
    readonly List<ScriptAction> script;
    readonly GraphicsDeviceManager graphics;
    readonly Settings settings;
    readonly string dataDirectory;
    readonly DesktopClock clock = new();
    readonly FramePerf? perf;
    Scene scene = null!;
    Renderer renderer = null!;
    TextureBank textures = null!;
    DesktopAudioSource audio = null!;
    ScriptRunner? runner;
    Text.FontLibrary? fonts;
    KeyboardState lastKeys;
    int lastWheel;
    int frames;
    bool shutDown;

    public DesktopGame(CommandLine options, List<ScriptAction> script, Settings settings, string dataDirectory)
    {
        this.options = options;
        this.script = script;
        this.settings = settings;
        this.dataDirectory = dataDirectory;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        InactiveSleepTime = TimeSpan.Zero; // an unfocused window under Xvfb would otherwise sleep each frame
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Zenqua";
        if (options.Perf) perf = new FramePerf();
    }

    /// <summary>Exit code for the process: 0, or 1 when a screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        audio = new DesktopAudioSource();
        var services = new Services
        {
            Clock = clock,
            WallClock = new SystemWallClock(),
            Random = new SystemRandom(options.Seed),
            Storage = new DesktopStorage(dataDirectory),
            Browser = new DesktopBrowser(),
            Clipboard = new DesktopClipboard(),
            Device = new DesktopDevice(this, Localization.SystemLanguageFromCulture(System.Globalization.CultureInfo.CurrentUICulture)),
            Audio = audio,
            Settings = settings,
        };
        textures = new TextureBank(GraphicsDevice);
        fonts ??= new Text.FontLibrary(Path.Combine(AppContext.BaseDirectory, "fonts"));
        ITextPainter painter = fonts.IsAvailable ? new FontTextPainter(new Text.TextRenderer(GraphicsDevice, fonts)) : new NullTextPainter();
        renderer = new Renderer(GraphicsDevice, textures, painter);
        scene = SceneBuilder.Build(services, DesktopSounds.Build());
        if (options.PlayMode != null) runner = null;
        if (script.Count > 0) runner = new ScriptRunner(script, this);
        Window.TextInput += (_, e) =>
        {
            if (!char.IsControl(e.Character)) scene.Input.Type(e.Character);
        };
    }

    public Scene Scene => scene;

    bool playStarted;

    protected override void Update(GameTime gameTime)
    {
        clock.Advance((float)gameTime.ElapsedGameTime.TotalSeconds);
        ReadInput();
        runner?.BeforeFrame();
        scene.Frame();
        if (!playStarted && options.PlayMode != null && clock.FrameCount >= 2)
        {
            playStarted = true;
            StartPlay(options.PlayMode, options.PlayLevel);
        }
        base.Update(gameTime);
    }

    void StartPlay(string mode, int? level)
    {
        var main = Main.Instance();
        switch (mode)
        {
            case "quick": main.OnPlayQuick(); break;
            case "timer": main.OnPlayTimer(); break;
            case "easy": main.OnPlayEasy(); main.OnClickCustomGames((level ?? 1) - 1); break;
            case "tophard": main.OnPlayTopHard(); main.OnClickCustomGames((level ?? 1) - 1); break;
            case "hardnodelta": main.OnPlayHardNoDelta(); main.OnClickCustomGames((level ?? 1) - 1); break;
            case "daily": main.OnPlayDaily(); main.OnClickCustomGames(Math.Min((level ?? 1) - 1, Logic.NbrDailyLevels - 1)); break;
        }
    }

    void ReadInput()
    {
        var input = scene.Input;
        if (runner == null || !runner.ControlsPointer)
        {
            var mouse = Mouse.GetState();
            input.SetPointer(new NVector2(mouse.X, mouse.Y), IsActive && mouse.LeftButton == ButtonState.Pressed);
            if (mouse.ScrollWheelValue != lastWheel) { input.AddWheel((mouse.ScrollWheelValue - lastWheel) / 120f * 120f); lastWheel = mouse.ScrollWheelValue; }
        }
        var keys = Keyboard.GetState();
        ReleaseIf(keys, Keys.Escape, Key.Escape);
        ReleaseIf(keys, Keys.Enter, Key.Enter);
        ReleaseIf(keys, Keys.Space, Key.Space);
        ReleaseIf(keys, Keys.Tab, Key.Tab);
        ReleaseIf(keys, Keys.Up, Key.Up);
        ReleaseIf(keys, Keys.Down, Key.Down);
        ReleaseIf(keys, Keys.Left, Key.Left);
        ReleaseIf(keys, Keys.Right, Key.Right);
        ReleaseIf(keys, Keys.Back, Key.Backspace);
        if (lastKeys.IsKeyDown(Keys.F11) && keys.IsKeyUp(Keys.F11)) graphics.ToggleFullScreen();
        input.ShiftHeld = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        lastKeys = keys;
    }

    void ReleaseIf(KeyboardState keys, Keys key, Key ours)
    {
        if (lastKeys.IsKeyDown(key) && keys.IsKeyUp(key)) scene.Input.Release(ours);
    }

    protected override void Draw(GameTime gameTime)
    {
        long before = perf?.Begin() ?? 0;
        var post = scene.Find<PostProcess>();
        renderer.Draw(scene, post?.IsApplied ?? false);
        base.Draw(gameTime);
        scene.EndFrame();
        runner?.AfterFrame();
        frames++;
        perf?.End(before);
        if (options.Frames is int limit && frames >= limit)
        {
            if (options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Exit();
        }
        else if (runner is { Finished: true } && options.Frames == null)
        {
            if (options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Exit();
        }
    }

    /// <summary>Writes the last drawn frame as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        try
        {
            int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
            var pixels = new Color[w * h];
            if (renderer.LastFrame is { } frame) frame.GetData(pixels);
            else GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var texture = new Texture2D(GraphicsDevice, w, h);
            texture.SetData(pixels);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var file = File.Create(full);
            texture.SaveAsPng(file, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zenqua: cannot write screenshot {path}: {e.Message}");
            ExitCode = 1;
        }
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        if (scene != null && !shutDown) scene.Find<Main>()?.OnApplicationPause(false);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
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
        scene.Shutdown();
        perf?.Report(Console.Out);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            ShutDown();
            renderer?.Dispose();
            textures?.Dispose();
            audio?.Dispose();
            fonts?.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>Frame-time and allocation figures for --perf.</summary>
    sealed class FramePerf
    {
        readonly List<double> frameMs = new(100_000);
        readonly Stopwatch watch = Stopwatch.StartNew();
        readonly Process process = Process.GetCurrentProcess();
        double lastEnd;
        long allocatedAtStart = -1;
        int measuredFrames;
        TimeSpan cpuAtStart;

        public long Begin() => GC.GetAllocatedBytesForCurrentThread();

        public void End(long _)
        {
            double now = watch.Elapsed.TotalMilliseconds;
            if (lastEnd > 0) frameMs.Add(now - lastEnd);
            lastEnd = now;
            // Skip start-up: measure from the 120th frame on.
            if (frameMs.Count == 120) { allocatedAtStart = GC.GetTotalAllocatedBytes(true); process.Refresh(); cpuAtStart = process.TotalProcessorTime; measuredFrames = 0; }
            else if (allocatedAtStart >= 0) measuredFrames++;
        }

        public void Report(TextWriter output)
        {
            if (frameMs.Count < 2) { output.WriteLine("perf: too few frames"); return; }
            var steady = frameMs.Skip(Math.Min(120, frameMs.Count / 2)).OrderBy(x => x).ToArray();
            double P(double q) => steady[Math.Min(steady.Length - 1, (int)(q * steady.Length))];
            process.Refresh();
            double cpuMs = measuredFrames > 0 ? (process.TotalProcessorTime - cpuAtStart).TotalMilliseconds / measuredFrames : 0;
            double bytes = measuredFrames > 0 && allocatedAtStart >= 0 ? (GC.GetTotalAllocatedBytes(true) - allocatedAtStart) / (double)measuredFrames : 0;
            output.WriteLine(FormattableString.Invariant(
                $"perf: frames={steady.Length} p50={P(0.5):F2}ms p90={P(0.9):F2}ms p99={P(0.99):F2}ms max={steady[^1]:F2}ms fps={1000.0 / steady.Average():F1} cpu/frame={cpuMs:F2}ms alloc/frame={bytes:F1}B"));
        }
    }
}
