using System.Runtime.CompilerServices;
using Zenqua.Persistence;

namespace Zenqua.Tests.Persistence;

/// <summary>
/// fixtures/legacy-save.dat was written by the game while the news flags, the corner-sum counters and the
/// news records were separate fields of the record: a full sample record (seed 11, six-letter texts) whose
/// news flags, corner sums and news records were then set to the patterns checked below.
/// </summary>
public sealed class LegacySaveTests : IDisposable
{
    static readonly bool[] NewsDone = [true, false, false, true, true, false, true, false];

    readonly SaveFolder folder = new(seed: 20260517);

    public void Dispose() => folder.Dispose();

    static byte[] Fixture([CallerFilePath] string here = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(here)!, "fixtures", "legacy-save.dat"));

    static Persistent Decode(byte[] file)
    {
        var plain = (byte[])file.Clone();
        Assert.True(SaveScrambler.Open(plain));
        return PersistentReader.Read(plain, SaveScrambler.HeaderSize, plain.Length - SaveScrambler.HeaderSize);
    }

    static byte[] Plain(byte[] file)
    {
        var plain = (byte[])file.Clone();
        Assert.True(SaveScrambler.Open(plain));
        return plain[1..];
    }

    [Fact]
    public void An_older_file_loads_its_news_flags_corner_sums_and_news_records_into_the_arrays_in_file_order()
    {
        var record = Decode(Fixture());

        Assert.Equal(NewsDone, record.NewsCompleted);
        for (int s = 0; s < Persistent.CornerSumCount; s++) Assert.Equal(1000 + 7 * s, record.CornerSum(s));
        for (var c = NewsCategory.World; c < NewsCategory.Count; c++)
        {
            int k = (int)c;
            var news = record.GetNews(c);
            Assert.Equal(Enumerable.Range(0, Persistent.NewsMaskBytes).Select(i => (byte)(16 * k + i)), news.Masks);
            Assert.Equal(Enumerable.Range(0, Persistent.NewsHashes).Select(i => 100_000 * (k + 1) + i), news.Hashes);
            Assert.Equal(3 * k + 1, news.HashesPos);
        }
    }

    [Fact]
    public void An_older_file_saved_again_is_the_same_file_byte_for_byte()
    {
        var file = Fixture();
        var serializer = new PersistentSerializer();
        serializer.Serialize(Decode(file), SaveScrambler.HeaderSize);
        var again = serializer.Writer.Written.ToArray();
        SaveScrambler.Seal(again, file[0]);

        Assert.Equal(file, again);
    }

    [Fact]
    public void An_older_file_in_the_data_folder_loads_to_the_same_record_and_a_save_writes_the_same_payload()
    {
        var file = Fixture();
        File.WriteAllBytes(folder.FilePath, file);

        Persistent.Load();
        Assert.True(Persistent.Same(Decode(file), Persistent.Data));

        // Force a write of the unchanged record: the payload (the header's seed aside) is the file's.
        Persistent.Shadow.highScore ^= 1;
        Persistent.Save();
        Assert.Equal(Plain(file), Plain(folder.ReadFile()));
    }
}
