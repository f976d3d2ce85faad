/*
 * Puts damaged bytes where the save file belongs, runs a load, change and save, and checks that
 * the old bytes survive under a stamped name while the new record takes the file's place. Loading
 * leaves the file alone; the move aside happens at the first save, and if it is refused nothing is
 * written. SaveFolder supplies the folder, clock, log and write counter, and its Restart stands
 * for a new run of the game, needed because the record lives in statics. The last test exercises
 * FolderStorage by itself.
 */
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.SaveFuzz;

namespace Zenqua.Tests.Persistence;

/// <summary>A save file that does not load is kept aside before anything is written over it.</summary>
public sealed class UnreadableSaveTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    string[] KeptNames() =>
        [.. Directory.GetFiles(folder.Directory, Persistent.UnreadablePrefix + "*").Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Ends with a restart, so the caller gets the bytes of a full valid record while the statics
    /// start afresh.
    /// </summary>
    byte[] GoodFile(int seed)
    {
        Persistent.Load();
        Persistent.Data = SampleRecords.Full(seed);
        Persistent.Save();
        var file = folder.ReadFile();
        folder.Restart();
        return file;
    }

    /// <summary>Starts the game on the file as it is, changes the record and saves.</summary>
    void StartChangeAndSave(int score)
    {
        folder.Restart();
        Persistent.Load();
        Persistent.Data.highScore = score;
        Persistent.Save();
    }

    /// <summary>
    /// Local clock time turned to UTC, with T and Z as literal letters: 09:30 on 17 May 2024 in a
    /// zone two hours ahead gives 20240517T073000000Z. It matches a kept name only while the clock
    /// stands where it was at the save.
    /// </summary>
    string Stamp => folder.Clock.Now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("bad checksum")]
    [InlineData("truncated")]
    [InlineData("payload the decoder refuses")]
    public void A_file_that_did_not_load_is_kept_byte_for_byte_beside_the_new_save(string damage)
    {
        var good = GoodFile(3);
        // The first case flips the lowest bit of the second byte, the second keeps the first half
        // of the file, and the last has a matching checksum but a payload that does not decode.
        byte[] bad = damage switch
        {
            "bad checksum" => [.. good[..1], (byte)(good[1] ^ 1), .. good[2..]],
            "truncated" => good[..(good.Length / 2)],
            _ => Resealed(good),
        };
        File.WriteAllBytes(folder.FilePath, bad);

        folder.Restart();
        Persistent.Load();
        Assert.Equal(bad, folder.ReadFile()); // loading alone touches nothing
        Persistent.Data.highScore = 4242;
        Persistent.Save();

        string kept = Persistent.UnreadablePrefix + Stamp;
        Assert.Equal([kept], KeptNames());
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(folder.Directory, kept)));
        Assert.Equal(["the save file could not be read; kept it as " + kept + " and started a new one"], folder.Diagnostics.Lines);
        folder.Restart();
        Persistent.Load();
        Assert.Equal(4242, Persistent.Data.highScore);

        // Only the first write goes over the unreadable file; the next ones replace our own.
        Persistent.Data.highScore = 4343;
        Persistent.Save();
        Assert.Equal([kept], KeptNames());
        Assert.Single(folder.Diagnostics.Lines);
    }

    /// <summary>A payload with one byte changed and the checksum made to match: only the decoder can tell.</summary>
    static byte[] Resealed(byte[] good)
    {
        // Works on a copy, since Open and Seal change the array they are given and the caller's
        // bytes must stay as they were.
        var open = (byte[])good.Clone();
        Assert.True(SaveScrambler.Open(open));
        open[SaveScrambler.HeaderSize] ^= 0xFF;
        SaveScrambler.Seal(open, 9);
        // Decode gets its own copy, so the returned bytes stay sealed whatever it does to the
        // buffer.
        Assert.Null(Persistent.Decode((byte[])open.Clone()));
        return open;
    }

    [Fact]
    public void A_file_that_loaded_and_a_missing_file_are_never_moved()
    {
        StartChangeAndSave(1); // no file yet: simply created
        StartChangeAndSave(2); // loaded: replaced in place
        StartChangeAndSave(3);

        Assert.Empty(KeptNames());
        Assert.Empty(folder.Diagnostics.Lines);
        Assert.Equal([Persistent.FileName], Directory.GetFiles(folder.Directory).Select(Path.GetFileName));
    }

    [Fact]
    public void Six_failures_in_a_row_leave_the_five_newest_kept_files_and_no_file_of_another_name_is_touched()
    {
        // Shares the prefix but has no stamp, so clearing out by prefix alone could delete it.
        File.WriteAllText(Path.Combine(folder.Directory, Persistent.UnreadablePrefix + "notes.txt"), "mine");
        var bad = new List<byte[]>();
        // The rounds run at 1, 2, 3, 3, 4 and 5 seconds past the starting time, so round 3 wants
        // the same stamp as round 2 and needs the counter.
        for (int i = 0; i < 6; i++)
        {
            // Two failures within the same millisecond, the others a second apart.
            if (i != 3) folder.Clock.Now = folder.Clock.Now.AddSeconds(1);
            var file = new byte[40 + i];
            Array.Fill(file, (byte)(i + 1));
            bad.Add(file);
            File.WriteAllBytes(folder.FilePath, file);
            StartChangeAndSave(100 + i);
        }

        var kept = KeptNames().Where(n => n != Persistent.UnreadablePrefix + "notes.txt").ToArray();
        Assert.Equal(5, kept.Length);
        var contents = kept.Select(n => File.ReadAllBytes(Path.Combine(folder.Directory, n))).ToHashSet(new BytesComparer());
        Assert.True(contents.SetEquals(bad.Skip(1)), "the oldest one went, the five newest stayed");
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder.Directory, Persistent.UnreadablePrefix + "notes.txt")));
        Assert.Equal(6, folder.Diagnostics.Lines.Count);
        // The two from the same moment are told apart by a counter.
        Assert.Contains(kept, n => n.EndsWith("Z-2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Arrays compare by reference in a set, so the contents need this comparer. Equal arrays have
    /// equal lengths, which keeps the hash in step with Equals.
    /// </summary>
    sealed class BytesComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);
        public int GetHashCode(byte[] obj) => obj.Length;
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_is_not_written_over_and_the_next_save_tries_again()
    {
        var bad = new byte[] { 1, 2, 3, 4, 5, 6, 7 };
        File.WriteAllBytes(folder.FilePath, bad);
        var noMove = new NoMoveStorage(new FolderStorage(folder.Directory));
        // Swapped inside the counting storage, so write attempts are still counted, and the
        // restart, which passes the same storage, keeps the refusal.
        folder.Storage.Inner = noMove;

        StartChangeAndSave(7);
        Assert.Equal(bad, folder.ReadFile());
        Assert.Equal(0, folder.Storage.WriteCount);
        Assert.Empty(KeptNames());

        // No restart here: the changed record is still in memory, and the unmoved clock gives the
        // same stamp.
        noMove.Refuse = false;
        Persistent.Save();
        Assert.Equal([Persistent.UnreadablePrefix + Stamp], KeptNames());
        Assert.Equal(1, folder.Storage.WriteCount);
        folder.Restart();
        Persistent.Load();
        Assert.Equal(7, Persistent.Data.highScore);
    }

    sealed class NoMoveStorage(IStorage inner) : IStorage
    {
        public bool Refuse { get; set; } = true;
        public string DataDirectory => inner.DataDirectory;
        public StorageRead Read(string name, int maxBytes, out byte[] bytes) => inner.Read(name, maxBytes, out bytes);
        public bool Write(string name, ReadOnlySpan<byte> bytes) => inner.Write(name, bytes);
        public bool Move(string from, string to) => !Refuse && inner.Move(from, to);
        public bool Delete(string name) => inner.Delete(name);
        public List<string> List(string prefix) => inner.List(prefix);
    }

    [Fact]
    public void The_folder_storage_tells_missing_from_unreadable_and_takes_plain_names_only()
    {
        var storage = new FolderStorage(folder.Directory);
        Assert.Equal(StorageRead.Missing, storage.Read("absent", 10, out _));
        Assert.True(storage.Write("f", [1, 2, 3]));
        Assert.Equal(StorageRead.Read, storage.Read("f", 3, out var bytes));
        Assert.Equal([1, 2, 3], bytes);
        // The file has 3 bytes, so a limit of 3 reads it whole and a limit of 2 reports it
        // unreadable instead of cutting it short.
        Assert.Equal(StorageRead.Unreadable, storage.Read("f", 2, out _));
        Assert.True(storage.Write("g", [4]));
        Assert.False(storage.Move("f", "g")); // the target exists
        Assert.Equal(StorageRead.Read, storage.Read("g", 3, out bytes));
        Assert.Equal([4], bytes);
        Assert.Equal(["f", "g"], Directory.GetFiles(folder.Directory).Select(Path.GetFileName).Order());
        // A path, an empty name or the parent folder must throw, not come back as Missing.
        foreach (var name in new[] { "../f", "a/b", "", "..", "/tmp/x" })
            Assert.Throws<ArgumentException>(() => storage.Read(name, 10, out _));
    }
}
