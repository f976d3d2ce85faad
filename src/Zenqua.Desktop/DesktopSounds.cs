namespace Zenqua.Desktop;

/// <summary>The clips of the desktop game, synthesised on a worker thread while the window opens.</summary>
static class DesktopSounds
{
    static Task<SoundBank>? building;

    public static void Start() => building ??= Task.Run(SoundBank.Build);

    public static SoundBank Build()
    {
        Start();
        return building!.GetAwaiter().GetResult();
    }
}
