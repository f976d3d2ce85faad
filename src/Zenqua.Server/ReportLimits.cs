using Zenqua.Server.Storage;

namespace Zenqua.Server;

/// <summary>
/// How far one report may move a player's stored score. Reports carry no login, and player ids are public in the
/// leaderboard file, so anyone can send a report for anyone: these bounds keep a forged report from doing more
/// than the player could have done themselves.
/// </summary>
/// <param name="LevelsPerHour">Levels a score may rise per hour since the player's last accepted report.</param>
/// <param name="Allowance">Levels a score may rise at once on top of that; also the most a new player starts with.</param>
/// <param name="LowerAfterSilence">How long a stored score must have had no accepted report before a new save
/// record's first report may replace it with a lower one.</param>
public sealed record ReportLimits(int LevelsPerHour, int Allowance, TimeSpan LowerAfterSilence)
{
    /// <summary>
    /// One level every 1.5 s: a solved board stays on screen 1.25 s (news and messages) or 1.5 s before the next
    /// is dealt, and a level takes at least one drag, so no one sustains more.
    /// </summary>
    public const int DefaultLevelsPerHour = 2400;

    /// <summary>An hour of play at that pace: the first report of a save record follows its first save.</summary>
    public const int DefaultAllowance = 2400;

    /// <summary>A month, the replay window: an active player is never taken off the board by a forged reset.</summary>
    public const int DefaultLowerAfterSilentDays = 30;

    /// <summary>The limits the settings have when none are given.</summary>
    public static ReportLimits Default { get; } =
        new(DefaultLevelsPerHour, DefaultAllowance, TimeSpan.FromDays(DefaultLowerAfterSilentDays));

    /// <summary>
    /// What a report does to a stored player. <paramref name="storedScore"/> is null for a player not seen yet;
    /// <paramref name="storedUpdated"/> is when their last report was accepted (Unix seconds).
    /// </summary>
    /// <returns>The outcome and, unless it is <see cref="SubmitOutcome.Stale"/>, the score to store.</returns>
    public (SubmitOutcome Outcome, int Score) Decide(int? storedScore, long storedUpdated, bool first, int completed,
        long now)
    {
        long stored = storedScore ?? 0;
        long elapsed = storedScore is null ? 0 : Math.Max(0, now - storedUpdated);
        if (completed < stored)
        {
            bool silent = elapsed >= (long)LowerAfterSilence.TotalSeconds;
            return first && silent ? (SubmitOutcome.Stored, completed) : (SubmitOutcome.Stale, 0);
        }
        long ceiling = stored + Math.Max(0, Allowance) + (Math.Max(0, (long)LevelsPerHour) * elapsed / 3600);
        return completed <= ceiling ? (SubmitOutcome.Stored, completed) : (SubmitOutcome.Capped, (int)ceiling);
    }
}
