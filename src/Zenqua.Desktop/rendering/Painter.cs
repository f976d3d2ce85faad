using Zenqua.Presentation.Art;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// Paints every sprite key the scene uses (<see cref="ArtSet.Jobs"/>); the program starts it on worker
/// threads (<see cref="Startup"/>) while the window and the graphics device are being created.
/// </summary>
static class Painter
{
    public static List<(string Key, PixelImage Image)> Paint()
    {
        var jobs = ArtSet.Jobs();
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
