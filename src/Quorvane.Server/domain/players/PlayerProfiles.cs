using Dapper;
using System.Data.Common;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Domain.Players;

/// <summary>A player's level, progress within it and waiting rewards, as a feature computes them from play.</summary>
public readonly record struct PlayerProgress(int Level, float Xp, int StatusesCount, int QuizzesCount);

/// <summary>Computes <see cref="PlayerProgress"/> (the rewards feature supplies one).</summary>
public interface IPlayerProgress
{
    PlayerProgress Compute(DbConnection connection, DbTransaction? transaction, int playerId);

    /// <summary><see cref="Compute"/> as a part of <paramref name="batch"/> (by default computed at once): the progress, once it has run.</summary>
    Func<PlayerProgress> Plan(QueryBatch batch, int playerId)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var progress = Compute(batch.Connection, batch.Transaction, playerId);
        return () => progress;
    }
}

/// <summary>Builds the player records of answers and pushes from the players table.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001",
    Justification = "The semaphore never hands out its wait handle, so it holds nothing to release.")]
public sealed class PlayerProfiles(Database database)
{
    /// <summary>When set, every record carries the computed level, xp and counts; a write also stores them.</summary>
    public IPlayerProgress? Progress { get; set; }

    private const string SelectPlayer = """
        SELECT id, nick_name AS nickName, level, xp, picture, chips, gems, vip_coin AS vipCoin,
               statuses_count AS statusesCount, quizzes_count AS quizzesCount, vip_status AS vipStatus
        FROM players WHERE id = @playerId
        """;

    public Task<Player?> GetPlayerAsync(int playerId) => database.ReadAsync(c => GetPlayer(c, playerId));

    /// <summary>
    /// The player record after a committed write, computed on a reader so the progress (the dearest
    /// part of a record) stays out of the serial writer. When the stored level, xp or counts lag
    /// behind, a short write of their own brings them up (friends and leader boards read them);
    /// nobody waits for it. At most a few are built at once, so under a flood of bets these reads
    /// leave cores to the writer and the sockets instead of slowing everything down together.
    /// </summary>
    public async Task<T?> GetCommittedPlayerAsync<T>(int playerId) where T : Player, new() =>
        await BuildCommittedAsync(playerId).ConfigureAwait(false) is { } row ? ToRecord<T>(row) : null;

    private async Task<PlayerRow?> BuildCommittedAsync(int playerId)
    {
        await _recordBuilds.WaitAsync().ConfigureAwait(false);
        (PlayerRow? Current, PlayerRow? Stale) built;
        try
        {
            // After a commit the caller is already off its connection's receive path: no hop for the read.
            built = await database.ReadHereAsync(c =>
            {
                if (c is not Microsoft.Data.Sqlite.SqliteConnection sqlite) return BuildInOneTrip(c, playerId);
                // One snapshot for the row and every counter behind its progress (a deferred SQLite
                // transaction never waits for the writer).
                using var snapshot = sqlite.BeginTransaction(deferred: true);
                var stored = ReadRow(c, snapshot, playerId);
                if (stored is null) return ((PlayerRow?)null, (PlayerRow?)null);
                var current = WithProgress(c, snapshot, stored);
                return (current, current != stored ? current : null);
            }).ConfigureAwait(false);
        }
        finally
        {
            _recordBuilds.Release();
        }
        if (built.Stale is null) return built.Current;
        if (database.Kind == StorageKind.Postgres) DeferProgress(built.Stale);
        else _ = StoreProgressAsync(built.Stale);
        return built.Current;
    }

    /// <summary>
    /// PostgreSQL: the row and every count behind its progress in one round trip, in one snapshot
    /// (a repeatable-read transaction sent with them).
    /// </summary>
    private (PlayerRow? Current, PlayerRow? Stale) BuildInOneTrip(DbConnection connection, int playerId)
    {
        var batch = new QueryBatch(connection, null);
        var stored = batch.Add(SelectPlayer, ["@playerId"], [playerId], ReadPlayerRow);
        var progress = Progress?.Plan(batch, playerId);
        batch.Run(snapshot: true);
        if (stored() is not { } row) return (null, null);
        if (progress is null) return (row, null);
        var p = progress();
        var current = row with { level = p.Level, xp = p.Xp, statusesCount = p.StatusesCount, quizzesCount = p.QuizzesCount };
        return (current, current != row ? current : null);
    }

