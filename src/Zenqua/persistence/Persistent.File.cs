using System.Globalization;
using Zenqua.Platform;

namespace Zenqua.Persistence;

public sealed partial class Persistent
{
    public const string FileName = "Zenqua.dat";
    /// <summary>A file that did not load is kept under this name and a UTC time stamp.</summary>
    public const string UnreadablePrefix = FileName + ".unreadable-";
    /// <summary>How many unreadable files are kept; older ones go.</summary>
    public const int UnreadableKept = 5;
    const string StampFormat = "yyyyMMdd'T'HHmmssfff'Z'";
    /// <summary>A real save is tens of kilobytes; anything this large is not ours.</summary>
    const int MaxFileBytes = 4 << 20;

    // The writer keeps a queue while it writes: each scene has its own.
    static PersistentSerializer serializer => Here.serializer;

    /// <summary>The record state of one scene: what the static faces below serve.</summary>
    internal sealed class State
    {
        // Made on first use: a new record reads its creation time and seeds from this state.
        public Persistent? data, shadow;
        public bool loaded;
        /// <summary>The file on disk is one that did not load: it is kept aside before the first write over it.</summary>
        public bool unreadableOnDisk;
        public IWallClock? clock;
        public IRandomSource? randomSource;
        public string? systemLanguage;
        public IStorage storage = new FolderStorage("");
        public IDiagnostics? diagnostics;
        public Action? afterSave;
        public int quoteCount;
        public readonly PersistentSerializer serializer = new();
        public readonly HashSet<string> failuresLogged = [];
        public bool saveFailing;
    }

    static State Here => SceneLocal<State>.Value;

    static bool loaded { get => Here.loaded; set => Here.loaded = value; }
    static bool unreadableOnDisk { get => Here.unreadableOnDisk; set => Here.unreadableOnDisk = value; }

    /// <summary>The live record.</summary>
    public static Persistent Data { get => Here.data ??= new Persistent(); set => Here.data = value; }
    /// <summary>A deep copy of what was last loaded or written.</summary>
    public static Persistent Shadow { get => Here.shadow ??= new Persistent(); set => Here.shadow = value; }

    /// <summary>The save file in the data folder.</summary>
    public static string FilePath => Path.Combine(Environment.Storage.DataDirectory, FileName);

    /// <summary>Starts a new scene's record state: environment services, fresh records, not loaded.</summary>
    public static void Reset(IWallClock clock, IRandomSource random, IStorage storage, IDiagnostics? diagnostics = null, string? systemLanguage = null)
    {
        Environment.Clock = clock;
        Environment.RandomSource = random;
        Environment.SystemLanguage = systemLanguage;
        Environment.Storage = storage;
        Environment.Diagnostics = diagnostics;
        Environment.AfterSave = null;
        loaded = false;
        unreadableOnDisk = false;
        ResetSaveHealth();
        Data = new Persistent();
        Shadow = new Persistent();
    }

    /// <summary>The same, on a data folder on disk.</summary>
    public static void Reset(IWallClock clock, IRandomSource random, string dataDirectory) =>
        Reset(clock, random, new FolderStorage(dataDirectory));

    public static bool IsLoaded() => loaded;

    /// <summary>Stops all writing until the next <see cref="Load"/>.</summary>
    public static void ResetLoadedFlag() => loaded = false;

    /// <summary>
    /// Takes the record from the file when the file is whole; otherwise keeps the record in hand.
    /// Either way the record is repaired, copied into the shadow and saving is enabled. Never throws.
    /// </summary>
    public static void Load()
    {
        var read = ReadFile(out bool unreadable);
        unreadableOnDisk = unreadable;
        if (read != null) Data = read;
        Repair(Data);
        Copy();
        loaded = true;
    }

    /// <summary>
    /// Writes the record when it differs from the shadow. The storage replaces the file atomically, and the
    /// shadow follows only a successful write, so a failed write is tried again at the next save.
    /// </summary>
    public static void Save()
    {
        if (!loaded || Same(Data, Shadow)) return;
        bool written = TryWrite(Data, out string? failure);
        NoteSave(written, failure);
        if (written) Copy();
        Environment.AfterSave?.Invoke();
    }

