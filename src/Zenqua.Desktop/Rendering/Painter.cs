using Zenqua.Art;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// Paints every sprite key the scene uses; the program starts it on worker threads (<see cref="Startup"/>)
/// while the window and the graphics device are being created.
/// </summary>
static class Painter
{
    public static List<(string Key, PixelImage Image)> Paint()
    {
        var jobs = new List<(string Key, Func<PixelImage> Paint)>();
        for (int v = 0; v < 8; v++) { int value = v; jobs.Add(("tile" + v, () => TileArt.Paint(value, 192))); }
        jobs.Add(("tileNeutral", () => TileArt.PaintNeutral(192)));
        for (int i = 0; i < 9; i++)
        {
            int index = i;
            jobs.Add(("hint" + i, () => HintArt.Paint(index, 96, colour: true)));
            jobs.Add(("hintNC" + i, () => HintArt.Paint(index, 96, colour: false)));
        }
        jobs.Add(("circle", () => ShapeArt.Circle(64)));
        jobs.Add(("cover", () => ShapeArt.RoundedPanel(24, 96, 10)));
        jobs.Add(("panel", () => ShapeArt.RoundedPanel(256, 256, 52)));
        jobs.Add(("wide", () => ShapeArt.RoundedPanel(480, 128, 40)));
        jobs.Add(("ring", () => ShapeArt.Ring(96, 6)));
        jobs.Add(("background", () => BackgroundArt.Paint(270, 480)));
        jobs.Add(("vignette", () => BackgroundArt.Vignette(270, 480)));
        var results = new PixelImage[jobs.Count];
        // A few painters are as quick as one per core here (the window is still being created) and keep
        // fewer canvases alive at once.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = jobs[i].Paint());
        Canvas.ReleaseBuffers();
        var list = new List<(string, PixelImage)>(jobs.Count);
        for (int i = 0; i < jobs.Count; i++) list.Add((jobs[i].Key, results[i]));
        return list;
    }

    public static void PaintAll(TextureBank bank)
    {
        foreach (var (key, image) in Startup.Art.Take()) bank.Add(key, image.Width, image.Height, image.Pixels);
    }
}
