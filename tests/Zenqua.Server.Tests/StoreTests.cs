/*
 * Sets out the rules a statistics store keeps for replays, stale counts, capped scores, ranking
 * and pruning, and runs them on two databases. Before each test InitializeAsync has the subclass
 * create a store on an empty database and then migrates it. When CreateAsync returns false there
 * is no store, so a test must call SkipWithoutStore before it touches Store. Submit gives each
 * report an arrival time in minutes after T0, which makes every time-based limit exact. Results
 * are read back through ReadLeaderboardAsync.
 */
using System.Data.Common;
using Zenqua.Formats;
using Zenqua.Server.Storage;
using static Zenqua.Server.Tests.StatsReportTests;

namespace Zenqua.Server.Tests;

/// <summary>What both stores must do alike; run once on SQLite and once on PostgreSQL.</summary>
public abstract class StoreTests : IAsyncLifetime
{
    /// <summary>
    /// A fixed start instead of the real clock, so that elapsed times, and the caps computed from
    /// them, come out the same on every run.
    /// </summary>
    static readonly DateTimeOffset T0 = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Set by CreateAsync, and still null when that returns false.
    /// </summary>
    protected IStatsStore Store { get; set; } = null!;

    /// <summary>Makes <see cref="Store"/> on an empty database; false to skip the test.</summary>
    protected abstract Task<bool> CreateAsync();

    public abstract Task DisposeAsync();

    /// <summary>
    /// The runner makes a new instance and calls this for each test, so no test sees another's
    /// players. The tables must exist before the first Submit.
    /// </summary>
    public async Task InitializeAsync()
    {
        if (await CreateAsync())
        {
            await Store.MigrateAsync(CancellationToken.None);
        }
    }

    /// <summary>Another store on the same database, with other limits.</summary>
    protected abstract IStatsStore CreateStore(ReportLimits limits);

    /// <summary>Runs <paramref name="sql"/> on the store's database, beside the store.</summary>
    protected abstract Task ExecuteRawAsync(string sql);

    /// <summary>Skips the test, with the reason, when its database is not there.</summary>
    protected virtual void SkipWithoutStore()
    {
    }

    Task<SubmitOutcome> Submit(StatsReport report, Platform platform = Platform.Linux, int minutes = 0) =>
        Store.SubmitAsync(report, platform, T0.AddMinutes(minutes), CancellationToken.None);

