using Zenqua.Messages;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Platform.Headless;

namespace Zenqua.Tests.Persistence;

/// <summary>A settable local wall clock.</summary>
public sealed class TestClock : IWallClock
{
    public DateTime Now { get; set; } = new(2024, 5, 17, 9, 30, 0, DateTimeKind.Local);
}

/// <summary>A seeded random source, or one that always draws the same value.</summary>
public sealed class TestRandom(int seed, int? constant = null) : IRandomSource
{
    readonly Random random = new(seed);

    public int Range(int lo, int hi) => constant is int c ? c : random.Next(lo, hi);
    public float Value() => (float)random.NextDouble();
}

/// <summary>
/// A temporary data folder with the save record's statics reset to it; quotations loaded so the
/// history bitset has a size. Write attempts are counted on the folder's storage.
/// </summary>
public sealed class SaveFolder : IDisposable
{
    public const int QuoteCount = 21;

    public SaveFolder(int seed = 1, int? constantRandom = null)
    {
        Directory = Path.Combine(Path.GetTempPath(), "zenqua-save-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Quotes.Load(string.Join("\n", Enumerable.Range(0, QuoteCount * 2).Select(i => "line " + i)));
        Random = new TestRandom(seed, constantRandom);
        Storage = new RecordingStorage(Directory);
        Persistent.Reset(Clock, Random, Storage, Diagnostics);
    }

    public string Directory { get; }
    public TestClock Clock { get; } = new();
    public TestRandom Random { get; }
    /// <summary>The folder on disk, with every write attempt counted.</summary>
    public RecordingStorage Storage { get; }
    public HeadlessDiagnostics Diagnostics { get; } = new();
    public string FilePath => Path.Combine(Directory, Persistent.FileName);

    public byte[] ReadFile() => File.ReadAllBytes(FilePath);

    /// <summary>Starts over as the next run of the game would: fresh statics, same folder.</summary>
    public void Restart() => Persistent.Reset(Clock, Random, Storage, Diagnostics);

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
