using Zenqua.Formats;

namespace Zenqua.Community;

/// <summary>Where the player stands: the number of players shown and the player's 0-based rank.</summary>
public readonly record struct LeaderboardRank(int ShownUsers, int Position)
{
    /// <summary>
    /// The rank of a player with <paramref name="completed"/> levels. Beyond the table it is estimated linearly,
    /// from U' (U, at least 512) for no completed level to 256 for R completed levels; a player with at least R
    /// is placed at the first table row whose score is not above theirs.
    /// </summary>
    public static LeaderboardRank Of(in LeaderboardReader file, int completed)
    {
        int users = Math.Max(file.Users, 512);
        int reference = file.Reference == 0 ? 1 : file.Reference;
        // In 64 bits: a large count times the spread must not wrap around into a better rank.
        long estimate = users - (long)completed * (users - 256) / reference;
        int position = (int)Math.Clamp(estimate, 0, users);
        if (completed >= reference)
        {
            for (int i = 0; i < LeaderboardFile.RowCount; i++)
            {
                if (file.GetScore(i) <= completed) { position = i; break; }
            }
        }
        return new LeaderboardRank(users + 1, position);
    }
}