    [SkippableFact]
    public async Task Migrating_again_changes_nothing_and_keeps_the_players()
    {
        SkipWithoutStore();
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(1, 10)));
        // A player is already stored, so a second run that created the tables afresh would lose
        // them and fail the count below.
        await Store.MigrateAsync(CancellationToken.None);
        LeaderboardData data = await Store.ReadLeaderboardAsync(CancellationToken.None);
        Assert.Equal(1, data.Players);
    }

    [SkippableFact]
    public async Task A_player_is_added_then_updated_by_later_reports()
    {
        SkipWithoutStore();
        // The largest id needs all 32 bits and would not fit a signed 32-bit column.
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(uint.MaxValue, 10, first: true, nonce: 1, achievements: [0, 199])));
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(uint.MaxValue, 25, nonce: 2, achievements: [0, 5]), Platform.Windows, 60));
        // The count is still 25: an equal count is not stale, and its new achievement is taken.
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(uint.MaxValue, 25, nonce: 3, achievements: [0, 5, 6]), Platform.Windows, 120));

        LeaderboardData data = await Store.ReadLeaderboardAsync(CancellationToken.None);
        Assert.Equal(1, data.Players);
        Assert.Equal([new LeaderboardRow(uint.MaxValue, 25, Platform.Windows)], data.Top);
        int[] completed = Enumerable.Range(0, 200).Where(k => data.AchievementCounts[k] > 0).ToArray();
        // Achievement 199 was only in the first report, so each stored report replaces the earlier
        // set instead of adding to it.
        Assert.Equal([0, 5, 6], completed);
        Assert.All(completed, k => Assert.Equal(1, data.AchievementCounts[k]));
    }

    [SkippableFact]
    public async Task The_same_report_twice_is_a_replay_and_changes_nothing()
    {
        SkipWithoutStore();
        StatsReport report = Report(5, 40, nonce: 777);
        Assert.Equal(SubmitOutcome.Stored, await Submit(report));
        // A replay is known by player and nonce; another platform and a later arrival do not make
        // it new.
        Assert.Equal(SubmitOutcome.Replayed, await Submit(report, Platform.Android, 90));
        // Same nonce, other content: still the nonce of a report already taken.
        Assert.Equal(SubmitOutcome.Replayed, await Submit(Report(5, 90, nonce: 777)));
        // The same nonce from another player is a report of its own.
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(6, 1, nonce: 777)));

        LeaderboardData data = await Store.ReadLeaderboardAsync(CancellationToken.None);
        // The score stays 40 and the platform Linux, so neither refused report changed the row.
        Assert.Equal(new LeaderboardRow(5, 40, Platform.Linux), data.Top[0]);
    }

    [SkippableFact]
    public async Task A_lower_count_is_stale_unless_a_new_save_record_starts_after_a_silence()
    {
        SkipWithoutStore();
        const int Day = 24 * 60;
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(9, 100, nonce: 1)));
        Assert.Equal(SubmitOutcome.Stale, await Submit(Report(9, 99, nonce: 2), minutes: 5));
        // A forged "first report" for a player who reported lately cannot take them off the board.
        Assert.Equal(SubmitOutcome.Stale, await Submit(Report(9, 0, first: true, nonce: 3), minutes: 29 * Day));
        Assert.Equal(100, (await Store.ReadLeaderboardAsync(CancellationToken.None)).Top[0].Score);

        // Exactly 30 days after the last stored report is enough. The refused one on day 29 did
        // not restart the silence, and its nonce 3 is still free to use.
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(9, 3, first: true, nonce: 3), minutes: 30 * Day));
        Assert.Equal(3, (await Store.ReadLeaderboardAsync(CancellationToken.None)).Top[0].Score);
        // The stale report left no nonce behind, so now that it is no longer stale it is taken.
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(9, 99, nonce: 2), minutes: 30 * Day + 60));
    }

    [SkippableFact]
    public async Task A_score_rises_only_as_fast_as_play_allows_and_reports_arriving_together_see_each_other()
    {
        SkipWithoutStore();
        // A new player starts with at most the allowance (2400), then gains at most 2400 an hour on top.
        Assert.Equal(SubmitOutcome.Capped, await Submit(Report(4, StatsReport.MaxCompleted, first: true, nonce: 1)));
        // The capped report was stored as 2400, so the same count is now neither too high nor
        // stale.
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(4, 2400, nonce: 2)));
        // Half an hour after the last report the limit is 2400 stored + 2400 allowance + 1200 for
        // the time, so 6000 is kept of the million.
        Assert.Equal(SubmitOutcome.Capped, await Submit(Report(4, 1_000_000, nonce: 3), minutes: 30));
        Assert.Equal(2400 + 2400 + 1200, (await Store.ReadLeaderboardAsync(CancellationToken.None)).Top[0].Score);

        // One group: the second report of player 5 is measured against the first, the replay is caught inside
        // the group, and the lower one after them is stale.
        SubmitOutcome[] outcomes = await Task.WhenAll(
            Submit(Report(5, 2000, first: true, nonce: 10)),
            Submit(Report(5, 9000, nonce: 11)),
            Submit(Report(5, 2000, first: true, nonce: 10)),
            Submit(Report(5, 100, nonce: 12)));
        // With no time passed, 9000 is cut to 2000 + 2400 = 4400, and 100 is below that. The
        // expected list relies on the store handling the reports in the order of the calls.
        Assert.Equal([SubmitOutcome.Stored, SubmitOutcome.Capped, SubmitOutcome.Replayed, SubmitOutcome.Stale], outcomes);
        LeaderboardData data = await Store.ReadLeaderboardAsync(CancellationToken.None);
        Assert.Equal(new LeaderboardRow(4, 6000, Platform.Linux), data.Top[0]);
        Assert.Equal(new LeaderboardRow(5, 4400, Platform.Linux), data.Top[1]);
    }

    [SkippableFact]
    public async Task Limits_other_than_the_defaults_are_applied_as_set()
    {
        SkipWithoutStore();
        // Allowance and hourly rise differ, so that one taken for the other shows; 700 an hour over 11 minutes
        // is 128.3, rounded down.
        var limits = new ReportLimits(LevelsPerHour: 700, Allowance: 100, LowerAfterSilence: TimeSpan.FromDays(2));
        // Works on the database that Store has already migrated. The test made this store, so it
        // also disposes of it, even when an assertion fails.
        IStatsStore store = CreateStore(limits);
        try
        {
            (int Completed, bool First, int Minutes, SubmitOutcome Expected)[] reports =
            [
                (500, true, 0, SubmitOutcome.Capped),            // a new player starts at the allowance: 100
                (150, false, 30, SubmitOutcome.Stored),          // up to 100 + 100 + 350
                (149, false, 31, SubmitOutcome.Stale),
                (10, true, 24 * 60, SubmitOutcome.Stale),        // silent under two days
                (10, true, 3 * 24 * 60, SubmitOutcome.Stored),   // silent over two days: a new save record
                (1000, false, 3 * 24 * 60 + 11, SubmitOutcome.Capped), // 10 + 100 + 128 = 238
                (238, false, 3 * 24 * 60 + 11, SubmitOutcome.Stored),
            ];
            for (int i = 0; i < reports.Length; i++)
            {
                (int completed, bool first, int minutes, SubmitOutcome expected) = reports[i];
                // Each report gets its own nonce, so no outcome here can be a replay. Silence runs
                // from the last stored report at minute 30: 23.5 hours is too short for a lower
                // count, 71.5 hours is long enough.
                Assert.Equal(expected, await store.SubmitAsync(Report(77, completed, first, nonce: (uint)i + 1),
                    Platform.Linux, T0.AddMinutes(minutes), CancellationToken.None));
            }
            // This also pins the rounding: had the cap been rounded up to 239, the last report of
            // 238 would have been stale.
            Assert.Equal(new LeaderboardRow(77, 238, Platform.Linux),
                (await store.ReadLeaderboardAsync(CancellationToken.None)).Top[0]);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [SkippableFact]
    public async Task After_a_failed_group_the_writer_starts_over_on_a_sound_connection()
    {
        SkipWithoutStore();
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(1, 10, nonce: 1)));
        // Taking the table away from outside makes the next write fail inside the database, while
        // the store itself stays in use.
        await ExecuteRawAsync("ALTER TABLE players RENAME TO players_away");
        // Each database library throws its own subclass of DbException, so any of them is
        // accepted.
        await Assert.ThrowsAnyAsync<DbException>(() => Submit(Report(2, 10, nonce: 2)));
        await ExecuteRawAsync("ALTER TABLE players_away RENAME TO players");
        // The failed group stored nothing, not even its nonce, and the next one goes through.
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(2, 10, nonce: 2)));
        Assert.Equal(SubmitOutcome.Stored, await Submit(Report(3, 10, nonce: 3)));
        Assert.Equal(3, (await Store.ReadLeaderboardAsync(CancellationToken.None)).Players);
    }

    [SkippableFact]
    public async Task The_table_is_the_best_257_by_score_then_id()
    {
        SkipWithoutStore();
        for (uint id = 1; id <= 300; id++)
        {
            // Scores repeat every 100 ids, which gives plenty of ties: 99, 199 and 299 all score
            // 99, and the lowest id comes first.
            Assert.Equal(SubmitOutcome.Stored, await Submit(Report(id, (int)(id % 100), nonce: id, achievements: [(int)(id % 200)])));
        }
        LeaderboardData data = await Store.ReadLeaderboardAsync(CancellationToken.None);
        Assert.Equal(300, data.Players);
        Assert.Equal(SqlStatsStore.TopRows, data.Top.Count);
        Assert.Equal(new LeaderboardRow(99, 99, Platform.Linux), data.Top[0]);
        Assert.Equal(new LeaderboardRow(199, 99, Platform.Linux), data.Top[1]);
        for (int i = 1; i < data.Top.Count; i++)
        {
            // The comparison is strict, so a player listed twice would fail it as well.
            Assert.True(data.Top[i - 1].Score > data.Top[i].Score ||
                (data.Top[i - 1].Score == data.Top[i].Score && data.Top[i - 1].PlayerId < data.Top[i].PlayerId));
        }
        // Player id has achievement id mod 200: ids 1…100 and 201…300 share achievements 1…100.
        Assert.Equal(Enumerable.Range(0, 200).Select(k => k is >= 1 and <= 100 ? 2L : 1L), data.AchievementCounts);
    }

    [SkippableFact]
    public async Task Pruning_forgets_old_nonces_only()
    {
        SkipWithoutStore();
        StatsReport old = Report(3, 10, nonce: 1);
        StatsReport recent = Report(3, 10, nonce: 2);
        Assert.Equal(SubmitOutcome.Stored, await Submit(old));
        Assert.Equal(SubmitOutcome.Stored, await Submit(recent, minutes: 60 * 24 * 40));
        // The cutoff lies between the two arrivals on day 0 and day 40, so just one nonce is
        // removed.
        Assert.Equal(1, await Store.PruneSeenReportsAsync(T0.AddDays(30), CancellationToken.None));
        // With its nonce forgotten the old report is taken again. Its count of 10 equals the
        // stored one, so it is not stale either.
        Assert.Equal(SubmitOutcome.Stored, await Submit(old, minutes: 60 * 24 * 41));
        Assert.Equal(SubmitOutcome.Replayed, await Submit(recent, minutes: 60 * 24 * 41));
    }

    [SkippableFact]
    public async Task Concurrent_reports_of_many_players_are_all_kept_and_a_doubled_one_counts_once()
    {
        SkipWithoutStore();
        // Player 43 also uses nonce 42, which must not clash, since nonces count per player.
        StatsReport doubled = Report(1000, 5, nonce: 42);
        var submissions = Enumerable.Range(0, 200)
            .Select(i => Submit(Report((uint)(i + 1), i, nonce: (uint)i, achievements: [i])))
            .Concat([Submit(doubled), Submit(doubled)])
            .ToArray();
        SubmitOutcome[] outcomes = await Task.WhenAll(submissions);
        Assert.All(outcomes[..200], o => Assert.Equal(SubmitOutcome.Stored, o));
        // Either copy may be the one that is stored, so the two outcomes are sorted before they
        // are compared.
        Assert.Equal([SubmitOutcome.Stored, SubmitOutcome.Replayed], outcomes[200..].Order());
        LeaderboardData data = await Store.ReadLeaderboardAsync(CancellationToken.None);
        Assert.Equal(201, data.Players);
        // Each of the 200 players reports one achievement of their own, so a lost or doubled
        // report would show as a count other than 1.
        Assert.All(data.AchievementCounts, c => Assert.Equal(1, c));
    }
}

