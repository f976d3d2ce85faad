using System.Runtime.InteropServices;

namespace Zenqua.Desktop.Host;

/// <summary>
/// On X11 without an input method server, the window library opens the X library's own input method, which
/// reads the locale's compose table (the dead keys and the Compose key's sequences; some 5,700 lines for a
/// UTF-8 locale) at every start: 15–20 ms before the window can show anything. The X library can keep the
/// parsed table in a cache folder named by <c>XCOMPOSECACHE</c>, and it checks each cached table against its
/// compose file, so a changed file is read again. It keeps such a cache only for users other than root. The
/// game names a folder of its own in the user's cache folder, unless the user named one.
/// </summary>
public static partial class ComposeCache
{
    public const string Variable = "XCOMPOSECACHE";

    /// <summary>
    /// The folder to name for the compose cache, or null to leave the variable as it is: the user has set it,
    /// the game runs as root (the X library keeps no cache then), or there is no cache folder to put it in (or
    /// its path holds an equals sign, which the X library would take for a separator).
    /// The user's cache folder is <c>$XDG_CACHE_HOME</c> when that is an absolute path, else <c>~/.cache</c>.
    /// </summary>
    public static string? Folder(Func<string, string?> environment, uint effectiveUser)
    {
        if (!string.IsNullOrEmpty(environment(Variable)) || effectiveUser == 0) return null;
        string? cache = environment("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            string? home = environment("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
            cache = Path.Combine(home, ".cache");
        }
        string folder = Path.Combine(cache, "Zenqua", "compose");
        // The X library reads "DIR=NAME" as a folder and a name of its own for the table.
        return folder.Contains('=') ? null : folder;
    }

    /// <summary>
    /// Names the game's compose cache folder for the X library, making the folder (readable by the user
    /// only) if need be. Linux only. Call it before any thread of the game's starts and before the window
    /// library is loaded: the variable is set in the C library's environment, where the X library reads it.
    /// </summary>
    public static void Use(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Use(environment, GetEffectiveUser());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the table is read from its file, as without this.
        }
    }

    /// <summary><see cref="Use(Func{string, string?})"/> for the given effective user: true when the variable was set.</summary>
    public static bool Use(Func<string, string?> environment, uint effectiveUser)
    {
        if (OperatingSystem.IsWindows() || Folder(environment, effectiveUser) is not { } folder) return false;
        try
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // no cache: the table is read from its file, as without this
        }
        return SetEnv(Variable, folder, 0) == 0;
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
