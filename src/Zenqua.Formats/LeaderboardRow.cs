namespace Zenqua.Formats;

/// <summary>One row of the leaderboard table: who, their completed-level count and their platform.</summary>
public readonly record struct LeaderboardRow(uint PlayerId, int Score, Platform Platform);
