using System.Diagnostics;
using System.Runtime.Versioning;
using Microsoft.Win32;
using Zenqua.Presentation.Art;

namespace Zenqua.Desktop.Integration;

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

    /// <summary>The desktop entry's text; an argument is quoted where the entry format asks for it.</summary>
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

    /// <summary>The characters that an Exec argument may only carry inside quotes.</summary>
    static readonly char[] Reserved = [' ', '\t', '\n', '"', '\'', '\\', '>', '<', '~', '|', '&', ';', '$', '*', '?', '#', '(', ')', '`'];

    /// <summary>
    /// An Exec argument as the entry format wants it: as it is when it holds no reserved character (simple
    /// launchers split the line at spaces and take quotes literally), else quoted. Inside the quotes ", `, $
    /// and \ take a backslash, and the file's own string escaping doubles every backslash again: a literal $
    /// is written \\$ and a backslash four times. A literal % is doubled, since %u and friends are field codes.
    /// </summary>
    public static string QuoteExecArgument(string argument)
    {
        if (argument.Length > 0 && argument.IndexOfAny(Reserved) < 0) return argument.Replace("%", "%%", StringComparison.Ordinal);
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
        output.WriteLine("zenqua: wrote the icon " + icon);
        WriteAtomically(entry, DesktopEntry(LaunchCommand(), icon));
        output.WriteLine("zenqua: wrote the desktop entry " + entry);
        var registered = Run(environment, "xdg-mime", "default", EntryName, "x-scheme-handler/" + Scheme);
        output.WriteLine(registered switch
        {
            null => "zenqua: xdg-mime is not installed (Debian package xdg-utils): zenqua: links are not registered",
            { Code: 0 } => "zenqua: registered zenqua: links with xdg-mime",
            var r => $"zenqua: xdg-mime failed (exit {r.Value.Code}){Detail(r.Value.Error)}: zenqua: links are not registered",
        });
        if (Run(environment, "update-desktop-database", Path.GetDirectoryName(entry)!) is { Code: 0 })
            output.WriteLine("zenqua: updated the desktop database of " + Path.GetDirectoryName(entry));
    }

    static void UninstallLinux(TextWriter output, Func<string, string?> environment)
    {
        string dataHome = DataHome(environment);
        string entry = EntryPath(dataHome), icon = IconPath(dataHome);
        bool any = false;
        foreach (var (path, what) in new[] { (entry, "the desktop entry"), (icon, "the icon") })
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            output.WriteLine($"zenqua: removed {what} {path}");
            any = true;
        }
        // The icon theme's folders that installing made and nothing else uses now.
        for (var dir = Path.GetDirectoryName(icon); dir != null && dir.Length > dataHome.Length; dir = Path.GetDirectoryName(dir))
        {
            if (!Directory.Exists(dir) || Directory.EnumerateFileSystemEntries(dir).Any()) break;
            Directory.Delete(dir);
        }
        string mimeApps = Path.Combine(ConfigHome(environment), "mimeapps.list");
        if (RemoveAssociation(mimeApps))
        {
            output.WriteLine("zenqua: removed the zenqua: link association from " + mimeApps);
            any = true;
        }
        if (any && Directory.Exists(Path.GetDirectoryName(entry))) Run(environment, "update-desktop-database", Path.GetDirectoryName(entry)!);
        if (!any) output.WriteLine("zenqua: nothing to remove: the game is not installed for this user");
    }

    static string ConfigHome(Func<string, string?> environment)
    {
        string? xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config");
    }

    /// <summary>
    /// Takes our entry out of the zenqua: scheme's lines of a mimeapps.list, in every section, keeping any
    /// other application named there; a line left empty goes. True when the file changed.
    /// </summary>
    public static bool RemoveAssociation(string mimeApps)
    {
        if (!File.Exists(mimeApps)) return false;
        string key = "x-scheme-handler/" + Scheme;
        var lines = File.ReadAllLines(mimeApps);
        var kept = new List<string>(lines.Length);
        bool changed = false;
        foreach (var line in lines)
        {
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0 || line[..eq].Trim() != key) { kept.Add(line); continue; }
            var ids = line[(eq + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (!ids.Contains(EntryName)) { kept.Add(line); continue; }
            var others = ids.Where(id => id != EntryName).ToArray();
            changed = true;
            if (others.Length > 0) kept.Add(key + "=" + string.Join(';', others) + ";");
        }
        if (changed) WriteAtomically(mimeApps, string.Concat(kept.Select(l => l + "\n")));
        return changed;
    }

    static void WriteAtomically(string path, string text)
    {
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    static string Detail(string error) => error.Trim() is { Length: > 0 } e ? ": " + e.Split('\n')[0] : "";

    /// <summary>
    /// Runs a desktop helper tool with fixed arguments, found on the PATH the environment names: its exit code
    /// and error output, or null when the tool is not installed.
    /// </summary>
    static (int Code, string Error)? Run(Func<string, string?> environment, string tool, params string[] arguments)
    {
        string? program = (environment("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);
        if (program == null) return null;
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The tools find the user's folders the way we did.
        foreach (var name in (string[])["HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "PATH"])
            if (environment(name) is { Length: > 0 } value) psi.Environment[name] = value;
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return null;
            var error = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, "no answer within 10 s"); }
            return (p.ExitCode, error.Result);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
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
        bool present;
        using (var key = Registry.CurrentUser.OpenSubKey(ClassKey)) present = key != null;
        if (!present) { output.WriteLine("zenqua: nothing to remove: the game is not installed for this user"); return; }
        Registry.CurrentUser.DeleteSubKeyTree(ClassKey, throwOnMissingSubKey: false);
        output.WriteLine(@"zenqua: removed HKEY_CURRENT_USER\" + ClassKey);
    }
}
