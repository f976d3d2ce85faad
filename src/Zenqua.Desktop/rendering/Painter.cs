using Zenqua.Presentation.Art;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// Paints the sprite keys of a group (<see cref="ArtSet.Jobs(ArtGroup)"/>) on worker threads: the program starts the
/// pictures of the screens while the window and the graphics device are being created (<see cref="Startup"/>), and
/// the board's once the first frame is up (<see cref="TextureBank"/>).
/// </summary>
static class Painter
{
    public static List<(string Key, PixelImage Image)> Paint(ArtGroup group)
    {
        var jobs = ArtSet.Jobs(group);
        var results = new PixelImage[jobs.Count];
        // A few painters are as quick as one per core here (the window is still being created) and keep
        // fewer canvases alive at once.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = jobs[i].Paint());
        Canvas.ReleaseBuffers();
        var list = new List<(string, PixelImage)>(jobs.Count);
        for (int i = 0; i < jobs.Count; i++) list.Add((jobs[i].Key, results[i]));
        return list;
    }
}
