using System.Formats.Nrbf;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.SaveFuzz;
using Persistent = Zenqua.Persistence.Persistent;

namespace Zenqua.Tests.Persistence;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own folder.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Saves a full record into the folder and returns the file's bytes.</summary>
    byte[] WriteFullSave(int seed = 5)
    {
        // Without this Load the save below would write nothing.
        Persistent.Load();
        Persistent.Data = SampleRecords.Full(seed);
        Persistent.Save();
        return folder.ReadFile();
    }

    /// <summary>
    /// The payload must begin with HeaderSize skipped bytes, which sealing fills with the seed and
    /// the checksum.
    /// </summary>
    static byte[] Seal(NrbfWriter payload, byte seed)
    {
        var file = payload.Written.ToArray();
        SaveScrambler.Seal(file, seed);
        return file;
    }

    [Fact]
    public void Without_a_file_Load_gives_a_new_record_with_the_thanks_message_and_a_save_without_change_writes_nothing()
    {
        // With no file to read, Load must keep this very object and not put another in its place.
        var inHand = Persistent.Data;
        int uploads = folder.Storage.WriteCount;

        Persistent.Load();

        Assert.True(Persistent.IsLoaded());
        Assert.Same(inHand, Persistent.Data);
        var thanks = Persistent.Data.messages[0];
        Assert.True(thanks.thanksLevel);
        Assert.Equal((Persistent.Message.ThanksLevelCode, Persistent.Message.ThanksStartCode), (thanks.level, thanks.xLevel));
        Assert.Equal("Thank you for playing my game!!!\nDon't forget to send your encrypted messages to your friends ;)", thanks.text);
        Assert.Equal(256, Persistent.Data.messages.Length);
        // One bit per quote, rounded up to whole bytes: 9 quotes would need (9 + 7) / 8 = 2 bytes.
        Assert.Equal((SaveFolder.QuoteCount + 7) / 8, Persistent.Data.messagesHistory.Length);

        // Load alone leaves nothing to save, although the record now carries the thanks message.
        Persistent.Save();
        Assert.False(File.Exists(folder.FilePath));
        Assert.Equal(uploads, folder.Storage.WriteCount);
    }

    /// <summary>
    /// The names are turned into files inside the test. Some break the envelope, so the checksum no
    /// longer fits; the rest carry a correct checksum over a payload that the decoder or the
    /// record's reader has to refuse.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new()
    {
        "empty", "1 byte", "4 bytes", "checksum off by one", "first payload byte changed", "middle payload byte changed",
        "last payload byte changed", "seed changed", "cut short", "bytes after the record", "root of another type",
        "member of another type", "news member holding a message", "not a payload at all",
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_damaged_or_foreign_file_is_ignored_and_the_record_in_hand_is_kept(string damage)
    {
        var good = WriteFullSave();
        // Byte 0 is the seed, bytes 1 to 4 are the checksum, and the payload starts at 5, so the
        // edits at fixed places hit a known part. The last arm serves "not a payload at all".
        byte[] file = damage switch
        {
            "empty" => [],
            "1 byte" => good[..1],
            "4 bytes" => good[..4],
            "checksum off by one" => WithByte(good, 1, (byte)(good[1] + 1)),
            "first payload byte changed" => WithByte(good, 5, (byte)(good[5] ^ 0x40)),
            "middle payload byte changed" => WithByte(good, good.Length / 2, (byte)(good[good.Length / 2] ^ 1)),
            "last payload byte changed" => WithByte(good, good.Length - 1, (byte)(good[^1] ^ 0x80)),
            "seed changed" => WithByte(good, 0, (byte)(good[0] ^ 1)),
            "cut short" => Resealed(good, plain => plain[..^1]),
            "bytes after the record" => Resealed(good, plain => [.. plain, 11]),
            "root of another type" => Seal(PartialRecord("Main+Persistentx", w => w.WriteInt32(5), ("highScore", NrbfWriter.MemberType.Of(NrbfWriter.PrimitiveType.Int32))), 9),
            "member of another type" => Seal(PartialRecord("Main+Persistent", w => w.WriteString(3, "5"), ("highScore", NrbfWriter.MemberType.String)), 9),
            "news member holding a message" => NewsHoldingAMessage(),
            _ => Seal(Garbage(), 3),
        };
        File.WriteAllBytes(folder.FilePath, file);

        folder.Restart();
        var inHand = Persistent.Data;
        // A value that marks the record in hand: replacing it, or copying part of the file into
        // it, would lose the 77.
        inHand.highScore = 77;
        Persistent.Load();

        Assert.Same(inHand, Persistent.Data);
        Assert.Equal(77, Persistent.Data.highScore);
        Assert.True(Persistent.IsLoaded());
        // The thanks message is there as in a new record, so a refused file leaves the player with
        // a usable inbox.
        Assert.True(Persistent.Data.messages[0].thanksLevel);
    }

    /// <summary>
    /// Works on a copy, since the array passed in is the good file.
    /// </summary>
    static byte[] WithByte(byte[] file, int at, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }

    /// <summary>A plain-payload edit behind a correct checksum: only the decoder can notice.</summary>
    static byte[] Resealed(byte[] file, Func<byte[], byte[]> edit)
    {
        var copy = (byte[])file.Clone();
        // Open unscrambles the array in place and returns whether the checksum fits.
        Assert.True(SaveScrambler.Open(copy));
        var payload = edit(copy[SaveScrambler.HeaderSize..]);
        // The edit may change the length, so the file is built again around the new payload before
        // it is sealed.
        var sealedFile = new byte[SaveScrambler.HeaderSize + payload.Length];
        payload.CopyTo(sealedFile, SaveScrambler.HeaderSize);
        SaveScrambler.Seal(sealedFile, 77);
        return sealedFile;
    }

    static NrbfWriter Garbage()
    {
        var w = new NrbfWriter();
        w.Skip(SaveScrambler.HeaderSize);
        // 300 bytes stepping by 37 modulo 256 (0, 37, 74 and so on). They are sealed like a real
        // payload, so the checksum cannot be what refuses them.
        for (int i = 0; i < 300; i++) w.WriteByte((byte)(i * 37));
        return w;
    }

    /// <summary>A root record of the given type with only the given members, written by hand.</summary>
    static NrbfWriter PartialRecord(string type, Action<NrbfWriter> values, params (string, NrbfWriter.MemberType)[] members)
    {
        var w = new NrbfWriter();
        // Leaves room for the envelope, as Seal expects.
        w.Skip(SaveScrambler.HeaderSize);
        w.WriteHeader(1);
        w.WriteLibrary(2, SaveLayout.LibraryName);
        // Id 1 is the root and id 2 the library, so objects written by the callback start at id 3.
        w.WriteClassWithMembersAndTypes(1, NrbfWriter.ClassMetadata(type, members, 2));
        // The callback must write one value per member, in the order the members were declared,
        // and after them the objects that its references point to.
        values(w);
        w.WriteMessageEnd();
        return w;
    }

    static byte[] NewsHoldingAMessage()
    {
        var w = PartialRecord("Main+Persistent", w =>
        {
            // The member is declared as a news record, but reference 3 leads to a message. The
            // stream is well formed, so the mismatch shows only when the object's type is checked.
            w.WriteMemberReference(3);
            w.WriteClassWithMembersAndTypes(3, NrbfWriter.ClassMetadata(SaveLayout.MessageType,
                [("level", NrbfWriter.MemberType.Of(NrbfWriter.PrimitiveType.Int32))], 2));
            w.WriteInt32(1);
        }, ("WorldNews", NrbfWriter.MemberType.Class(SaveLayout.NewsType, 2)));
        return Seal(w, 21);
    }

    [Fact]
    public void A_file_with_seed_0_carries_its_payload_in_plain_and_loads()
    {
        // Fixes the random source that saves take their seed from. With seed 0 the key starts at 0
        // and grows by 0, so the XOR leaves each payload byte as it is.
        using var plainFolder = new SaveFolder(constantRandom: 0);
        var written = WriteIn(plainFolder);

        var file = plainFolder.ReadFile();
        Assert.Equal(0, file[0]);
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(file.AsSpan(SaveScrambler.HeaderSize)));

        plainFolder.Restart();
        Persistent.Load();
        // Another object proves that the record came from the file and was not simply kept in
        // hand.
        Assert.NotSame(written, Persistent.Data);
        Assert.Null(RecordDiff.Describe(written, Persistent.Data));
    }

    [Fact]
    public void A_file_with_another_seed_is_scrambled()
    {
        using var scrambled = new SaveFolder(constantRandom: 1);
        WriteIn(scrambled);
        var file = scrambled.ReadFile();
        Assert.Equal(1, file[0]);
        // The counterpart of the seed 0 case: the same kind of record, but its stream header can
        // no longer be recognized in the file.
        Assert.False(NrbfDecoder.StartsWithPayloadHeader(file.AsSpan(SaveScrambler.HeaderSize)));
        // The payload starts with the stream header; its first byte (0) is stored as the first key byte.
        Assert.Equal(SaveScrambler.KeyMultiplier, file[SaveScrambler.HeaderSize]);
    }

    /// <summary>
    /// Saves go to wherever the game's storage points, which must be the given folder by now; the
    /// check for the file catches a folder that is not in use.
    /// </summary>
    static Persistent WriteIn(SaveFolder f)
    {
        Persistent.Load();
        var record = SampleRecords.Full(11);
        Persistent.Data = record;
        Persistent.Save();
        Assert.True(File.Exists(f.FilePath));
        return record;
    }

    /// <summary>
    /// The key is a byte and repeats after at most 256 steps, so the lengths 255, 256 and 257 lie
    /// on both sides of a full round. Length 0 leaves an envelope with a checksum of 0, and seed
    /// 254 makes the key fall by 2 per byte, modulo 256.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 254)]
    [InlineData(255, 3)]
    [InlineData(256, 128)]
    [InlineData(257, 77)]
    [InlineData(1003, 255)]
    public void The_envelope_is_the_byte_by_byte_key_stream_and_checksum(int payloadLength, int seed)
    {
        var plain = new byte[payloadLength];
        new Random(payloadLength).NextBytes(plain);
        var file = new byte[SaveScrambler.HeaderSize + payloadLength];
        plain.CopyTo(file, SaveScrambler.HeaderSize);

        SaveScrambler.Seal(file, (byte)seed);

        // The definition, one byte at a time.
        uint sum = 0;
        // Byte i is combined with seed * (KeyMultiplier + i) modulo 256: the start value here plus
        // one seed for each byte passed.
        byte key = (byte)(seed * SaveScrambler.KeyMultiplier);
        var expected = new byte[file.Length];
        for (int i = 0; i < payloadLength; i++)
        {
            // The checksum runs over the plain bytes, before the XOR, and each step multiplies the
            // sum so far, so the order of the bytes counts.
            sum = unchecked(sum * SaveScrambler.ChecksumMultiplier + plain[i]);
            expected[SaveScrambler.HeaderSize + i] = (byte)(plain[i] ^ key);
            key = (byte)(key + seed);
        }
        expected[0] = (byte)seed;
        BitConverter.TryWriteBytes(expected.AsSpan(1, 4), sum);
        Assert.Equal(expected, file);
        // Opening has to undo the sealing in the same array, which the comparison with the plain
        // bytes confirms.
        Assert.True(SaveScrambler.Open(file));
        Assert.Equal(plain, file[SaveScrambler.HeaderSize..]);
    }

    /// <summary>
    /// The length prefix holds 7 bits per byte: 127 fits in one byte, 128 and 16383 take two, 16384
    /// takes three. For 127 the text is 63 two-byte characters and one "a", 64 characters in all,
    /// so a prefix that counted characters would be wrong.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(16383)]
    [InlineData(16384)]
    public void Strings_decode_on_both_sides_of_each_length_prefix_step(int utf8Bytes)
    {
        // Two-byte characters where they fit, so the count is of bytes, not characters.
        string text = new string('\u00e9', utf8Bytes / 2) + new string('a', utf8Bytes % 2);
        var w = new NrbfWriter(16);
        w.WriteHeader(1);
        w.WriteString(1, text);
        w.WriteMessageEnd();

        // Decoded by the library reader the game's writer has to agree with, not by code that
        // could share a mistake with the writer.
        var root = NrbfDecoder.Decode(new MemoryStream(w.Written.ToArray()));

        Assert.Equal(text, ((PrimitiveTypeRecord<string>)root).Value);
    }

    [Fact]
    public void A_full_record_survives_save_and_load_member_for_member_and_no_temporary_file_is_left()
    {
        var record = SampleRecords.Full(8);
        // NaN is not equal to itself under ==, so it tests the comparison as well as the file.
        record.timerLevel = float.NaN;
        // The 7 ticks would be lost if dates were kept in whole seconds or milliseconds, and the
        // UTC kind differs from the unspecified kind of the next date.
        record.lastVideoPlayed = new DateTime(2023, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(7);
        record.rewardCompleteDate = new DateTime(1899, 12, 30);
        record.messages[3].text = "";
        // The escape takes four digits, so this is x, a NUL character, 0 and y: text must not end
        // at a NUL.
        record.messages[4].from = "x\u00000y";
        Persistent.Load();
        Persistent.Data = record;
        Persistent.Save();

        // The save file is the sole entry in the folder, so whatever a save writes on the way is
        // gone by its end.
        Assert.Equal([Persistent.FileName], Directory.GetFiles(folder.Directory).Select(Path.GetFileName));
        folder.Restart();
        Persistent.Load();
        Assert.NotSame(record, Persistent.Data);
        Assert.Null(RecordDiff.Describe(record, Persistent.Data));
        // After a load the shadow matches the record too, so an immediate save finds no change.
        Assert.Null(RecordDiff.Describe(record, Persistent.Shadow));
    }

    [Fact]
    public void The_payload_decodes_as_the_record_with_its_82_members_in_order()
    {
        // Built a second time inside WriteFullSave from the same seed. The comparisons rely on
        // equal seeds giving equal records.
        var record = SampleRecords.Full(4);
        var file = WriteFullSave(4);
        Assert.True(SaveScrambler.Open(file));

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(file, SaveScrambler.HeaderSize, file.Length - SaveScrambler.HeaderSize));

        Assert.Equal("Main+Persistent", root.TypeName.FullName);
        Assert.Equal(SaveLayout.LibraryName, root.TypeName.AssemblyName!.FullName);
        string[] flags =
        [
            "muteVolume", "batterySafeMode", "noColor", "filter", "adsBit", "firstTime", "tutorialDone", "dailyLevelTried",
            "newsLevelTried", "heartLevelTried", "levels500Tried", "quickLevelsTried", "hintTried", "creditViewed",
            "messageViewRequested", "messageSoundsPlayed", "firstStats", "worldNewsCompleted", "localNewsCompleted",
            "businessNewsCompleted", "technologyNewsCompleted", "entertainmentNewsCompleted", "sportsNewsCompleted",
            "scienceNewsCompleted", "healthNewsCompleted", "langSelected",
        ];
        // Lists the members in file order, which is part of the format: 26 flags, 11 single
        // values, 7 + 22 counters, 4 level masks, 8 news records and 4 arrays make 82. The news
        // flags and corner sums are separate members here, although the record in memory keeps
        // them in arrays.
        var expected = flags.Select(n => (n, "bool"))
            .Concat([("reservedText", "string"), ("lang", "Localization+LangID"), ("highScore", "int"), ("uuid", "uint"),
                ("reservedInt", "int"), ("timerLevel", "float"), ("lastPlayDate", "date"), ("rewardCompleteDate", "date"),
                ("lastVideoPlayed", "date"), ("lastMessageDate", "date"), ("TotalTimePlayedInSeconds", "double")])
            .Concat(new[] { "NbrHints", "AccumulatedHints", "NbrDailyCompleted", "NoAds", "BackgroundColorIndex", "NbrZenquaCompleted", "NbrMessageCompleted" }
                .Concat(Enumerable.Range(0, 22).Select(i => "CornerSum" + i)).Select(n => (n, "int")))
            .Concat(new[] { "EasyLevelMasks", "HardLevelMasks", "HardcoreLevelMasks", "DailyLevelMasks" }.Select(n => (n, "byte[]")))
            .Concat(new[] { "World", "Local", "Business", "Technology", "Entertainment", "Sports", "Science", "Health" }.Select(n => (n + "News", "Main+Persistent+News")))
            .Concat([("messages", "Main+Persistent+Message[]"), ("messagesHistory", "byte[]"), ("dailyLevels", "int[]"), ("newsLevels", "int[]")])
            .ToArray();
        Assert.Equal(82, expected.Length);
        // Comparing ordered pairs catches a member that has moved or changed type, not just one
        // that is missing.
        var actual = root.MemberNames.Select(n => (n, Kind(root.GetRawValue(n)))).ToArray();
        Assert.Equal(expected, actual);

        // An enum is stored as an object of its own, with its number in the member value__.
        Assert.Equal((int)record.lang, root.GetClassRecord("lang")!.GetInt32("value__"));
        Assert.Equal(record.lastPlayDate, root.GetDateTime("lastPlayDate"));
        // Equality of dates ignores their kind, so the kind needs a check of its own.
        Assert.Equal(DateTimeKind.Local, root.GetDateTime("lastPlayDate").Kind);
        var news = root.GetClassRecord("SportsNews")!;
        Assert.Equal(["Masks", "Hashes", "HashesPos"], news.MemberNames);
        Assert.Equal(record.GetNews(NewsCategory.Sports).Hashes, ((SZArrayRecord<int>)news.GetArrayRecord("Hashes")!).GetArray());
        var slots = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("messages")!).GetArray();
        Assert.Equal(256, slots.Length);
        var slot = (ClassRecord)slots[200]!;
        Assert.Equal("Main+Persistent+Message", slot.TypeName.FullName);
        Assert.Equal(["level", "xLevel", "text", "from", "completed", "thanksLevel", "date"], slot.MemberNames);
        Assert.Equal(record.messages[200].text, slot.GetString("text"));
    }

    /// <summary>
    /// Gives a decoded value a short name to compare by. The byte and int arrays must come before
    /// the general array case, which would match them too and name them by their full type.
    /// </summary>
    static string Kind(object? value) => value switch
    {
        bool => "bool",
        int => "int",
        uint => "uint",
        float => "float",
        double => "double",
        DateTime => "date",
        string => "string",
        SZArrayRecord<byte> => "byte[]",
        SZArrayRecord<int> => "int[]",
        ArrayRecord a => a.TypeName.FullName,
        ClassRecord c => c.TypeName.FullName,
        _ => value?.GetType().Name ?? "null",
    };

    [Fact]
    public void A_record_that_lacks_members_is_repaired_empty_not_new()
    {
        // Only a score and one bitset: no inbox, no seeds, no news, no history.
        var w = PartialRecord("Main+Persistent", w =>
        {
            // Score and reference first, in the declared order; then the array that reference 3
            // points to.
            w.WriteInt32(1234);
            w.WriteMemberReference(3);
            w.WriteByteArray(3, [1, 2, 3]);
        }, ("highScore", NrbfWriter.MemberType.Of(NrbfWriter.PrimitiveType.Int32)), ("HardLevelMasks", NrbfWriter.MemberType.ArrayOf(NrbfWriter.PrimitiveType.Byte)));
        File.WriteAllBytes(folder.FilePath, Seal(w, 40));

        var inHand = Persistent.Data;
        Persistent.Load();
        var p = Persistent.Data;

        // Unlike a damaged file, one that merely lacks members is accepted and replaces the record
        // in hand.
        Assert.NotSame(inHand, p);
        Assert.Equal(1234, p.highScore);
        // The file holds 3 bytes; the rest up to 63 is added behind them as zeros, so the stored
        // bits keep their places.
        Assert.Equal(63, p.HardLevelMasks.Length);
        Assert.Equal([1, 2, 3], p.HardLevelMasks[..3]);
        Assert.All(new[] { p.EasyLevelMasks, p.HardcoreLevelMasks }, m => Assert.Equal(new byte[63], m));
        Assert.Equal(new byte[3], p.DailyLevelMasks);
        Assert.Equal(256, p.messages.Length);
        // The missing inbox is filled with blank messages, without the thanks message that a new
        // record has in slot 0.
        Assert.All(p.messages, m => Assert.True(m is { thanksLevel: false, level: 0, xLevel: 0, text: "", from: "", completed: false }));
        Assert.Equal(new int[24], p.dailyLevels);
        Assert.Equal(new int[256], p.newsLevels);
        Assert.Equal(new byte[(SaveFolder.QuoteCount + 7) / 8], p.messagesHistory);
        for (var c = NewsCategory.World; c < NewsCategory.Count; c++)
            Assert.True(p.GetNews(c) is { HashesPos: 0, Masks.Length: 4, Hashes.Length: 64 });
        // The shadow includes the repairs, so they do not count as a change to be saved.
        Assert.Null(RecordDiff.Describe(p, Persistent.Shadow));
    }

    [Fact]
    public void A_short_array_is_padded_and_an_empty_inbox_slot_refilled()
    {
        var w = PartialRecord("Main+Persistent", w =>
        {
            // Both references come before either object, in the order of the members: 3 is the
            // seed array, 4 the inbox.
            w.WriteMemberReference(3);
            w.WriteMemberReference(4);
            w.WriteInt32Array(3, [9, 8]);
            // An inbox of two slots: the first is null, the second a message that has a level and
            // no other member.
            w.WriteClassArray(4, 2, SaveLayout.MessageType, 2);
            w.WriteNull();
            w.WriteClassWithMembersAndTypes(5, NrbfWriter.ClassMetadata(SaveLayout.MessageType, [("level", NrbfWriter.MemberType.Of(NrbfWriter.PrimitiveType.Int32))], 2));
            w.WriteInt32(66);
        }, ("dailyLevels", NrbfWriter.MemberType.ArrayOf(NrbfWriter.PrimitiveType.Int32)), ("messages", NrbfWriter.MemberType.Class(SaveLayout.MessageType + "[]", 2)));
        File.WriteAllBytes(folder.FilePath, Seal(w, 0));

        Persistent.Load();

        var p = Persistent.Data;
        // The two stored seeds stay in front and 22 zeros bring the array to 24.
        Assert.Equal([9, 8, .. new int[22]], p.dailyLevels);
        Assert.Equal(256, p.messages.Length);
        Assert.All(p.messages, m => Assert.NotNull(m));
        // The message is still in slot 1: filling the empty slot before it does not shift it.
        Assert.Equal(66, p.messages[1].level);
        // A text missing from the file becomes an empty string, not null.
        Assert.Equal("", p.messages[1].text);
    }

    [Fact]
    public void Nothing_is_written_before_Load_or_after_ResetLoadedFlag()
    {
        int uploads = folder.Storage.WriteCount;
        Persistent.Data.highScore = 5;
        // The record has changed, but until a Load has looked at the file, a save could overwrite
        // progress that was never read.
        Persistent.Save();
        Assert.False(File.Exists(folder.FilePath));

        Persistent.Load();
        // Puts the guard back: from here on saves do nothing, as before the first Load.
        Persistent.ResetLoadedFlag();
        Assert.False(Persistent.IsLoaded());
        Persistent.Data.highScore = 6;
        Persistent.Save();
        Assert.False(File.Exists(folder.FilePath));
        Assert.Equal(uploads, folder.Storage.WriteCount);

        Persistent.Load();
        // The same kind of change as the two before, now with the record loaded, so it is the
        // loaded flag that decides.
        Persistent.Data.highScore = 7;
        Persistent.Save();
        Assert.True(File.Exists(folder.FilePath));
    }

    [Fact]
    public void A_changed_message_is_written_but_a_changed_arrival_date_alone_is_not()
    {
        Persistent.Load();
        int uploads = folder.Storage.WriteCount;

        // Dates of messages are left out when a save looks for changes, so moving one does not
        // cause a write.
        Persistent.Data.messages[17].date = Persistent.Data.messages[17].date.AddDays(3);
        Persistent.Save();
        Assert.False(File.Exists(folder.FilePath));
        Assert.Equal(uploads, folder.Storage.WriteCount);

        // Any other member of the message counts, and then one write follows.
        Persistent.Data.messages[17].completed = true;
        Persistent.Save();
        Assert.True(File.Exists(folder.FilePath));
        Assert.Equal(uploads + 1, folder.Storage.WriteCount);
    }

    [Fact]
    public void Changing_any_member_of_the_record_makes_the_next_save_write()
    {
        Persistent.Load();
        // Changes are collected first, one per saved member with its name, and applied one at a
        // time below.
        var changes = new List<(string, Action<Persistent>)>();
        // A read-only array holds one saved member per element (the news flags, the corner sums, the news records).
        foreach (var field in typeof(Persistent).GetFields().Where(f => !f.IsStatic && !f.IsLiteral && f.IsInitOnly))
        {
            var elements = (Array)field.GetValue(Persistent.Data)!;
            for (int k = 0; k < elements.Length; k++)
            {
                // The lambdas run after the loop has ended, when k equals the array's length; each
                // needs its own copy of the index.
                int e = k;
                Action<Persistent> change = elements.GetValue(e) switch
                {
                    bool => p => ((bool[])field.GetValue(p)!)[e] ^= true,
                    int => p => ((int[])field.GetValue(p)!)[e]++,
                    _ => p => ((Persistent.News[])field.GetValue(p)!)[e].Hashes[63] ^= 1,
                };
                changes.Add((field.Name + "[" + e + "]", change));
            }
        }
        foreach (var field in typeof(Persistent).GetFields().Where(f => !f.IsStatic && !f.IsLiteral && !f.IsInitOnly))
        {
            // The value read now chooses the case and, for simple types, gives the number to build
            // on. Arrays are changed in their last element, so a comparison that stops early would
            // be noticed. The last arm takes the inbox, again at its end.
            Action<Persistent> change = field.GetValue(Persistent.Data) switch
            {
                bool b => p => field.SetValue(p, !b),
                int i => p => field.SetValue(p, i + 1),
                uint u => p => field.SetValue(p, u + 1),
                float f => p => field.SetValue(p, f + 1),
                double d => p => field.SetValue(p, d + 1),
                DateTime t => p => field.SetValue(p, t.AddTicks(1)),
                string s => p => field.SetValue(p, s + "a"),
                LangID l => p => field.SetValue(p, l + 1),
                byte[] a => p => ((byte[])field.GetValue(p)!)[^1] ^= 1,
                int[] a => p => ((int[])field.GetValue(p)!)[^1] ^= 1,
                Persistent.News => p => ((Persistent.News)field.GetValue(p)!).Hashes[63] ^= 1,
                _ => p => p.messages[255].from += "z",
            };
            changes.Add((field.Name, change));
        }
        // Equal to the number of members in the file. A field added to the record without being
        // counted here makes this fail.
        Assert.Equal(82, changes.Count);

        foreach (var (name, change) in changes)
        {
            // Each save brings the shadow up to date, so the next round starts without differences
            // and its write is due to that one change.
            int uploads = folder.Storage.WriteCount;
            change(Persistent.Data);
            Persistent.Save();
            Assert.True(uploads + 1 == folder.Storage.WriteCount, name + " did not make Save write");
        }
        var news = Persistent.Data.GetNews(NewsCategory.World);
        // The loop above touched just the hashes of a news record; its position and its marks are
        // changed here.
        foreach (var change in new Action[] { () => news.HashesPos++, () => news.Masks[0] ^= 2 })
        {
            int uploads = folder.Storage.WriteCount;
            change();
            Persistent.Save();
            Assert.Equal(uploads + 1, folder.Storage.WriteCount);
        }
    }

    [Fact]
    public void A_second_save_of_the_same_state_writes_nothing_and_asks_for_no_upload()
    {
        Persistent.Load();
        Persistent.Data.NbrHints = 3;
        int uploads = folder.Storage.WriteCount;
        Persistent.Save();
        Assert.Equal(uploads + 1, folder.Storage.WriteCount);
        // With the file gone, a second write would show by bringing it back.
        File.Delete(folder.FilePath);

        Persistent.Save();

        Assert.False(File.Exists(folder.FilePath));
        Assert.Equal(uploads + 1, folder.Storage.WriteCount);
    }

    [Fact]
    public void A_failed_write_is_silent_keeps_the_old_file_and_is_retried_at_the_next_save()
    {
        Persistent.Load();
        Persistent.Data.highScore = 1;
        Persistent.Save();
        // Kept as content for the blocking file further down.
        var first = folder.ReadFile();

        // The file's place taken by a folder: nothing can be written or moved there.
        File.Delete(folder.FilePath);
        Directory.CreateDirectory(folder.FilePath);
        Persistent.Data.highScore = 2;
        int uploads = folder.Storage.WriteCount;
        Persistent.Save();
        // The counter goes up for attempts that fail as well, which lets the test see retries.
        Assert.Equal(uploads + 1, folder.Storage.WriteCount);
        Persistent.Save();
        // The failed save did not update the shadow, so the record still counts as changed and is
        // tried again.
        Assert.Equal(uploads + 2, folder.Storage.WriteCount);
        // The blocking folder is all there is: the failed attempts left no temporary file beside
        // it.
        Assert.Equal([folder.FilePath], Directory.GetFileSystemEntries(folder.Directory));

        // A data folder that cannot exist (below a regular file) fails the same way.
        var blocked = Path.Combine(folder.Directory, "blocker");
        File.WriteAllBytes(blocked, first);
        // A path below a regular file cannot be created, so here the folder itself is missing and
        // not just the file's place.
        folder.Storage.Inner = new FolderStorage(Path.Combine(blocked, "data"));
        Persistent.Save();
        Assert.Equal(uploads + 3, folder.Storage.WriteCount);

        // Writable again: the same unchanged state is written now.
        folder.Storage.Inner = new FolderStorage(folder.Directory);
        // The folder standing in the file's place has to go before the write can succeed.
        Directory.Delete(folder.FilePath);
        Persistent.Save();
        Assert.Equal(uploads + 4, folder.Storage.WriteCount);
        folder.Restart();
        Persistent.Load();
        // Reads 2, the score set before the failures, and not the 1 of the first save: the change
        // outlived three failed writes.
        Assert.Equal(2, Persistent.Data.highScore);
    }
}
