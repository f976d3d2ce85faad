namespace Zenqua.Platform;

/// <summary>The data folder on disk: the storage of the desktop app and of the headless host alike.</summary>
public sealed class FolderStorage(string directory) : IStorage
{
    public const string TempSuffix = ".tmp";

    public string DataDirectory { get; } = directory;

    string PathOf(string name)
    {
        // Names are ours and plain; anything that could reach outside the folder is a bug in the caller.
        if (name.Length == 0 || Path.GetFileName(name) != name || name is "." or "..")
            throw new ArgumentException("not a plain file name: " + name, nameof(name));
        return Path.Combine(DataDirectory, name);
    }

    public StorageRead Read(string name, int maxBytes, out byte[] bytes)
    {
        bytes = [];
        string path = PathOf(name);
        try
        {
            if (!File.Exists(path)) return StorageRead.Missing;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            if (length > maxBytes) return StorageRead.Unreadable;
            var file = new byte[length];
            stream.ReadExactly(file);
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

    /// <summary>Why the last <see cref="Write"/> failed, in a few words for the log; null after a success.</summary>
    public string? LastWriteFailure { get; private set; }

    public bool Write(string name, ReadOnlySpan<byte> bytes)
    {
        // A save kept elsewhere through a link (a synced folder) is replaced where it lives, so the link stays.
        string path = LinkTarget(PathOf(name));
        string temp = path + TempSuffix;
        try
        {
            if (Directory.Exists(path))
            {
                LastWriteFailure = "the save file's name is taken by a folder";
                return false;
            }
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            LastWriteFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // No space, no access, or the name is taken by a folder: the old file stays as it was.
            LastWriteFailure = Describe(e);
            try { File.Delete(temp); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { } // the next write truncates it anyway
            return false;
        }
    }

    /// <summary>The file a chain of links ends at (even one that does not exist yet); the path itself when it is no link.</summary>
    static string LinkTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return path;
            // Resolved one link at a time: the last one may point at a file still to be made.
            for (int hops = 0; hops < 32 && info.LinkTarget is { } target; hops++)
                info = new FileInfo(Path.IsPathRooted(target) ? target : Path.Combine(info.DirectoryName ?? "", target));
            return info.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    /// <summary>The kind of a write failure, one phrase per kind, so the log can say each kind once.</summary>
    static string Describe(Exception e)
    {
        const int ENOSPC = 28, EROFS = 30, EDQUOT = 122;
        int code = e.HResult & 0xFFFF;
        return e switch
        {
            UnauthorizedAccessException => "no permission to write in the data folder",
            IOException when code is ENOSPC or EDQUOT || e.HResult == unchecked((int)0x80070070) => "the disk is full",
            IOException when code == EROFS => "the data folder is on a read-only file system",
            _ => "the save file cannot be written (" + e.GetType().Name + ")",
        };
    }

    public bool Move(string from, string to)
    {
        try
        {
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