public sealed class SqliteStoreTests : StoreTests
{
    readonly TempFolder folder = new();

    /// <summary>
    /// Nothing here creates the "nested" directory, and SQLite does not create directories, so the
    /// store has to make it.
    /// </summary>
    string File => Path.Combine(folder.Path, "nested", "store.db");

    protected override Task<bool> CreateAsync()
    {
        Store = new SqliteStatsStore(File);
        return Task.FromResult(true);
    }

    protected override IStatsStore CreateStore(ReportLimits limits) => new SqliteStatsStore(File, limits);

    protected override async Task ExecuteRawAsync(string sql)
    {
        // Without pooling the file is really closed on dispose; a pooled connection would keep it
        // open and could block deleting the folder.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=False");
        await connection.OpenAsync();
        await using var command = new Microsoft.Data.Sqlite.SqliteCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public override Task DisposeAsync()
    {
        folder.Dispose();
        return Task.CompletedTask;
    }
}

public sealed class PostgresStoreTests : StoreTests
{
    /// <summary>
    /// Cleans up the schema made for this test; null when no schema was made.
    /// </summary>
    IAsyncDisposable? drop;

    /// <summary>
    /// Without a configured server this returns false and leaves Store null; InitializeAsync then
    /// skips the migration and the test skips itself.
    /// </summary>
    protected override async Task<bool> CreateAsync()
    {
        if (TestStores.PostgresConnectionString is null)
        {
            return false;
        }
        (connectionString, drop) = await TestStores.NewPostgresSchemaAsync();
        Store = new PostgresStatsStore(connectionString);
        return true;
    }

    /// <summary>
    /// Kept so that CreateStore and ExecuteRawAsync reach the same schema as Store.
    /// </summary>
    string connectionString = "";

    protected override IStatsStore CreateStore(ReportLimits limits) => new PostgresStatsStore(connectionString, limits);

    protected override async Task ExecuteRawAsync(string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    protected override void SkipWithoutStore() => TestStores.SkipWithoutPostgres();

    /// <summary>
    /// Also runs after a skipped test, when both Store and drop are null. The store goes first, so
    /// that it no longer uses the schema when that is cleaned up.
    /// </summary>
    public override async Task DisposeAsync()
    {
        (Store as IDisposable)?.Dispose();
        if (drop is not null)
        {
            await drop.DisposeAsync();
        }
    }
}
