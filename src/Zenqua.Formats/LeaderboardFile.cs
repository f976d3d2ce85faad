using System.Buffers.Binary;

namespace Zenqua.Formats;

/// <summary>
/// The leaderboard file the game downloads. Little-endian layout of its 2466 bytes:
/// 0 P, the players the achievement counts are taken over (u16); 2 + 2k the count of achievement k (u16, k &lt; 200);
/// 402 + 8i the player id at rank i (u32, i &lt; 256); 406 + 8i that player's score in bits 0–27 and platform in
/// bits 28–31; 2450 eight bytes nobody reads (zero); 2458 R, the reference score for ranks beyond the table
/// (s32); 2462 U, the number of players known (s32). Rows are in descending order of score.
/// </summary>
public static class LeaderboardFile
{
    /// <summary>Bytes of a file.</summary>
    public const int Size = 2466;

    /// <summary>Rows of the table.</summary>
    public const int RowCount = 256;

    internal const int CountsOffset = 2;
    internal const int RowsOffset = CountsOffset + (2 * AchievementBits.Count);
    internal const int ReservedOffset = RowsOffset + (8 * RowCount);
    internal const int ReferenceOffset = ReservedOffset + 8;
    internal const int UsersOffset = ReferenceOffset + 4;

    /// <summary>
    /// Writes a whole file. <paramref name="rows"/> holds at most 256 rows in descending order of score; the rest
    /// of the table is filled with empty rows (id 0, score 0, <see cref="Platform.Fallback"/>).
    /// </summary>
    public static void Write(Span<byte> destination, ushort players, ReadOnlySpan<ushort> achievementCounts,
        ReadOnlySpan<LeaderboardRow> rows, int reference, int users)
    {
        if (destination.Length < Size)
        {
            throw new ArgumentException("A leaderboard file needs 2466 bytes.", nameof(destination));
        }
        if (achievementCounts.Length != AchievementBits.Count)
        {
            throw new ArgumentException("One count per achievement is needed.", nameof(achievementCounts));
        }
        if (rows.Length > RowCount)
        {
            throw new ArgumentException("The table holds 256 rows.", nameof(rows));
        }
        ArgumentOutOfRangeException.ThrowIfNegative(reference);
        ArgumentOutOfRangeException.ThrowIfNegative(users);

        Span<byte> file = destination[..Size];
        file.Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(file, players);
        for (int k = 0; k < AchievementBits.Count; k++)
        {
            if (achievementCounts[k] > players)
            {
                throw new ArgumentException("An achievement count exceeds the player count.", nameof(achievementCounts));
            }
            BinaryPrimitives.WriteUInt16LittleEndian(file[(CountsOffset + (2 * k))..], achievementCounts[k]);
        }
        for (int i = 0; i < RowCount; i++)
        {
            LeaderboardRow row = i < rows.Length ? rows[i] : new LeaderboardRow(0, 0, Platform.Fallback);
            if (row.Score is < 0 or > StatsReport.MaxCompleted)
            {
                throw new ArgumentException("A score does not fit 28 bits.", nameof(rows));
            }
            if ((uint)row.Platform >= Platforms.Count)
            {
                throw new ArgumentException("A platform code does not fit 4 bits.", nameof(rows));
            }
            if (i > 0 && i < rows.Length && row.Score > rows[i - 1].Score)
            {
                throw new ArgumentException("Rows must be in descending order of score.", nameof(rows));
            }
            int at = RowsOffset + (8 * i);
            BinaryPrimitives.WriteUInt32LittleEndian(file[at..], row.PlayerId);
            BinaryPrimitives.WriteUInt32LittleEndian(file[(at + 4)..], (uint)row.Score | ((uint)row.Platform << 28));
        }
        BinaryPrimitives.WriteInt32LittleEndian(file[ReferenceOffset..], reference);
        BinaryPrimitives.WriteInt32LittleEndian(file[UsersOffset..], users);
    }

    /// <summary>A new file with the given contents; see <see cref="Write"/>.</summary>
    public static byte[] Build(ushort players, ReadOnlySpan<ushort> achievementCounts,
        ReadOnlySpan<LeaderboardRow> rows, int reference, int users)
    {
        byte[] file = new byte[Size];
        Write(file, players, achievementCounts, rows, reference, users);
        return file;
    }
}

/// <summary>
/// Reads a leaderboard file in place, without copying, at its fixed offsets. <see cref="TryCreate"/> refuses
/// only a file too short to hold every field (2466 bytes); whatever follows is not read, and the values are
/// taken as they are: a peer's file may count more completions than players, list its rows in another
/// order or carry negative R and U, and the readers make what sense of them they can.
/// </summary>
public readonly ref struct LeaderboardReader
{
    readonly ReadOnlySpan<byte> file;

    LeaderboardReader(ReadOnlySpan<byte> file) => this.file = file;

    /// <summary>Gives a reader over the bytes, when there are enough of them.</summary>
    public static bool TryCreate(ReadOnlySpan<byte> file, out LeaderboardReader reader)
    {
        reader = file.Length >= LeaderboardFile.Size ? new LeaderboardReader(file) : default;
        return file.Length >= LeaderboardFile.Size;
    }

    /// <summary>P: the players the achievement counts are taken over.</summary>
    public int PlayerCount => BinaryPrimitives.ReadUInt16LittleEndian(file);

    /// <summary>How many of those players completed achievement <paramref name="k"/>.</summary>
    public int GetAchievementCount(int k)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, AchievementBits.Count);
        return BinaryPrimitives.ReadUInt16LittleEndian(file[(LeaderboardFile.CountsOffset + (2 * k))..]);
    }

    /// <summary>The player id at rank <paramref name="rank"/> (0 is the best).</summary>
    public uint GetPlayerId(int rank) => BinaryPrimitives.ReadUInt32LittleEndian(file[RowAt(rank)..]);

    /// <summary>The score at rank <paramref name="rank"/>: the low 28 bits of the row's second word.</summary>
    public int GetScore(int rank) => (int)(RowWord(rank) & StatsReport.MaxCompleted);

    /// <summary>The platform at rank <paramref name="rank"/>: the top 4 bits of the row's second word.</summary>
    public Platform GetPlatform(int rank) => (Platform)(RowWord(rank) >> 28);

    /// <summary>R: the reference score for estimating ranks beyond the table.</summary>
    public int Reference => BinaryPrimitives.ReadInt32LittleEndian(file[LeaderboardFile.ReferenceOffset..]);

    /// <summary>U: the number of players known to the server.</summary>
    public int Users => BinaryPrimitives.ReadInt32LittleEndian(file[LeaderboardFile.UsersOffset..]);

    uint RowWord(int rank) => BinaryPrimitives.ReadUInt32LittleEndian(file[(RowAt(rank) + 4)..]);

    static int RowAt(int rank)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(rank);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(rank, LeaderboardFile.RowCount);
        return LeaderboardFile.RowsOffset + (8 * rank);
    }
}
