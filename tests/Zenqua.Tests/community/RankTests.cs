using Zenqua.Community;
using Zenqua.Formats;

namespace Zenqua.Tests.Community;

public sealed class RankTests
{
    static byte[] File(int users, int reference, Func<int, int> score, int rows = 256)
    {
        var table = new LeaderboardRow[rows];
        for (int i = 0; i < rows; i++) table[i] = new LeaderboardRow((uint)(1000 + i), score(i), Formats.Platform.Windows);
        return LeaderboardFile.Build(10, new ushort[AchievementBits.Count], table, reference, users);
    }

    [Theory]
    // Few players and none completed: U' is 512, so 513 players shown and the last place.
    [InlineData(100, 50, 0, 513, 512)]
    // Past R: the first row whose score (100) is not above 150 is row 8.
    [InlineData(512, 100, 150, 513, 8)]
    // Below R: linear from U' for 0 to 256 for R completed levels.
    [InlineData(1000, 200, 100, 1001, 628)]
    // Many players: the product of count and spread passes 32 bits and must not wrap around.
    [InlineData(100_000, 200_000, 100_000, 100_001, 50_128)]
    public void The_rank_comes_from_the_table_or_the_estimate(int users, int reference, int completed, int shown, int position)
    {
        var bytes = File(users, reference, i => Math.Max(0, 900 - 100 * i));
        Assert.True(LeaderboardReader.TryCreate(bytes, out var file));
        Assert.Equal(new LeaderboardRank(shown, position), LeaderboardRank.Of(file, completed));
    }

    [Fact]
    public void A_reference_of_zero_counts_as_one()
    {
        Assert.True(LeaderboardReader.TryCreate(File(600, 0, _ => 0), out var file));
        Assert.Equal(new LeaderboardRank(601, 600), LeaderboardRank.Of(file, 0));
        Assert.Equal(new LeaderboardRank(601, 0), LeaderboardRank.Of(file, 1));
    }
}
