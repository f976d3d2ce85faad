namespace Zenqua.Desktop;

/// <summary>The clips of the desktop game.</summary>
static class DesktopSounds
{
    public static AudioBank Build() => AudioBank.Silent();
}
