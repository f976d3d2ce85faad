using Zenqua.App;
using Zenqua.Platform;

namespace Zenqua.Persistence;

public sealed partial class Persistent
{
    public const string FileName = "Zenqua.dat";
    /// <summary>A real save is tens of kilobytes; anything this large is not ours.</summary>
    const int MaxFileBytes = 4 << 20;

    static readonly PersistentSerializer serializer = new();
    static bool loaded;

    /// <summary>The live record.</summary>
    public static Persistent Data { get; set; } = new();
    /// <summary>A deep copy of what was last loaded or written.</summary>
    public static Persistent Shadow { get; set; } = new();

    /// <summary>The save file in the data folder.</summary>
    public static string FilePath => Path.Combine(Environment.DataDirectory, FileName);

    /// <summary>Starts a new scene's record state: environment services, fresh records, not loaded.</summary>
    public static void Reset(IWallClock clock, IRandomSource random, string dataDirectory)
    {
        Environment.Clock = clock;
        Environment.RandomSource = random;
        Environment.DataDirectory = dataDirectory;
        loaded = false;
        Data = new Persistent();
        Shadow = new Persistent();
    }

    public static bool IsLoaded() => loaded;

    /// <summary>Stops all writing until the next <see cref="Load"/>.</summary>
    public static void ResetLoadedFlag() => loaded = false;

    /// <summary>
    /// Takes the record from the file when the file is whole; otherwise keeps the record in hand.
    /// Either way the record is repaired, copied into the shadow and saving is enabled. Never throws.
    /// </summary>
    public static void Load()
    {
        var read = ReadFile();
        if (read != null) Data = read;
        Repair(Data);
        Copy();
        loaded = true;
    }

    /// <summary>
    /// Writes the record when it differs from the shadow. The file is replaced atomically, and the
    /// shadow follows only a successful write, so a failed write is tried again at the next save.
    /// </summary>
    public static void Save()
    {
        if (!loaded || Same(Data, Shadow)) return;
        if (TryWrite(Data)) Copy();
        Main.UploadStats();
    }

    /// <summary>The shadow becomes a deep copy of the live record.</summary>
    public static void Copy() => Shadow = Clone(Data);

    static Persistent? ReadFile()
    {
        try
        {
            string path = FilePath;
            if (!File.Exists(path)) return null;
            byte[] file;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
            {
                long length = stream.Length;
                if (length < SaveScrambler.HeaderSize || length > MaxFileBytes) return null;
                file = new byte[length];
                stream.ReadExactly(file);
            }
            return Decode(file);
        }
        catch (Exception)
        {
            // Unreadable, damaged or foreign: the player goes on with the record in hand.
            return null;
        }
    }

    /// <summary>
    /// Serializes and seals the whole file in memory, writes it beside the save, forces it to disk and
    /// moves it over the save: a crash at any moment leaves either the old file or the new one.
    /// </summary>
    static bool TryWrite(Persistent record)
    {
        string path = FilePath;
        string temp = path + ".tmp";
        try
        {
            serializer.Serialize(record, SaveScrambler.HeaderSize);
            var file = serializer.Writer.Written;
            SaveScrambler.Seal(file, (byte)Environment.Random.Range(0, 255));
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(file);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception)
        {
            // No space, no access, or the path is taken by something else: try again next save.
            try
            {
                File.Delete(temp);
            }
            catch (Exception)
            {
                // Nothing more to do; the next write truncates it anyway.
            }
            return false;
        }
    }
}
