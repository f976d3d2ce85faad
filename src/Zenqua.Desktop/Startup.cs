using Zenqua.Presentation;
using Zenqua.Presentation.Art;

namespace Zenqua.Desktop;

/// <summary>
/// The start-up work that needs no graphics device: begun on worker threads as the program starts, so it
/// runs while the window and the device are being created, and taken once the window is ready.
/// </summary>
static class Startup
{
    public static readonly EarlyStart<List<(string Key, PixelImage Image)>> Art = new(() => Rendering.Painter.Paint(ArtGroup.Screens));
    public static readonly EarlyStart<SoundBank> Sounds = new(SoundBank.Build);
    public static readonly EarlyStart<Text.FontLibrary> Fonts = new(() => new Text.FontLibrary());

    public static void Begin()
    {
        Art.Start();
        Sounds.Start();
        Fonts.Start();
    }
}

/// <summary>Work started on a worker thread and taken once: taking it waits for it and lets go of it.</summary>
sealed class EarlyStart<T>(Func<T> work)
{
    Task<T>? task;

    public void Start() => task ??= Task.Run(work);

    public T Take()
    {
        Start();
        var result = task!.GetAwaiter().GetResult();
        task = null;
        return result;
    }
}
