using Dapper;
using Microsoft.Data.Sqlite;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Tournaments;

/// <summary>What a board ranks by.</summary>
public enum BoardKind
{
    WeekWinnings = 1,
    AllTimeWinnings = 2,
    Level = 3,
    FriendsWeekWinnings = 4,
}

public sealed record BoardDefinition(int Id, string Name, BoardKind Kind, int GroupType);

/// <summary>One ranked row.</summary>
public sealed record BoardRow(int Id, string NickName, string? Picture, int Level, float Xp, int VipStatus, int Points);

/// <summary>
/// Leaderboards from stored results. Winnings are net chips (paid back minus staked) of settled
/// tickets; a week starts Monday 00:00 UTC. Ties: more points, then higher level, then more xp,
/// then the lower player id. At most <see cref="TournamentsOptions.MaxRows"/> rows.
/// </summary>
public sealed class LeaderBoards(Database database, TimeProvider time, TournamentsOptions options,
    Func<SqliteConnection, int, IReadOnlyList<int>>? friendsOf)
{
    private static readonly int[] Settled = [(int)BetStatus.Caneled, (int)BetStatus.Won, (int)BetStatus.Lost];

    public IReadOnlyList<BoardDefinition> Boards { get; } =
    [
        new(1, "This Week", BoardKind.WeekWinnings, 0),
        new(2, "All Time", BoardKind.AllTimeWinnings, 0),
        new(3, "Top Levels", BoardKind.Level, 0),
        .. friendsOf is null ? Array.Empty<BoardDefinition>() : [new BoardDefinition(4, "Friends", BoardKind.FriendsWeekWinnings, 1)],
    ];

    public static DateTime WeekStart(DateTime now)
    {
        int sinceMonday = ((int)now.DayOfWeek + 6) % 7;
        return DateTime.SpecifyKind(now.Date.AddDays(-sinceMonday), DateTimeKind.Utc);
    }

    /// <summary>The board's rows in rank order; null for an unknown board.</summary>
    public Task<List<BoardRow>?> RowsAsync(int boardId, int askerId)
    {
        var board = Boards.FirstOrDefault(b => b.Id == boardId);
        if (board is null) return Task.FromResult<List<BoardRow>?>(null);
        var now = time.GetUtcNow().UtcDateTime;
        return database.ReadAsync<List<BoardRow>?>(c => board.Kind switch
        {
            BoardKind.WeekWinnings => Winnings(c, WeekStart(now), null),
            BoardKind.AllTimeWinnings => Winnings(c, null, null),
            BoardKind.Level => Levels(c),
            _ => Winnings(c, WeekStart(now), [askerId, .. friendsOf!(c, askerId)]),
        });
    }

    private List<BoardRow> Winnings(SqliteConnection c, DateTime? since, IReadOnlyList<int>? among)
    {
        string sinceFilter = since is null ? "" : "AND b.settled_at >= @since";
        string amongFilter = among is null ? "" : "AND b.player_id IN @among";
        // The filters are fixed texts chosen above; every value goes in as a parameter.
        return c.Query<Row>($"""
            SELECT p.id AS Id, p.nick_name AS NickName, p.picture AS Picture, p.level AS Level, p.xp AS Xp, p.vip_status AS VipStatus,
                   w.net AS Points
            FROM (SELECT b.player_id, SUM(COALESCE(b.payout, 0) - b.stake) AS net
                  FROM sportsbook_bets b
                  WHERE b.settled_at IS NOT NULL AND b.status IN @settled {sinceFilter} {amongFilter}
                  GROUP BY b.player_id) w
            JOIN players p ON p.id = w.player_id
            ORDER BY w.net DESC, p.level DESC, p.xp DESC, p.id
            LIMIT @limit
            """, new { settled = Settled, since = since is { } s ? TournamentStore.Iso(s) : null, among = among?.ToArray(), limit = options.MaxRows })
            .Select(ToRow).ToList();
    }

    private List<BoardRow> Levels(SqliteConnection c) =>
        c.Query<Row>("""
            SELECT id AS Id, nick_name AS NickName, picture AS Picture, level AS Level, xp AS Xp, vip_status AS VipStatus, level AS Points
            FROM players ORDER BY level DESC, xp DESC, id LIMIT @limit
            """, new { limit = options.MaxRows }).Select(ToRow).ToList();

    private static BoardRow ToRow(Row r) => new((int)r.Id, r.NickName, string.IsNullOrEmpty(r.Picture) ? null : r.Picture, (int)r.Level,
        (float)r.Xp, (int)r.VipStatus, (int)Math.Clamp(r.Points, int.MinValue, int.MaxValue));

    private sealed class Row
    {
        public long Id { get; set; }
        public string NickName { get; set; } = "";
        public string? Picture { get; set; }
        public long Level { get; set; }
        public double Xp { get; set; }
        public long VipStatus { get; set; }
        public long Points { get; set; }
    }
}
