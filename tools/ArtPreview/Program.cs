/*
 * Times the painting of the game's art and lays the results out on one PNG for judging by eye.
 * With --cold it prints first-call times for single painters and ends without writing an image.
 * Otherwise it times the full set cold, then repeated, then piece by piece, and draws the last
 * repeated set onto the sheet, moving y down from band to band. The sheet is saved first, then
 * single sprites in a folder beside it. The cold measurements must stay ahead of other painting,
 * or the painters would already be compiled.
 */
using System.Diagnostics;
using System.Numerics;
using Zenqua.Platform;
using Zenqua.Presentation.Art;

// Usage: ArtPreview [OUTPUT.png]   (default: contact-sheet.png in the temporary folder)
string output = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : Path.Combine(Path.GetTempPath(), "zenqua-art", "contact-sheet.png");

if (args.Contains("--cold"))
{
    // Where the first paint's time goes: each piece timed on its first call.
    Console.WriteLine($"first tile: {Time1(() => TileArt.Paint(0, ArtSet.TileSize))} ms, second: {Time1(() => TileArt.Paint(1, ArtSet.TileSize))} ms");
    Console.WriteLine($"first hint: {Time1(() => HintArt.Paint(1, ArtSet.HintSize, true))} ms, second: {Time1(() => HintArt.Paint(2, ArtSet.HintSize, true))} ms");
    Console.WriteLine($"shapes: {Time1(() => ShapeArt.RoundedPanel(ArtSet.PanelWidth, ArtSet.PanelHeight, ArtSet.PanelRadius))} ms");
    Console.WriteLine($"background: {Time1(() => BackgroundArt.Paint(ArtSet.BackgroundWidth, ArtSet.BackgroundHeight))} ms");
    Console.WriteLine($"vignette: {Time1(() => BackgroundArt.Vignette(ArtSet.BackgroundWidth, ArtSet.BackgroundHeight))} ms");
    return;
}

// The first paint is what start-up pays, compiling the painters included.
// Processor time is printed too: on a busy machine it is the steadier figure.
TimeSpan coldCpu = Process.GetCurrentProcess().TotalProcessorTime;
// Compilation time is a running total over the process's threads, so only the difference between
// two readings means anything. Like processor time, it can exceed the wall time when threads work
// in parallel.
TimeSpan coldJit = System.Runtime.JitInfo.GetCompilationTime();
long coldStart = Stopwatch.GetTimestamp();
ArtSet.Paint();
double coldWall = Stopwatch.GetElapsedTime(coldStart).TotalMilliseconds;
Console.WriteLine($"Painting the full set, first call: {coldWall:F1} ms wall, "
    + $"{(Process.GetCurrentProcess().TotalProcessorTime - coldCpu).TotalMilliseconds:F1} ms processor, "
    + $"of which compiling {(System.Runtime.JitInfo.GetCompilationTime() - coldJit).TotalMilliseconds:F1} ms");
const int runs = 5;
var times = new double[runs];
var cpuTimes = new double[runs];
// Gives art a value before the loop, which the compiler can't prove will run. This paint is left
// out of the figures.
ArtSet art = ArtSet.Paint();
for (int i = 0; i < runs; i++)
{
    TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime;
    long start = Stopwatch.GetTimestamp();
    // The set from the last run is kept, and the sheet and sprites below are made from it.
    art = ArtSet.Paint();
    times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    cpuTimes[i] = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
}

