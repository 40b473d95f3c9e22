/*
 * Keeps each friend request as a directed row and derives friendship from the pair, so no status
 * is stored. For a given player, the queries reduce the rows to a sent and a received flag, which
 * FriendService turns into a FriendStatus. Writes take a WriteScope and run in its transaction;
 * lookups used inside a write take that transaction as a parameter, so check and change belong
 * together.
 */
using Dapper;
using System.Data.Common;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Social;

/// <summary>Friend requests as rows (from, to); two rows facing each other make a friendship.</summary>
public static class FriendStore
{
    public static readonly Migration PlayerIds = Migration.Embedded("social-001-player-ids");

    public static readonly Migration Schema = Migration.Embedded("social-002-friend-requests");

    /// <summary>
    /// Dapper fills this through the constructor, so names and order must match PlayerColumns.
    /// </summary>
    internal sealed record PlayerRow(long id, string nickName, string picture, long level, double xp, long vipStatus);

    /// <summary>
    /// Expects players under the alias p. A new column also has to go into PlayerRow, RelationRow,
    /// the GROUP BY in Relations and the copy at its end.
    /// </summary>
    private const string PlayerColumns = "p.id, p.nick_name AS nickName, p.picture, p.level, p.xp, p.vip_status AS vipStatus";

    internal static PlayerRow? FindPlayer(DbConnection c, int id, DbTransaction? tx = null) =>
        c.QuerySingleOrDefault<PlayerRow>($"SELECT {PlayerColumns} FROM players p WHERE p.id = @id", new { id }, tx);

    internal static (bool Sent, bool Received) Relation(DbConnection c, int asker, int other, DbTransaction? tx = null)
    {
        var rows = c.Query<(long From, long To)>(
            "SELECT from_id, to_id FROM friend_requests WHERE (from_id = @asker AND to_id = @other) OR (from_id = @other AND to_id = @asker)",
            new { asker, other }, tx).ToList();
        // With only the row (10000, 10001), asker 10000 gets (true, false) and asker 10001 gets
        // (false, true).
        return (rows.Any(r => r.From == asker), rows.Any(r => r.From == other));
    }

    /// <summary>
    /// Counts sent rows, answered or not; received ones don't count. At a limit of 500,
    /// RequestAsync lets the 500th through (count 499) and refuses the next.
    /// </summary>
    internal static int OpenCount(DbConnection c, int playerId, DbTransaction? tx = null) =>
        c.ExecuteScalar<int>("SELECT COUNT(*) FROM friend_requests WHERE from_id = @playerId", new { playerId }, tx);

    /// <summary>Everyone the player has a request with, either way, with both directions flagged.</summary>
    internal static List<(PlayerRow Player, bool Sent, bool Received)> Relations(DbConnection c, int playerId, int limit)
    {
        // The join picks the other side of each row, and grouping folds two facing rows into one
        // person with both flags at 1. The limit therefore counts people, not rows. The earlier of
        // the two times sets the order, with the id breaking ties.
        var rows = c.Query<RelationRow>($"""
            SELECT {PlayerColumns},
                   MAX(CASE WHEN r.from_id = @playerId THEN 1 ELSE 0 END) AS sent, MAX(CASE WHEN r.to_id = @playerId THEN 1 ELSE 0 END) AS received,
                   MIN(r.created_at) AS since
            FROM friend_requests r
            JOIN players p ON p.id = CASE WHEN r.from_id = @playerId THEN r.to_id ELSE r.from_id END
            WHERE r.from_id = @playerId OR r.to_id = @playerId
            GROUP BY p.id, p.nick_name, p.picture, p.level, p.xp, p.vip_status
            ORDER BY since, p.id
            LIMIT @limit
            """, new { playerId, limit });
        return rows.Select(r => (new PlayerRow(r.id, r.nickName, r.picture, r.level, r.xp, r.vipStatus), r.sent != 0, r.received != 0)).ToList();
    }

    /// <summary>The ids of the player's friends (both sides asked).</summary>
    public static List<int> FriendIds(DbConnection c, int playerId) =>
        c.Query<int>("""
            SELECT a.to_id FROM friend_requests a
            JOIN friend_requests b ON b.from_id = a.to_id AND b.to_id = a.from_id
            WHERE a.from_id = @playerId
            """, new { playerId }).ToList();

    /// <summary>
    /// A row that conflicts with a stored one is skipped, which keeps the first created_at and so
    /// the place in the list.
    /// </summary>
    internal static void Insert(WriteScope scope, int from, int to, string at) =>
        scope.Connection.Execute("INSERT INTO friend_requests (from_id, to_id, created_at) VALUES (@from, @to, @at) ON CONFLICT DO NOTHING",
            new { from, to, at }, scope.Transaction);

    /// <summary>
    /// Returns the number of rows deleted; RemoveAsync ignores it, so zero is no failure.
    /// </summary>
    internal static int DeleteBothWays(WriteScope scope, int a, int b) =>
        scope.Connection.Execute(
            "DELETE FROM friend_requests WHERE (from_id = @a AND to_id = @b) OR (from_id = @b AND to_id = @a)",
            new { a, b }, scope.Transaction);

    /// <summary>
    /// Filled by property name, so the names must match the aliases in Relations; since is there
    /// only for the sort.
    /// </summary>
    private sealed class RelationRow
    {
        public long id { get; set; }
        public string nickName { get; set; } = "";
        public string picture { get; set; } = "";
        public long level { get; set; }
        public double xp { get; set; }
        public long vipStatus { get; set; }
        public long sent { get; set; }
        public long received { get; set; }
        public string since { get; set; } = "";
    }
}