    /// <summary>The shadow becomes a deep copy of the live record.</summary>
    public static void Copy() => Shadow = Clone(Data);

    /// <summary>The record in the file, or null when there is none or it cannot be read back whole.</summary>
    static Persistent? ReadFile(out bool unreadable)
    {
        unreadable = false;
        var found = Environment.Storage.Read(FileName, MaxFileBytes, out var file);
        if (found == StorageRead.Missing) return null;
        var record = found == StorageRead.Read ? Decode(file) : null;
        // Unreadable, damaged or foreign: the player goes on with the record in hand.
        unreadable = record == null;
        return record;
    }

    /// <summary>
    /// Serializes and seals the whole file in memory and hands it to the storage, which replaces the save
    /// atomically. A file that did not load is moved aside first, so the write never destroys it.
    /// </summary>
    static bool TryWrite(Persistent record, out string? failure)
    {
        failure = null;
        Span<byte> file;
        try
        {
            serializer.Serialize(record, SaveScrambler.HeaderSize);
            file = serializer.Writer.Written;
            SaveScrambler.Seal(file, (byte)Environment.Random.Range(0, 255));
        }
        catch (Exception e)
        {
            // A record the writer cannot take is our fault; the old file stays untouched.
            Environment.Diagnostics?.Fault("saving the record", e);
            return false;
        }
        if (unreadableOnDisk)
        {
            // When it cannot be moved, nothing is written over it: the next save tries again.
            if (!KeepUnreadable())
            {
                failure = "the unreadable save file cannot be moved aside";
                return false;
            }
            unreadableOnDisk = false;
        }
        if (Environment.Storage.Write(FileName, file)) return true;
        failure = Environment.Storage.LastWriteFailure ?? "the save file cannot be written";
        return false;
    }

    /// <summary>Moves the unreadable save to a time-stamped name and keeps only the newest few such files.</summary>
    static bool KeepUnreadable()
    {
        var storage = Environment.Storage;
        var existing = storage.List(UnreadablePrefix);
        string stamp = Environment.Now.ToUniversalTime().ToString(StampFormat, CultureInfo.InvariantCulture);
        string name = UnreadablePrefix + stamp;
        for (int n = 2; existing.Contains(name); n++) name = UnreadablePrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (!storage.Move(FileName, name))
        {
            // Gone meanwhile (another program removed it) is no reason to stop saving.
            return storage.Read(FileName, 0, out _) == StorageRead.Missing;
        }
        Environment.Diagnostics?.Log("the save file could not be read; kept it as " + name + " and started a new one");
        existing.Add(name);
        PruneUnreadable(storage, existing);
        return true;
    }

    /// <summary>Deletes all but the newest kept files; names that are not ours are left alone.</summary>
    static void PruneUnreadable(IStorage storage, List<string> names)
    {
        var ours = new List<(string Stamp, int Number, string Name)>();
        foreach (var name in names)
            if (ParseUnreadable(name) is var (stamp, number)) ours.Add((stamp, number, name));
        if (ours.Count <= UnreadableKept) return;
        ours.Sort(static (a, b) => a.Stamp != b.Stamp ? string.CompareOrdinal(b.Stamp, a.Stamp) : b.Number.CompareTo(a.Number));
        for (int i = UnreadableKept; i < ours.Count; i++) storage.Delete(ours[i].Name);
    }

    /// <summary>The time stamp and counter of a kept file's name (the first of a stamp counts as 1).</summary>
    internal static (string Stamp, int Number)? ParseUnreadable(string name)
    {
        if (!name.StartsWith(UnreadablePrefix, StringComparison.Ordinal)) return null;
        var rest = name.AsSpan(UnreadablePrefix.Length);
        int length = StampFormat.Length - 4; // the format's quotes are not in the name
        if (rest.Length < length) return null;
        var stamp = rest[..length];
        if (!DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out _))
            return null;
        var suffix = rest[length..];
        if (suffix.IsEmpty) return (stamp.ToString(), 1);
        if (suffix[0] != '-' || !int.TryParse(suffix[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 2) return null;
        return (stamp.ToString(), number);
    }
}