// Sorting puts the best time at index 0 and the median at runs / 2, here index 2 of 5. The two
// arrays are sorted apart, so the median wall and processor times may come from different runs.
Array.Sort(times);
Array.Sort(cpuTimes);
Console.WriteLine($"Painting the full set again: median {times[runs / 2]:F1} ms wall ({cpuTimes[runs / 2]:F1} ms processor), best {times[0]:F1} ms over {runs} runs");
// The figures for the pieces are each the best of five while the full set shows a median, so they
// need not add up to it.
Console.WriteLine($"  9 tiles at {ArtSet.TileSize} px: {Time(() => { for (int v = 0; v < 8; v++) { TileArt.Paint(v, ArtSet.TileSize); } TileArt.PaintNeutral(ArtSet.TileSize); }):F1} ms");
Console.WriteLine($"  18 number sprites at {ArtSet.HintSize} px: {Time(() => { for (int i = 0; i < 9; i++) { HintArt.Paint(i, ArtSet.HintSize, true); HintArt.Paint(i, ArtSet.HintSize, false); } }):F1} ms");
Console.WriteLine($"  circle, ring, panel: {Time(() => { ShapeArt.Circle(ArtSet.CircleSize); ShapeArt.Ring(ArtSet.RingSize, ArtSet.RingThickness); ShapeArt.RoundedPanel(ArtSet.PanelWidth, ArtSet.PanelHeight, ArtSet.PanelRadius); }):F1} ms");
Console.WriteLine($"  background: {Time(() => BackgroundArt.Paint(ArtSet.BackgroundWidth, ArtSet.BackgroundHeight)):F1} ms");
Console.WriteLine($"  vignette: {Time(() => BackgroundArt.Vignette(ArtSet.BackgroundWidth, ArtSet.BackgroundHeight)):F1} ms");

const int gap = 24;
const int tile = ArtSet.TileSize;
const int hint = ArtSet.HintSize;
int width = gap + (tile + gap) * 5;
// Mirrors the steps of y below: top margin, two tile rows, two rows of number sprites, the
// background and a bottom margin. A new band needs its height added here.
int height = gap + (tile + gap) * 2 + (hint + gap) * 2 + ArtSet.BackgroundHeight + gap;
using var sheet = new Canvas(width, height);
sheet.Clear(ArtColor.FromRgb(0x04608D));

int y = gap;
// The bound is inclusive: the extra last step draws the neutral tile, whose digit wraps round to
// that of value 0.
for (int v = 0; v <= TileArt.ValueCount; v++)
{
    PixelImage image = v < TileArt.ValueCount ? art.Tiles[v] : art.NeutralTile;
    int x = gap + (v % 5) * (tile + gap);
    // Five tiles to a row: v = 6 gives column 1 of the second row.
    int top = y + (v / 5) * (tile + gap);
    sheet.DrawImage(image, x, top);
    // Stand-in for the game's value text, to judge how the number reads on each face.
    float cx = x + tile * 0.5f, cy = top + tile * 0.5f - tile * 0.012f;
    StrokePath digit = DigitGlyphs.Place(DigitGlyphs.Digit(v % TileArt.ValueCount), cx, cy, tile * 0.36f, tile * 0.06f);
    // The dark copy, shifted by the amount the digit was raised, goes down first so that the white
    // digit covers it.
    sheet.Fill(new OffsetShape<StrokePath>(digit, 0f, tile * 0.012f), new SolidPaint(new Color4(0f, 0f, 0f, 0.35f)), tile * 0.02f);
    sheet.Fill(digit, new SolidPaint(Color4.White));
}

// The fifth column of the second row stays free for these only while there are at most nine tiles,
// v = 5 to 8 filling columns 0 to 3.
int rest = gap + 4 * (tile + gap);
sheet.DrawImage(art.Circle, rest, y + tile + gap);
sheet.DrawImage(art.Ring, rest + art.Circle.Width + gap, y + tile + gap);

y += 2 * (tile + gap);
for (int i = 0; i < HintArt.Count; i++)
{
    sheet.DrawImage(art.HintSprites[i], gap + i * (hint + gap / 2), y);
    sheet.DrawImage(art.HintSpritesNoColor[i], gap + i * (hint + gap / 2), y + hint + gap);
}

// The game tints the number sprites grey when the corner does not match: show that state on the right.
int tinted = gap + HintArt.Count * (hint + gap / 2) + gap;
for (int i = 0; i < 3; i++)
{
    // Picks sprites 1, 4 and 7.
    PixelImage grey = Tint(art.HintSprites[i * 3 + 1], new Vector4(0.5f, 0.5f, 0.5f, 1f));
    sheet.DrawImage(grey, tinted + i * (hint + gap / 2), y);
}

