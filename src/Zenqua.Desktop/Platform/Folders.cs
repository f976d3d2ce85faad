/*
 * Works out where the game keeps its per-user files by trying candidate base folders in order and
 * appending the game's name; it only builds paths and creates nothing.
 */
namespace Zenqua.Desktop.Platform;

/// <summary>The per-user data and configuration folders.</summary>
static class Folders
{
    public static string DataDirectory() => Path.Combine(Base(Environment.SpecialFolder.LocalApplicationData, ".local/share", "Library/Application Support"), "Zenqua");

    public static string ConfigDirectory() => Path.Combine(Base(Environment.SpecialFolder.ApplicationData, ".config", "Library/Application Support"), "Zenqua");

    static string Base(Environment.SpecialFolder folder, string unixFallback, string macFolder)
    {
        string home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (OperatingSystem.IsMacOS() && home.Length > 0) return Path.Combine(home, macFolder);
        string path = Environment.GetFolderPath(folder);
        // GetFolderPath gives an empty string for a folder that does not exist yet, so a fresh
        // Linux home falls through to HOME plus, say, .local/share.
        if (!string.IsNullOrEmpty(path)) return path;
        if (home.Length > 0) return Path.Combine(home, unixFallback);
        return Path.Combine(Path.GetTempPath(), "zenqua-" + Environment.UserName);
    }
}
