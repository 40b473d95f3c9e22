using Dapper;
using System.Data.Common;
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
/// tickets, read from <see cref="BoardTotals"/>; a week starts Monday 00:00 UTC and holds the tickets settled in it. Ties: more points, then higher level, then more xp,
/// then the lower player id. At most <see cref="TournamentsOptions.MaxRows"/> rows.
/// </summary>
public sealed class LeaderBoards(Database database, TimeProvider time, TournamentsOptions options,
    Func<DbConnection, int, IReadOnlyList<int>>? friendsOf)
{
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
            BoardKind.WeekWinnings => Winnings(c, BoardTotals.WeekOf(now), null),
            BoardKind.AllTimeWinnings => Winnings(c, BoardTotals.AllTime, null),
            BoardKind.Level => Levels(c),
            _ => Winnings(c, BoardTotals.WeekOf(now), [askerId, .. friendsOf!(c, askerId)]),
        });
    }

    private List<BoardRow> Winnings(DbConnection c, string period, IReadOnlyList<int>? among)
    {
        // The cut keeps the sort to the rows that can make the table: those at or above the last place's net.
        const string Columns = """
            SELECT p.id AS Id, p.nick_name AS NickName, p.picture AS Picture, p.level AS Level, p.xp AS Xp, p.vip_status AS VipStatus,
                   t.net AS Points
            FROM board_totals t JOIN players p ON p.id = t.player_id
            """;
        var rows = among is null
            ? c.Query<Row>(Columns + "\n" + """
                WHERE t.period = @period AND t.net >= COALESCE(
                    (SELECT net FROM board_totals WHERE period = @period ORDER BY net DESC LIMIT 1 OFFSET @last), -9223372036854775808)
                ORDER BY t.net DESC, p.level DESC, p.xp DESC, p.id
                LIMIT @limit
                """, new { period, last = options.MaxRows - 1, limit = options.MaxRows })
            : c.Query<Row>(Columns + "\n" + """
                WHERE t.period = @period AND t.player_id IN @among
                ORDER BY t.net DESC, p.level DESC, p.xp DESC, p.id
                LIMIT @limit
                """, new { period, among = Sql.List(among), limit = options.MaxRows });
        return rows.Select(ToRow).ToList();
    }

    private List<BoardRow> Levels(DbConnection c) =>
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
