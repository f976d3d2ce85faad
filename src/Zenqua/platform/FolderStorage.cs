/*
 * Keeps named files in one flat folder and reports disk failures as results instead of exceptions.
 * Each operation on a single file first turns its name into a path through PathOf, whose
 * ArgumentException for a bad name does reach the caller. Writing goes through a temporary file
 * beside the target, so a reader finds either the old content or the new. The folder itself is not
 * created here, so writing into a missing one returns false.
 */
namespace Zenqua.Platform;

/// <summary>The data folder on disk: the storage of the desktop app and of the headless host alike.</summary>
public sealed class FolderStorage(string directory) : IStorage
{
    /// <summary>
    /// Write replaces any file called name plus this suffix, so callers should not use such names
    /// for their own data.
    /// </summary>
    public const string TempSuffix = ".tmp";

    public string DataDirectory { get; } = directory;

    /// <summary>
    /// GetFileName strips any directory part, so "a/b" becomes "b", differs from the input and is
    /// refused.
    /// </summary>
    string PathOf(string name)
    {
        // Names are ours and plain; anything that could reach outside the folder is a bug in the caller.
        if (name.Length == 0 || Path.GetFileName(name) != name || name is "." or "..")
            throw new ArgumentException("not a plain file name: " + name, nameof(name));
        return Path.Combine(DataDirectory, name);
    }

    public StorageRead Read(string name, int maxBytes, out byte[] bytes)
    {
        // Stays empty unless the result is Read.
        bytes = [];
        string path = PathOf(name);
        try
        {
            if (!File.Exists(path)) return StorageRead.Missing;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            // Checked before allocating; a file of exactly maxBytes is still accepted.
            if (length > maxBytes) return StorageRead.Unreadable;
            var file = new byte[length];
            stream.ReadExactly(file);
            // Assigned only after ReadExactly has filled the array, so a file that ends early
            // yields Unreadable and no partial data.
            bytes = file;
            return StorageRead.Read;
        }
        catch (FileNotFoundException) { return StorageRead.Missing; }
        catch (DirectoryNotFoundException) { return StorageRead.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return StorageRead.Unreadable;
        }
    }

    public bool Write(string name, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(name);
        string temp = path + TempSuffix;
        try
        {
            // The inner block closes the stream before the move, since an open handle with
            // FileShare.None would block the rename on Windows.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                // Forces the content to disk before the rename, so that a power loss cannot leave
                // the final name on unwritten data.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // No space, no access, or the name is taken by a folder: the old file stays as it was.
            try { File.Delete(temp); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { } // the next write truncates it anyway
            return false;
        }
    }

    public bool Move(string from, string to)
    {
        try
        {
            // An existing target is kept: the move then throws IOException and the result is
            // false.
            File.Move(PathOf(from), PathOf(to), overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    public bool Delete(string name)
    {
        try
        {
            // File.Delete accepts a missing file, so deleting one that is already gone also
            // returns true.
            File.Delete(PathOf(name));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public List<string> List(string prefix)
    {
        var names = new List<string>();
        try
        {
            // Enumeration is lazy, so a failure midway returns the names found so far, in no
            // guaranteed order. A leftover temporary file is listed too if its name matches the
            // prefix.
            foreach (var path in Directory.EnumerateFiles(DataDirectory, "*", SearchOption.TopDirectoryOnly))
            {
                string name = Path.GetFileName(path);
                if (name.StartsWith(prefix, StringComparison.Ordinal)) names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return names;
    }
}
