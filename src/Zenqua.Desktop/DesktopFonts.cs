namespace Zenqua.Desktop;

/// <summary>The font library, read on a worker thread while the window opens (it needs no graphics device).</summary>
static class DesktopFonts
{
    static Task<Text.FontLibrary>? loading;

    public static void Start() => loading ??= Task.Run(() => new Text.FontLibrary(Path.Combine(AppContext.BaseDirectory, "fonts")));

    public static Text.FontLibrary Take()
    {
        Start();
        return loading!.GetAwaiter().GetResult();
    }
}