y += 2 * (hint + gap);
sheet.DrawImage(art.Panel, gap, y);
sheet.DrawImage(Tint(art.Panel, new Vector4(0.3f, 0.8f, 0.55f, 1f)), gap, y + art.Panel.Height + gap);
int bx = gap + art.Panel.Width + gap;
sheet.DrawImage(Tint(art.Background, new Vector4(0.0173f, 0.3756f, 0.5547f, 1f)), bx, y);
// Lays the vignette over the tinted background on a canvas of its own, to show the pair beside the
// plain background.
using var framed = new Canvas(ArtSet.BackgroundWidth, ArtSet.BackgroundHeight);
framed.DrawImage(Tint(art.Background, new Vector4(0.0173f, 0.3756f, 0.5547f, 1f)), 0, 0);
framed.DrawImage(art.Vignette, 0, 0);
sheet.DrawImage(framed.ToImage(), bx + ArtSet.BackgroundWidth + gap, y);

PngWriter.Save(sheet.ToImage(), output);

// Each sprite at its own size too, next to the sheet, for a close look.
string folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output))!, "sprites");
for (int v = 0; v < TileArt.ValueCount; v++)
{
    PngWriter.Save(OnBlue(art.Tiles[v]), Path.Combine(folder, $"tile{v}.png"));
}

PngWriter.Save(OnBlue(art.NeutralTile), Path.Combine(folder, "tile-neutral.png"));
for (int i = 0; i < HintArt.Count; i++)
{
    PngWriter.Save(OnBlue(art.HintSprites[i]), Path.Combine(folder, $"hint{i}.png"));
    PngWriter.Save(OnBlue(art.HintSpritesNoColor[i]), Path.Combine(folder, $"hint-nocolor{i}.png"));
}

PngWriter.Save(art.Panel, Path.Combine(folder, "panel.png"));
PngWriter.Save(art.Vignette, Path.Combine(folder, "vignette.png"));
PngWriter.Save(art.Background, Path.Combine(folder, "background.png"));
Console.WriteLine($"Contact sheet: {output} ({width}×{height})");

// Calls paint just once, so that compilation on the first call is part of the total and is also
// shown apart.
static string Time1(Action paint)
{
    TimeSpan jit = System.Runtime.JitInfo.GetCompilationTime();
    long start = Stopwatch.GetTimestamp();
    paint();
    double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    return $"{total:F1} (jit {(System.Runtime.JitInfo.GetCompilationTime() - jit).TotalMilliseconds:F1})";
}

// Keeps the shortest of five runs, which leaves out those slowed by compilation or other work.
static double Time(Action paint)
{
    var best = double.MaxValue;
    for (int i = 0; i < 5; i++)
    {
        long start = Stopwatch.GetTimestamp();
        paint();
        best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    return best;
}

static PixelImage OnBlue(PixelImage image)
{
    using var c = new Canvas(image.Width, image.Height);
    c.Clear(ArtColor.FromRgb(0x04608D));
    c.DrawImage(image, 0, 0);
    return c.ToImage();
}

// Scales colour by both the tint's colour and its alpha, as premultiplied pixels need, and writes
// to a new image so the shared art stays unchanged. Tint parts must lie within 0 to 1 to fit a
// byte. Fractions are cut off: 201 at 0.5 with alpha 1 gives 100.
static PixelImage Tint(PixelImage image, Vector4 tint)
{
    var copy = new PixelImage(image.Width, image.Height);
    for (int i = 0; i < image.Pixels.Length; i += 4)
    {
        copy.Pixels[i] = (byte)(image.Pixels[i] * tint.X * tint.W);
        copy.Pixels[i + 1] = (byte)(image.Pixels[i + 1] * tint.Y * tint.W);
        copy.Pixels[i + 2] = (byte)(image.Pixels[i + 2] * tint.Z * tint.W);
        copy.Pixels[i + 3] = (byte)(image.Pixels[i + 3] * tint.W);
    }

    return copy;
}
