using System.Runtime.InteropServices;

namespace Zenqua.Desktop.Integration;

/// <summary>
/// The exclusive lock that makes a game the one running game of its data folder: a file inside the folder held
/// open with an exclusive lock (an advisory <c>flock</c> on Unix, a share-nothing handle on Windows) for the whole
/// run. The system drops it when the process ends however it ends, so a game that died leaves nothing to clean
/// up, and every path to the folder (a link, a relative path) reaches the same file.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Zenqua.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome
    {
        /// <summary>This process holds the lock now.</summary>
        Taken,
        /// <summary>Another process holds it: a game runs on the folder.</summary>
        Held,
        /// <summary>The folder does not let a lock file be made or opened (read-only, not ours).</summary>
        Unavailable,
    }

    /// <summary>Tries once to take the lock of <paramref name="dataDirectory"/>, without waiting.</summary>
    public static Outcome TryTake(string dataDirectory, out DataFolderLock? taken)
    {
        taken = null;
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is the exclusive lock; the file only ever holds nothing.
            taken = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException)
        {
            return TakeReadOnly(path, out taken);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return Outcome.Held;
        }
        catch (IOException)
        {
            return TakeReadOnly(path, out taken);
        }
    }

    /// <summary>A folder we may not write to can still be locked through a lock file that is already there.</summary>
    static Outcome TakeReadOnly(string path, out DataFolderLock? taken)
    {
        taken = null;
        try
        {
            taken = new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1));
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeld(e))
        {
            return Outcome.Held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Unavailable;
        }
    }

    /// <summary>Whether the open failed because another handle holds the lock (EWOULDBLOCK, or a sharing violation).</summary>
    static bool IsHeld(IOException e)
    {
        const int EWOULDBLOCK = 11, SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
        if (OperatingSystem.IsWindows()) return e.HResult is SharingViolation or LockViolation;
        // .NET reports a refused flock as the sharing violation text with the errno in the HResult's low bits.
        return e.HResult == SharingViolation || (e.HResult & 0xFFFF) == EWOULDBLOCK
            || (OperatingSystem.IsMacOS() && (e.HResult & 0xFFFF) == 35);
    }

    /// <summary>
    /// The folder's path with every link and <c>..</c> resolved, so two spellings of one folder give one name;
    /// the full path as given when it cannot be resolved (a folder that vanished meanwhile).
    /// </summary>
    public static string ResolvedPath(string directory)
    {
        var full = Path.GetFullPath(directory);
        if (OperatingSystem.IsWindows())
        {
            try { return new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full; }
            catch (IOException) { return full; }
        }
        IntPtr resolved = realpath(full, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return full;
        try { return Marshal.PtrToStringUTF8(resolved) ?? full; }
        finally { free(resolved); }
    }

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    static extern void free(IntPtr pointer);

    public void Dispose() => stream.Dispose();
}
