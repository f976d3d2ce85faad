using System.Diagnostics;
using System.Runtime.Versioning;
using Microsoft.Win32;
using Zenqua.Presentation.Art;

namespace Zenqua.Desktop.Platform;

/// <summary>
/// Adds the game to the user's desktop and registers the zenqua: link scheme for this user only: a
/// desktop entry with our icon on Linux, the per-user class keys on Windows. On macOS the app bundle's
/// Info.plist declares the scheme and the system registers it when the bundle is first opened.
/// </summary>
public static class Installer
{
    public const string Scheme = "zenqua";
    const string EntryName = "zenqua.desktop";

    /// <summary>How the game is started again: the running executable, or dotnet with our assembly.</summary>
    static string[] LaunchCommand()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        string assembly = Path.Combine(AppContext.BaseDirectory, "Zenqua.Desktop.dll");
        bool hosted = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return hosted ? [process, assembly] : [process];
    }

    public static int Install(TextWriter output, Func<string, string?> environment)
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) InstallLinux(output, environment);
            else if (OperatingSystem.IsWindows()) InstallWindows(output);
            else output.WriteLine("zenqua: on macOS the app bundle registers zenqua: links when it is first opened; move Zenqua.app to Applications");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            output.WriteLine("zenqua: install failed: " + e.Message);
            return 1;
        }
    }

    public static int Uninstall(TextWriter output, Func<string, string?> environment)
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) UninstallLinux(output, environment);
            else if (OperatingSystem.IsWindows()) UninstallWindows(output);
            else output.WriteLine("zenqua: on macOS remove Zenqua.app to unregister zenqua: links");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            output.WriteLine("zenqua: uninstall failed: " + e.Message);
            return 1;
        }
    }

    // ---- Linux: XDG desktop entry, icon theme, scheme handler ----

    public static string DataHome(Func<string, string?> environment)
    {
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share");
    }

    static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", EntryName);
    static string IconPath(string dataHome) => Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", "zenqua.png");

    /// <summary>The desktop entry's text; every argument quoted as the entry format asks.</summary>
    public static string DesktopEntry(IEnumerable<string> command, string iconPath) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=Zenqua\n" +
        "Comment=Swap tiles until every corner adds up\n" +
        "Exec=" + string.Join(' ', command.Select(QuoteExecArgument)) + " %u\n" +
        "Icon=" + iconPath + "\n" +
        "Terminal=false\n" +
        "Categories=Game;LogicGame;\n" +
        "MimeType=x-scheme-handler/" + Scheme + ";\n";

    /// <summary>
    /// Quotes an Exec argument. Inside the quotes ", `, $ and \ take a backslash, and the file's own string
    /// escaping doubles every backslash again: a literal $ is written \\$ and a backslash four times. A
    /// literal % is doubled, since %u and friends are field codes.
    /// </summary>
    public static string QuoteExecArgument(string argument)
    {
        var b = new System.Text.StringBuilder("\"");
        foreach (char c in argument)
        {
            switch (c)
            {
                case '"' or '`' or '$': b.Append(@"\\").Append(c); break;
                case '\\': b.Append(@"\\\\"); break;
                case '%': b.Append("%%"); break;
                default: b.Append(c); break;
            }
        }
        return b.Append('"').ToString();
    }

    static void InstallLinux(TextWriter output, Func<string, string?> environment)
    {
        string dataHome = DataHome(environment);
        string icon = IconPath(dataHome), entry = EntryPath(dataHome);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        PngWriter.Save(IconArt.Paint(256), icon);
        WriteAtomically(entry, DesktopEntry(LaunchCommand(), icon));
        RunIfPresent(environment, "xdg-mime", "default", EntryName, "x-scheme-handler/" + Scheme);
        RunIfPresent(environment, "update-desktop-database", Path.GetDirectoryName(entry)!);
        output.WriteLine("zenqua: installed " + entry);
    }

    static void UninstallLinux(TextWriter output, Func<string, string?> environment)
    {
        string dataHome = DataHome(environment);
        string entry = EntryPath(dataHome);
        File.Delete(entry);
        File.Delete(IconPath(dataHome));
        RunIfPresent(environment, "update-desktop-database", Path.GetDirectoryName(entry)!);
        output.WriteLine("zenqua: removed " + entry);
    }

    static void WriteAtomically(string path, string text)
    {
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Runs a desktop helper tool with fixed arguments if it is installed; its absence is no failure.</summary>
    static void RunIfPresent(Func<string, string?> environment, string tool, params string[] arguments)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The tools find the user's folders the way we did.
        foreach (var name in (string[])["HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME"])
            if (environment(name) is { Length: > 0 } value) psi.Environment[name] = value;
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit(10_000);
        }
        catch (System.ComponentModel.Win32Exception) { }
    }

    // ---- Windows: per-user URL protocol keys ----

    const string ClassKey = @"Software\Classes\" + Scheme;

    [SupportedOSPlatform("windows")]
    static void InstallWindows(TextWriter output)
    {
        string command = string.Join(' ', LaunchCommand().Select(a => "\"" + a + "\"")) + " \"%1\"";
        using var key = Registry.CurrentUser.CreateSubKey(ClassKey);
        key.SetValue("", "URL:Zenqua");
        key.SetValue("URL Protocol", "");
        using var open = key.CreateSubKey(@"shell\open\command");
        open.SetValue("", command);
        output.WriteLine(@"zenqua: registered zenqua: links under HKEY_CURRENT_USER\" + ClassKey);
    }

    [SupportedOSPlatform("windows")]
    static void UninstallWindows(TextWriter output)
    {
        Registry.CurrentUser.DeleteSubKeyTree(ClassKey, throwOnMissingSubKey: false);
        output.WriteLine(@"zenqua: removed HKEY_CURRENT_USER\" + ClassKey);
    }
}
