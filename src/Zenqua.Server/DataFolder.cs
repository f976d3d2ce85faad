using System.Runtime.InteropServices;

namespace Zenqua.Server;

/// <summary>A start-up problem that the server reports in one line before it exits.</summary>
public sealed class StartupException(string message) : Exception(message);

/// <summary>
/// The folder of the SQLite file: the DataDir setting, or Zenqua.Server in the per-user data folder, created
/// when missing and readable by its owner only. The server refuses a folder another user owns or may write to,
/// since whoever can write there can read the players and swap the database.
/// </summary>
public static partial class DataFolder
{
    /// <summary>File name of the database inside the folder.</summary>
    public const string DatabaseName = "zenqua-server.db";

    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode OthersWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    /// <summary>The folder the settings name, or the per-user one; never a shared temporary folder.</summary>
    public static string Resolve(string? setting)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            return Path.GetFullPath(setting);
        }
        // DoNotVerify: on a fresh account ~/.local/share does not exist yet, and is created below.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            throw new StartupException("no per-user data folder (HOME is not set): set Zenqua:DataDir");
        }
        return Path.Combine(root, "Zenqua.Server");
    }

    /// <summary>Creates <paramref name="folder"/> if missing and checks that it is this user's own.</summary>
    /// <returns>The database file's path.</returns>
    public static string Prepare(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return Path.Combine(folder, DatabaseName);
            }
            if (!Directory.Exists(folder))
            {
                // Parents keep the usual mode; the folder itself is its owner's only.
                string? parent = Path.GetDirectoryName(folder);
                if (parent is not null)
                {
                    Directory.CreateDirectory(parent);
                }
                Directory.CreateDirectory(folder, OwnerOnly);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot create the data folder {folder}: {e.Message}");
        }
        Check(folder);
        return Path.Combine(folder, DatabaseName);
    }

    /// <summary>Throws <see cref="StartupException"/> unless this user owns the folder and no one else may write to it.</summary>
    public static void Check(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null)
        {
            info = (DirectoryInfo?)info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        }
        if (!info.Exists)
        {
            throw new StartupException($"the data folder {folder} is not a folder");
        }
        if (OwnerOf(info.FullName) is { } owner && owner != GetEffectiveUserId())
        {
            throw new StartupException($"the data folder {folder} belongs to another user (uid {owner}): refusing to use it");
        }
        if ((info.UnixFileMode & OthersWrite) != 0)
        {
            throw new StartupException($"the data folder {folder} is writable by other users: refusing to use it (chmod go-w)");
        }
    }

    /// <summary>The owner's uid, or null where this build cannot read it.</summary>
    static uint? OwnerOf(string path)
    {
        // Offset of st_uid in struct stat on Linux: x86-64 puts st_nlink (8 bytes) before st_mode, the generic
        // layout (arm64) a 4-byte st_mode then a 4-byte st_nlink.
        int offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 when OperatingSystem.IsLinux() => 28,
            Architecture.Arm64 when OperatingSystem.IsLinux() => 24,
            _ => -1,
        };
        if (offset < 0)
        {
            return null;
        }
        Span<byte> buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Stat(path, ref MemoryMarshal.GetReference(buffer));
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return result == 0 ? BitConverter.ToUInt32(buffer[offset..]) : null;
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();
}
