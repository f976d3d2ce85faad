namespace Zenqua.Desktop.Host;

/// <summary>The per-user data and configuration folders.</summary>
static class Folders
{
    public static string DataDirectory() => Path.Combine(Base(Environment.SpecialFolder.LocalApplicationData, ".local/share", "Library/Application Support"), "Zenqua");

    public static string ConfigDirectory() => Path.Combine(Base(Environment.SpecialFolder.ApplicationData, ".config", "Library/Application Support"), "Zenqua");

    static string Base(Environment.SpecialFolder folder, string unixFallback, string macFolder)
    {
        string home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (OperatingSystem.IsMacOS() && home.Length > 0) return Path.Combine(home, macFolder);
        // Not verified: a folder named by $XDG_CONFIG_HOME or $XDG_DATA_HOME that does not exist yet is
        // still the one to use (it is created on first write), not a reason to fall back to the home folder.
        string path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(path)) return path;
        if (home.Length > 0) return Path.Combine(home, unixFallback);
        return Path.Combine(Path.GetTempPath(), "zenqua-" + Environment.UserName);
    }
}
