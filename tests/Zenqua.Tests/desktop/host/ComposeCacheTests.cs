/*
 * Checks which compose cache folder is chosen from the environment and the user id, and that the
 * choice reaches native code. Folder is tested as a plain function over a made-up environment,
 * while Use is run for real and changes the environment of the whole test process, which the test
 * reads back and clears through libc.
 */
using System.Runtime.InteropServices;
using Zenqua.Desktop.Host;

namespace Zenqua.Tests.Desktop.Host;

public class ComposeCacheTests
{
    /// <summary>
    /// An absolute XDG_CACHE_HOME wins and a relative one gives way to .cache under HOME. No folder
    /// results when the variable is already set, for user 0, without an absolute home, or when the
    /// path contains an equals sign.
    /// </summary>
    [Theory]
    [InlineData(null, "/home/ann/.cache-x", "/home/ann", 1000u, "/home/ann/.cache-x/Zenqua/compose")]
    [InlineData(null, null, "/home/ann", 1000u, "/home/ann/.cache/Zenqua/compose")]
    [InlineData(null, "relative/cache", "/home/ann", 1000u, "/home/ann/.cache/Zenqua/compose")]
    [InlineData("/home/ann/own", "/home/ann/.cache-x", "/home/ann", 1000u, null)]
    [InlineData(null, "/root/.cache", "/root", 0u, null)]
    [InlineData(null, null, null, 1000u, null)]
    [InlineData(null, null, "relative", 1000u, null)]
    [InlineData(null, "/home/a=b/.cache", "/home/a=b", 1000u, null)]
    public void The_folder_is_the_games_own_unless_the_user_named_one_or_runs_as_root(string? named, string? cacheHome, string? home, uint user, string? expected)
    {
        var environment = new Dictionary<string, string?> { [ComposeCache.Variable] = named, ["XDG_CACHE_HOME"] = cacheHome, ["HOME"] = home };
        Assert.Equal(expected, ComposeCache.Folder(n => environment.GetValueOrDefault(n), user));
    }

    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_X_library_finds_the_folder_in_the_C_librarys_environment()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X library's compose cache is a Linux matter");
        // The test ends by unsetting the variable, so it must not start where the user's own value
        // would be lost.
        Skip.If(Marshal.PtrToStringUTF8(GetEnv(ComposeCache.Variable)) != null, "this run names a compose cache of its own");
        using var scratch = new ScratchFolder("zenqua-compose-");
        try
        {
            Assert.True(ComposeCache.Use(n => n == "XDG_CACHE_HOME" ? scratch.Path : null, 1000));
            string folder = Path.Combine(scratch.Path, "Zenqua", "compose");
            // Set where native code reads it, not only in the runtime's own copy of the environment.
            Assert.Equal(folder, Marshal.PtrToStringUTF8(GetEnv(ComposeCache.Variable)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
        finally
        {
            // Runs before the scratch folder is disposed of, so the process is not left with a
            // variable naming a deleted folder.
            _ = UnsetEnv(ComposeCache.Variable);
        }
    }

    /// <summary>
    /// Returned as a bare pointer because the C library owns the text; a string return type would
    /// make the marshaller free it.
    /// </summary>
    [DllImport("libc", EntryPoint = "getenv")]
    static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
