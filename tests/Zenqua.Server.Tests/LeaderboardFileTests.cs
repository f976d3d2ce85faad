/*
 * Pins the byte layout of the leaderboard file from both ends: what LeaderboardFile.Build writes
 * or refuses, and what LeaderboardReader makes of the bytes. Offsets are spelled out as numbers,
 * so a layout change fails here even when writer and reader change together. The two sides differ
 * in strictness: Build throws on content that contradicts itself, while the reader returns the
 * contradictory values tried here as they stand.
 */
using System.Buffers.Binary;
using Zenqua.Formats;

namespace Zenqua.Server.Tests;

public class LeaderboardFileTests
{
    /// <summary>
    /// Makes one count per achievement from its index; k =&gt; k * 5 gives 0 for the first and 995
    /// for index 199.
    /// </summary>
    static ushort[] Counts(Func<int, int> count) =>
        Enumerable.Range(0, AchievementBits.Count).Select(k => (ushort)count(k)).ToArray();

    [Fact]
    public void A_file_reads_back_what_was_written_at_the_fixed_offsets()
    {
        // Scores may repeat from one row to the next, as 900 does here, but must not rise. The
        // first row tries the largest id together with the largest score.
        LeaderboardRow[] rows =
        [
            new(0xFFFF_FFFF, StatsReport.MaxCompleted, Platform.Fallback),
            new(7, 900, Platform.Linux),
            new(8, 900, Platform.Android),
            new(0, 0, Platform.Windows),
        ];
        byte[] file = LeaderboardFile.Build(1000, Counts(k => k * 5), rows, reference: 12, users: 70000);

        // 2 bytes for P, 200 counts of 2 bytes, 256 rows of 8 bytes, 8 zero bytes and two 4-byte
        // numbers: 2 + 400 + 2048 + 8 + 8 = 2466.
        Assert.Equal(2466, file.Length);
        Assert.Equal(1000, BinaryPrimitives.ReadUInt16LittleEndian(file));
        Assert.Equal(995, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2 + (2 * 199))));
        // Rows start at 402 and take 8 bytes, so + 8 is row 1. Its id comes first, then a word
        // with the score in the low 28 bits and the platform in the top 4.
        Assert.Equal(7u, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(402 + 8)));
        Assert.Equal(900u | (4u << 28), BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(406 + 8)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(2458)));
        Assert.Equal(70000, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(2462)));

        Assert.True(LeaderboardReader.TryCreate(file, out LeaderboardReader reader));
        Assert.Equal(1000, reader.PlayerCount);
        Assert.Equal(0, reader.GetAchievementCount(0));
        Assert.Equal(995, reader.GetAchievementCount(199));
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(rows[i], new LeaderboardRow(reader.GetPlayerId(i), reader.GetScore(i), reader.GetPlatform(i)));
        }
        // The rest of the table is empty rows.
        Assert.Equal(new LeaderboardRow(0, 0, Platform.Fallback),
            new LeaderboardRow(reader.GetPlayerId(255), reader.GetScore(255), reader.GetPlatform(255)));
        Assert.Equal(12, reader.Reference);
        Assert.Equal(70000, reader.Users);
        Assert.All(file[2450..2458], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// 2465 is one byte short of a whole file, which pins the exact bound.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2465)]
    public void A_file_too_short_for_its_fields_is_ignored(int size) =>
        Assert.False(LeaderboardReader.TryCreate(new byte[size], out _));

    public static TheoryData<string, int, uint> PeerValues => new()
    {
        // what, offset of a little-endian word (16 bits below the rows, else 32), value written there
        { "an achievement count above P", 2 + (2 * 10), 11 },
        { "a row scoring above the one before it", 406 + (8 * 3), 951 },
        { "a negative R", 2458, 0x8000_0000 },
        { "a negative U", 2462, 0xFFFF_FFFF },
    };

    [Theory]
    [MemberData(nameof(PeerValues))]
    public void A_file_a_peer_may_write_is_read_at_its_offsets(string what, int offset, uint value)
    {
        // Build would throw on such a count, row order or reference, so a valid file is made first
        // and its bytes are changed afterwards.
        byte[] file = LeaderboardFile.Build(10, Counts(_ => 10),
            [new(1, 1000, Platform.Linux), new(2, 950, Platform.Linux), new(3, 950, Platform.Linux), new(4, 900, Platform.Linux)],
            reference: 5, users: 10);
        if (offset < 402)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(offset), (ushort)value);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(offset), value);
        }
        // Longer than the fields, too: what follows them is not read.
        byte[] longer = [.. file, 0xFF, 0xFF];
        Assert.True(LeaderboardReader.TryCreate(longer, out LeaderboardReader reader), what);
        // Only the field at the patched offset may change; the others must still read as they were
        // built.
        Assert.Equal(offset == 2 + (2 * 10) ? 11 : 10, reader.GetAchievementCount(10));
        Assert.Equal(offset == 406 + (8 * 3) ? 951 : 900, reader.GetScore(3));
        Assert.Equal(offset == 2458 ? int.MinValue : 5, reader.Reference);
        Assert.Equal(offset == 2462 ? -1 : 10, reader.Users);
    }

    [Fact]
    public void The_writer_refuses_what_the_file_cannot_say()
    {
        ushort[] counts = Counts(_ => 0);
        // Assert.Throws wants the exact exception type, not a derived one. The calls below break
        // one rule each: rising scores, a score over the maximum, platform 16 where 4 bits end at
        // 15, 257 rows for 256 places, 6 holders among 5 players, and 199 counts.
        Assert.Throws<ArgumentException>(() => LeaderboardFile.Build(5, counts, [new(1, 1, Platform.Linux), new(2, 2, Platform.Linux)], 0, 5));
        Assert.Throws<ArgumentException>(() => LeaderboardFile.Build(5, counts, [new(1, StatsReport.MaxCompleted + 1, Platform.Linux)], 0, 5));
        Assert.Throws<ArgumentException>(() => LeaderboardFile.Build(5, counts, [new(1, 1, (Platform)16)], 0, 5));
        Assert.Throws<ArgumentException>(() => LeaderboardFile.Build(5, counts, new LeaderboardRow[257], 0, 5));
        Assert.Throws<ArgumentException>(() => LeaderboardFile.Build(5, Counts(k => k == 3 ? 6 : 0), [], 0, 5));
        Assert.Throws<ArgumentException>(() => LeaderboardFile.Build(5, new ushort[199], [], 0, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => LeaderboardFile.Build(5, counts, [], -1, 5));
    }
}
