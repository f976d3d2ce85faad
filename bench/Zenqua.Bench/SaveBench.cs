using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Zenqua.Persistence;
using Zenqua.SaveFuzz;

namespace Zenqua.Bench;

/// <summary>
/// The save file with a fully used record (all 256 inbox slots hold messages): a save that finds a
/// change and writes the file atomically (temporary file, flush to disk, move), the same work kept in
/// memory, and a load at start-up. The file's size is its own column.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SizeConfig))]
public class SaveBench
{
    string directory = null!;
    readonly PersistentSerializer serializer = new();

    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("zenqua-savebench-").FullName;
        Persistent.Reset(new FixedClock(), new SeededRandom(1), directory);
        Persistent.Load();
        Persistent.Data = SampleRecords.Full(1);
        Persistent.Save();
        if (!File.Exists(Persistent.FilePath)) throw new InvalidOperationException("the first save wrote nothing");
    }

    /// <summary>One changed counter, so every call compares, serializes, seals and replaces the file.</summary>
    [Benchmark]
    public void Save()
    {
        Persistent.Data.NbrZenquaCompleted++;
        Persistent.Save();
    }

    /// <summary>Serialize and seal only: what a save costs before it reaches the disk.</summary>
    [Benchmark]
    public int SaveInMemory()
    {
        serializer.Serialize(Persistent.Data, SaveScrambler.HeaderSize);
        SaveScrambler.Seal(serializer.Writer.Written, 77);
        return serializer.Writer.Length;
    }

    /// <summary>Read, check, descramble and decode the file, repair the record and take the shadow copy.</summary>
    [Benchmark]
    public Persistent Load()
    {
        Persistent.Load();
        return Persistent.Data;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    /// <summary>The size of the file a full record writes.</summary>
    public static int FileSize()
    {
        var serializer = new PersistentSerializer();
        serializer.Serialize(SampleRecords.Full(1), SaveScrambler.HeaderSize);
        return serializer.Writer.Length;
    }

    sealed class SizeConfig : ManualConfig
    {
        public SizeConfig() => AddColumn(new FileSizeColumn());
    }

    sealed class FileSizeColumn : IColumn
    {
        public string Id => nameof(FileSizeColumn);
        public string ColumnName => "File size";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Size;
        public string Legend => "Bytes of the save file of a full record";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => FileSize() + " B";
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
