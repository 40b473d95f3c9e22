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
}

/// <summary>Builds the player records of answers and pushes from the players table.</summary>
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

    /// <param name="transaction">The write's transaction when called inside one.</param>
    public Player? GetPlayer(DbConnection connection, int playerId, DbTransaction? transaction = null) =>
        GetPlayer<Player>(connection, playerId, transaction);

    /// <summary>The player record as <typeparamref name="T"/>, for answers that are a player plus their own fields.</summary>
    public T? GetPlayer<T>(DbConnection connection, int playerId, DbTransaction? transaction = null) where T : Player, new()
    {
        var row = Find(connection, playerId, transaction);
        return row is null ? null : new T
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
    }

    public Player? GetPlayer(WriteScope scope, int playerId) => GetPlayer(scope.Connection, playerId, scope.Transaction);

    public T? GetPlayer<T>(WriteScope scope, int playerId) where T : Player, new() =>
        GetPlayer<T>(scope.Connection, playerId, scope.Transaction);

    /// <summary>The login answer's player; <paramref name="token"/> is the fresh login token.</summary>
    internal User? GetUser(WriteScope scope, int playerId, string token, List<LogInData.Bonus> bonuses)
    {
        var row = Find(scope.Connection, playerId, scope.Transaction);
        return row is null ? null : new User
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
    }

    private PlayerRow? Find(DbConnection connection, int playerId, DbTransaction? transaction)
    {
        var row = connection.QuerySingleOrDefault<PlayerRow>(SelectPlayer, new { playerId }, transaction);
        if (row is null || Progress is not { } progress) return row;
        var p = progress.Compute(connection, transaction, playerId);
        var updated = row with { level = p.Level, xp = p.Xp, statusesCount = p.StatusesCount, quizzesCount = p.QuizzesCount };
        if (transaction is not null && updated != row)
            connection.Execute("""
                UPDATE players SET level = @level, xp = @xp, statuses_count = @statusesCount, quizzes_count = @quizzesCount
                WHERE id = @playerId
                """, new { level = p.Level, xp = (double)p.Xp, statusesCount = p.StatusesCount, quizzesCount = p.QuizzesCount, playerId },
                transaction);
        return updated;
    }

    private sealed record PlayerRow(long id, string nickName, long level, double xp, string picture, long chips, long gems,
        long vipCoin, long statusesCount, long quizzesCount, long vipStatus);
}