    /// <summary>
    /// PostgreSQL: the player record as <paramref name="scope"/>'s write leaves it, read by <paramref name="batch"/>
    /// (sent with the write's own statements), once it has run. A stored copy of the progress that lags
    /// behind is brought up after the write commits (never from a write that rolls back).
    /// </summary>
    public Func<T?> PlanRecord<T>(WriteScope scope, QueryBatch batch, int playerId) where T : Player, new()
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(batch);
        var stored = batch.Add(SelectPlayer, ["@playerId"], [playerId], ReadPlayerRow);
        var progress = Progress?.Plan(batch, playerId);
        return () =>
        {
            if (stored() is not { } row) return null;
            if (progress is null) return ToRecord<T>(row);
            var p = progress();
            var current = row with { level = p.Level, xp = p.Xp, statusesCount = p.StatusesCount, quizzesCount = p.QuizzesCount };
            if (current != row)
                scope.AfterCommit(() =>
                {
                    DeferProgress(current);
                    return Task.CompletedTask;
                });
            return ToRecord<T>(current);
        };
    }

    // On PostgreSQL a build mostly waits for its round trips instead of using a core, so more run at once.
    private readonly SemaphoreSlim _recordBuilds = new(database.Kind == StorageKind.Postgres
        ? Math.Clamp(Environment.ProcessorCount * 4, 16, 64)
        : Math.Max(2, Environment.ProcessorCount - 2));

    // PostgreSQL: a write of its own on the player's row would wait for (or hold up) the player's next bet,
    // running beside it on another writer lane. The stored copy waits instead for that bet, which writes it
    // with its debit (TakeProgress); a player who stops betting gets it in a write of its own a moment later.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, PlayerRow> _pendingProgress = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, byte> _flushes = new();
    private static readonly TimeSpan ProgressFlushDelay = TimeSpan.FromSeconds(1);

    private void DeferProgress(PlayerRow row)
    {
        _pendingProgress[(int)row.id] = row;
        if (_flushes.TryAdd((int)row.id, 0)) _ = FlushProgressLaterAsync((int)row.id);
    }

    private async Task FlushProgressLaterAsync(int playerId)
    {
        await Task.Delay(ProgressFlushDelay).ConfigureAwait(false);
        _pendingProgress.TryRemove(playerId, out var row);
        _flushes.TryRemove(playerId, out _);
        // Deferred again between the two lines above: it gets a flush of its own.
        if (_pendingProgress.ContainsKey(playerId) && _flushes.TryAdd(playerId, 0)) _ = FlushProgressLaterAsync(playerId);
        if (row is not null) await StoreProgressAsync(row).ConfigureAwait(false);
    }

    /// <summary>
    /// PostgreSQL: the player's computed progress that their stored row still lacks, for a write on that row
    /// to store with its own change; null when there is none. <see cref="ReturnProgress"/> if that write fails.
    /// </summary>
    public PlayerProgress? TakeProgress(int playerId) =>
        _pendingProgress.TryRemove(playerId, out var row)
            ? new PlayerProgress((int)row.level, (float)row.xp, (int)row.statusesCount, (int)row.quizzesCount)
            : null;

    /// <summary>Gives back what <see cref="TakeProgress"/> took, for a write that did not commit (unless a newer one is waiting).</summary>
    public void ReturnProgress(int playerId, PlayerProgress progress)
    {
        // Only the progress columns of a row in waiting are ever stored.
        if (!_pendingProgress.ContainsKey(playerId))
            DeferProgress(new PlayerRow(playerId, "", progress.Level, progress.Xp, "", 0, 0, 0, progress.StatusesCount, progress.QuizzesCount, 0));
    }

    private async Task StoreProgressAsync(PlayerRow p)
    {
        // Nobody waits for this write: off this thread, so a write that would run here at once never
        // holds up the answer that is being built.
        await Task.Yield();
        try
        {
            await database.WriteAsync(scope =>
            {
                var update = scope.Prepared(UpdateProgress, "@level", "@xp", "@statusesCount", "@quizzesCount", "@playerId");
                update.Parameters[0].Value = p.level;
                update.Parameters[1].Value = p.xp;
                update.Parameters[2].Value = p.statusesCount;
                update.Parameters[3].Value = p.quizzesCount;
                update.Parameters[4].Value = p.id;
                return update.ExecuteNonQuery();
            }).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Only a copy for other players' views failed to land (or the service is stopping);
            // the next record built stores it again.
        }
    }

    /// <param name="transaction">The write's transaction when called inside one.</param>
    public Player? GetPlayer(DbConnection connection, int playerId, DbTransaction? transaction = null) =>
        GetPlayer<Player>(connection, playerId, transaction);

    /// <summary>The player record as <typeparamref name="T"/>, for answers that are a player plus their own fields.</summary>
    public T? GetPlayer<T>(DbConnection connection, int playerId, DbTransaction? transaction = null) where T : Player, new()
    {
        var row = Find(connection, playerId, transaction);
        return row is null ? null : ToRecord<T>(row);
    }

    private static T ToRecord<T>(PlayerRow row) where T : Player, new() =>
        new()
        {
            playerId = (int)row.id,
            chips = (int)row.chips,
            gems = (int)row.gems,
            vipCoin = (int)row.vipCoin,
            nickName = row.nickName,
            level = (int)row.level,
            xp = (float)row.xp,
            picture = row.picture,
            statusesCount = (int)row.statusesCount,
            quizzesCount = (int)row.quizzesCount,
            bonuses = [],
        };

    public Player? GetPlayer(WriteScope scope, int playerId) => GetPlayer(scope.Connection, playerId, scope.Transaction);

    public T? GetPlayer<T>(WriteScope scope, int playerId) where T : Player, new() =>
        GetPlayer<T>(scope.Connection, playerId, scope.Transaction);

    /// <summary>
    /// The login answer's player; <paramref name="token"/> is the fresh login token. The write reads
    /// only the stored row; the progress is computed after the commit, outside the writer, and filled
    /// into this record before the write's caller gets it (the stored copy stands if that read fails).
    /// </summary>
    internal User? GetUser(WriteScope scope, int playerId, string token, List<LogInData.Bonus> bonuses)
    {
        var row = ReadRow(scope.Connection, scope.Transaction, playerId);
        if (row is null) return null;
        var user = ToUser(row, token, bonuses);
        if (Progress is not null)
            scope.AfterCommit(async () =>
            {
                if (await BuildCommittedAsync(playerId).ConfigureAwait(false) is not { } current) return;
                user.level = (int)current.level;
                user.xp = (float)current.xp;
                user.statusesCount = (int)current.statusesCount;
                user.quizzesCount = (int)current.quizzesCount;
            });
        return user;
    }

    private static User ToUser(PlayerRow row, string token, List<LogInData.Bonus> bonuses) =>
        new()
        {
            playerId = (int)row.id,
            token = token,
            chips = (int)row.chips,
            gems = (int)row.gems,
            vipCoin = (int)row.vipCoin,
            nickName = row.nickName,
            level = (int)row.level,
            xp = (float)row.xp,
            picture = row.picture,
            statusesCount = (int)row.statusesCount,
            quizzesCount = (int)row.quizzesCount,
            vipStatus = (int)row.vipStatus,
            bonuses = bonuses,
        };

    private PlayerRow? Find(DbConnection connection, int playerId, DbTransaction? transaction)
    {
        var row = ReadRow(connection, transaction, playerId);
        if (row is null) return null;
        var updated = WithProgress(connection, transaction, row);
        if (transaction is not null && updated != row)
            connection.Execute(UpdateProgress, new { updated.level, updated.xp, updated.statusesCount, updated.quizzesCount, playerId },
                transaction);
        return updated;
    }

    private static PlayerRow? ReadRow(DbConnection connection, DbTransaction? transaction, int playerId) =>
        Sql.Query(connection, transaction, SelectPlayer, ["@playerId"], [playerId], ReadPlayerRow);

    private static PlayerRow? ReadPlayerRow(DbDataReader r) => r.Read()
        ? new PlayerRow(Sql.Long(r, 0), r.GetString(1), Sql.Long(r, 2), Sql.Double(r, 3), r.GetString(4), Sql.Long(r, 5), Sql.Long(r, 6),
            Sql.Long(r, 7), Sql.Long(r, 8), Sql.Long(r, 9), Sql.Long(r, 10))
        : null;

    private PlayerRow WithProgress(DbConnection connection, DbTransaction? transaction, PlayerRow row)
    {
        if (Progress is not { } progress) return row;
        var p = progress.Compute(connection, transaction, (int)row.id);
        return row with { level = p.Level, xp = p.Xp, statusesCount = p.StatusesCount, quizzesCount = p.QuizzesCount };
    }

    private const string UpdateProgress = """
        UPDATE players SET level = @level, xp = @xp, statuses_count = @statusesCount, quizzes_count = @quizzesCount
        WHERE id = @playerId
        """;

    private sealed record PlayerRow(long id, string nickName, long level, double xp, string picture, long chips, long gems,
        long vipCoin, long statusesCount, long quizzesCount, long vipStatus);
}
