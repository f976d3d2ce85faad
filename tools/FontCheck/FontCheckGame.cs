/*
 * Renders a fixed list of sample texts to an off-screen sheet, measures font loading, first draws
 * and text-draw allocations, and saves the sheet as a PNG. LoadContent opens the fonts and starts
 * a private report; Draw then runs once per frame, with the frame counter deciding whether it
 * times, settles or counts. The first DrawLines call has Place measure and position the lines, and
 * later frames reuse that list. After the last counted frame Save writes the image and publishes
 * the report, and the game exits.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zenqua.Desktop.Text;
using Zenqua.Platform;

namespace Zenqua.FontCheck;

/// <summary>
/// Draws the sample sheet into a render target: once timed (the first draw rasterizes glyphs and
/// opens the script fonts), then for a number of frames while counting allocations, then saves it.
/// </summary>
public sealed class FontCheckGame : Microsoft.Xna.Framework.Game
{
    const int SheetWidth = 1000;
    const int SheetHeight = 1500;
    /// <summary>
    /// Frames whose allocations are counted. Frames 0 and 1 come before them, so a full run draws
    /// 62 frames, 0 to 61.
    /// </summary>
    const int SteadyFrames = 60;
    const int Gap = 14;

    static readonly Color Background = new(18, 22, 30);

    /// <summary>
    /// Order matters: it sets the stacking from top to bottom, and the first entry is the one drawn
    /// alone for the first timing. Names label the report's regions and select the alignment in
    /// Place.
    /// </summary>
    static readonly SampleLine[] Lines =
    [
        new("title", "∆ Zenqua ∆", 64),
        new("pictograms", "\uF0D0 \uF00C \uF00D \uF091 \uF11B \uF1EA", 56),
        new("screen-title", "\uF11B Zenqua \uF11B", 48),
        new("delta", "9 {-2}", 48),
        new("rich", "<b>bold</b> normal", 48, Rich: true),
        new("plain-markers", "<b>bold</b> normal", 32),
        new("bold", "Bold label 1/10", 40, Bold: true),
        new("greek", "Ελληνικά: Νέα μέτρα για την οικονομία", 36),
        new("cyrillic", "Русский: Новые меры для экономики", 36),
        new("arabic", "العربية: إجراءات جديدة للاقتصاد", 36),
        new("hindi", "हिन्दी: अर्थव्यवस्था के लिए नए उपाय", 36),
        new("chinese", "中文：政府宣布新的经济措施", 36),
        new("bengali", "বাংলা: অর্থনীতির জন্য নতুন পদক্ষেপ", 36),
        new("thai", "ไทย: มาตรการใหม่เพื่อเศรษฐกิจ", 36),
        new("hebrew", "עברית: צעדים חדשים ב-2025 for all", 36),
        new("wrapped-cjk", "日本語：政府は新しい経済対策を発表し、来年から実施する予定です。", 32, WrapWidth: 420),
        new("wrapped", "A long headline that wraps onto several lines within a narrow width", 32, WrapWidth: 560),
        new("multiline", "first line\nsecond, longer line", 28),
        new("small", "Small text at 20 px: the quick brown fox", 20),
        new("icon-hint", "\uF0D0", 64),
        new("icon-check", "\uF00C", 64),
    ];

    readonly string outputPath;
    readonly string? fontDirectory;
    readonly GraphicsDeviceManager graphics;
    SpriteBatch? batch;
    RenderTarget2D? sheet;
    FontLibrary? fonts;
    TextRenderer? renderer;
    readonly List<(SampleLine Line, Vector2 Anchor, TextAlign Align)> placed = [];
    int frame;

    public FontCheckGame(string outputPath, string? fontDirectory)
    {
        this.outputPath = outputPath;
        this.fontDirectory = fontDirectory;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 500,
            PreferredBackBufferHeight = 750,
        };
        IsFixedTimeStep = false;
        // Under a virtual display the window never has focus; an unfocused game sleeps otherwise.
        InactiveSleepTime = TimeSpan.Zero;
    }

    /// <summary>
    /// Stays null until Save has written the PNG, so a non-null value tells the caller that the run
    /// completed.
    /// </summary>
    public FontCheckReport? Report { get; private set; }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        sheet = new RenderTarget2D(GraphicsDevice, SheetWidth, SheetHeight);
        var watch = Stopwatch.StartNew();
        fonts = new FontLibrary(fontDirectory);
        var libraryMs = watch.Elapsed.TotalMilliseconds;
        // Once more with the code already compiled: the cost of reading the fonts alone.
        watch.Restart();
        // Disposed at once: this second library exists for its timing, while the first one serves
        // the renderer.
        new FontLibrary(fontDirectory).Dispose();
        var warmLibraryMs = watch.Elapsed.TotalMilliseconds;
        renderer = new TextRenderer(GraphicsDevice, fonts);
        Report = null;
        report = new FontCheckReport
        {
            Width = SheetWidth,
            Height = SheetHeight,
            BackgroundR = Background.R,
            BackgroundG = Background.G,
            BackgroundB = Background.B,
            BundledLetters = fonts.UsesBundledLetters,
            IconFont = fonts.HasIconFont,
            FontLibraryMs = libraryMs,
            WarmFontLibraryMs = warmLibraryMs,
        };
        var catalog = SystemFontCatalog.StartDefault();
        foreach (var script in ScriptFallback.All)
        {
            if (catalog.FindForScript(script, false, ["DejaVu Sans"]) != null)
            {
                report.ScriptsWithSystemFont.Add(script.Name);
            }
        }
    }

    FontCheckReport? report;

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        device.SetRenderTarget(sheet);
        device.Clear(Background);
        if (frame == 0)
        {
            // Nothing is placed yet, so this figure covers measuring all the lines as well as
            // drawing the first.
            var watch = Stopwatch.StartNew();
            DrawLines(firstOnly: true);
            report!.FirstLatinDrawMs = watch.Elapsed.TotalMilliseconds;
            device.Clear(Background);
            watch.Restart();
            DrawLines(firstOnly: false);
            report.FirstSheetDrawMs = watch.Elapsed.TotalMilliseconds;
        }
        else
        {
            var allocated = DrawLines(firstOnly: false);
            if (frame > 1)
            {
                // Frame 1 still settles lazily created state; count from frame 2 on.
                report!.SteadyStateAllocatedBytes += allocated;
                report.SteadyStateFrames++;
            }
        }
        // The sheet has to be unbound before it can be drawn as a texture; the window then shows
        // it at half size, 500 by 750, matching the back buffer.
        device.SetRenderTarget(null);
        device.Clear(Color.Black);
        batch!.Begin();
        batch.Draw(sheet, new Rectangle(0, 0, SheetWidth / 2, SheetHeight / 2), Color.White);
        batch.End();

        frame++;
        // The counter is already advanced here: after frame 61 it is 62, which exceeds 61, so
        // frames 2 to 61 make exactly 60 counted ones.
        if (frame > SteadyFrames + 1)
        {
            Save();
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>Draws the sheet; returns the bytes the text draws allocated on this thread (sprite batch begin and end excluded).</summary>
    long DrawLines(bool firstOnly)
    {
        var allocated = 0L;
        var textRenderer = renderer!;
        if (placed.Count == 0)
        {
            Place(textRenderer);
        }
        batch!.Begin();
        foreach (var (line, anchor, align) in placed)
        {
            // Reading the counter around the one call keeps the loop out of the total. The message
            // below is built after the second reading, so its own strings are not counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            textRenderer.Draw(batch, line.Text, anchor, line.Size, Color.White, align, line.Bold, line.Rich, line.WrapWidth, Vector2.One);
            var after = GC.GetAllocatedBytesForCurrentThread();
            allocated += after - before;
            // A single frame names the lines that allocate, which keeps the error output to at
            // most one message per line.
            if (frame == 5 && after != before)
            {
                Console.Error.WriteLine($"FontCheck: drawing '{line.Name}' allocated {after - before} bytes");
            }
            if (firstOnly)
            {
                break;
            }
        }
        batch.End();
        return allocated;
    }

    /// <summary>Stacks the lines down the sheet; two are aligned left and right to show the other anchors.</summary>
    void Place(TextRenderer textRenderer)
    {
        var y = 20f;
        foreach (var line in Lines)
        {
            var size = textRenderer.Measure(line.Text, line.Size, line.Bold, line.Rich, line.WrapWidth);
            // Matches on the sample names, so renaming either entry in Lines moves it to the
            // centre.
            var align = line.Name switch
            {
                "multiline" => TextAlign.Left,
                "small" => TextAlign.Right,
                _ => TextAlign.Center,
            };
            var x = align switch
            {
                TextAlign.Left => 40f,
                TextAlign.Right => SheetWidth - 40f,
                _ => SheetWidth / 2f,
            };
            // The anchor is the vertical middle of the text. A centred text of 300 by 60 at y 20
            // gets anchor (500, 50) and left edge 350, and the next line starts at 20 + 60 + 14 =
            // 94.
            placed.Add((line, new Vector2(x, y + (size.Y / 2)), align));
            var left = align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x - size.X,
                _ => x - (size.X / 2),
            };
            report!.Regions.Add(new SampleRegion(line.Name, (int)left, (int)y, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y)));
            y += size.Y + Gap;
        }
    }

    void Save()
    {
        // GetFullPath gives a bare file name its directory; a null or empty result skips the
        // creation.
        var directory = Path.GetDirectoryName(Path.GetFullPath(outputPath));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        using (var stream = File.Create(outputPath))
        {
            sheet!.SaveAsPng(stream, SheetWidth, SheetHeight);
        }
        Report = report;
    }

    protected override void UnloadContent()
    {
        // The renderer goes before the font library it was built on; the null checks cover a run
        // that ended before LoadContent created them.
        renderer?.Dispose();
        fonts?.Dispose();
        sheet?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
