namespace Zenqua.Platform.Headless;

/// <summary>
/// The storage of tests: the real folder storage underneath, with every write attempt counted (successful
/// or not), so a test can tell whether a save touched the disk without the game keeping count itself.
/// </summary>
public sealed class RecordingStorage(IStorage inner) : IStorage
{
    public RecordingStorage(string directory) : this(new FolderStorage(directory)) { }

    public IStorage Inner { get; set; } = inner;
    public string DataDirectory => Inner.DataDirectory;
    /// <summary>Every write attempt, by file name, in order.</summary>
    public List<string> Writes { get; } = [];
    public int WriteCount => Writes.Count;
    /// <summary>Makes every write fail, as a full disk would.</summary>
    public bool FailWrites { get; set; }

    public StorageRead Read(string name, int maxBytes, out byte[] bytes) => Inner.Read(name, maxBytes, out bytes);

    public bool Write(string name, ReadOnlySpan<byte> bytes)
    {
        Writes.Add(name);
        return !FailWrites && Inner.Write(name, bytes);
    }

    public string? LastWriteFailure => FailWrites ? "writes are made to fail" : Inner.LastWriteFailure;
    public bool Move(string from, string to) => Inner.Move(from, to);
    public bool Delete(string name) => Inner.Delete(name);
    public List<string> List(string prefix) => Inner.List(prefix);
}
