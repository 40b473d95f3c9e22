using System.Globalization;
using Dapper;
using System.Data.Common;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Rows of stored bets and legs (SQLite, parameterised SQL only).</summary>
public static class BetStore
{
    public const int PageSize = 20;

    public static readonly Migration Schema = Migration.Embedded("sportsbook-001-bets");

    public static long Insert(WriteScope scope, int playerId, int betType, int stake, double totalPrice, IReadOnlyList<BetLeg> legs, DateTime at)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(legs);
        var sqlite = scope.Connection as Microsoft.Data.Sqlite.SqliteConnection;
        var ticket = scope.Prepared(sqlite is null ? InsertTicketReturningId : InsertTicket, "@playerId", "@betType", "@stake", "@totalPrice", "@status", "@at");
        ticket.Parameters[0].Value = playerId;
        ticket.Parameters[1].Value = betType;
        ticket.Parameters[2].Value = stake;
        ticket.Parameters[3].Value = totalPrice;
        ticket.Parameters[4].Value = (int)BetStatus.Pending;
        ticket.Parameters[5].Value = Iso(at);
        long id;
        if (sqlite is null)
        {
            id = Convert.ToInt64(ticket.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            // RETURNING would build a temporary table for every ticket; the connection's last row id is free.
            ticket.ExecuteNonQuery();
            id = SQLitePCL.raw.sqlite3_last_insert_rowid(sqlite.Handle);
        }
        var leg = scope.Prepared(InsertLeg, "@id", "@no", "@matchId", "@selectionId", "@price", "@status", "@sportId", "@kickoff",
            "@comp", "@market", "@sel", "@homeId", "@homeName", "@awayId", "@awayName");
        var p = leg.Parameters;
        for (int i = 0; i < legs.Count; i++)
        {
            var l = legs[i];
            p[0].Value = id;
            p[1].Value = i + 1;
            p[2].Value = l.MatchId;
            p[3].Value = l.SelectionId;
            p[4].Value = (double)(decimal)l.Price;
            p[5].Value = (int)BetStatus.Pending;
            p[6].Value = l.SportId;
            p[7].Value = Iso(l.Kickoff);
            p[8].Value = l.CompetitionName;
            p[9].Value = l.MarketName;
            p[10].Value = l.SelectionName;
            p[11].Value = l.Home.Id;
            p[12].Value = l.Home.Name;
            p[13].Value = l.Away.Id;
            p[14].Value = l.Away.Name;
            leg.ExecuteNonQuery();
        }
        return id;
    }

    private const string InsertTicket = """
        INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, placed_at)
        VALUES (@playerId, @betType, @stake, @totalPrice, @status, @at)
        """;

    private const string InsertTicketReturningId = InsertTicket + " RETURNING id";

    private const string InsertLeg = """
        INSERT INTO sportsbook_bet_legs (bet_id, leg_no, match_id, selection_id, price, status, sport_id, kickoff,
            comp_name, market_name, sel_name, home_id, home_name, away_id, away_name)
        VALUES (@id, @no, @matchId, @selectionId, @price, @status, @sportId, @kickoff,
            @comp, @market, @sel, @homeId, @homeName, @awayId, @awayName)
        """;

    public static int MaxMatchId(DbConnection c) => c.ExecuteScalar<int?>("SELECT MAX(match_id) FROM sportsbook_bet_legs") ?? 0;

    /// <summary>One page of a player's tickets, newest first, counted from the newest.</summary>
    public static List<HistoryResponseData> Page(DbConnection c, int playerId, int page) =>
        ToHistory(c, c.Query<BetRow>("""
            SELECT id, bet_type AS BetType, stake AS Stake, total_price AS TotalPrice, status AS Status, payout AS Payout, placed_at AS PlacedAt
            FROM sportsbook_bets WHERE player_id = @playerId ORDER BY id DESC LIMIT @take OFFSET @skip
            """, new { playerId, take = PageSize, skip = (long)page * PageSize }).ToList());

    /// <summary>The page of a player's tickets older than <paramref name="beforeId"/>, newest first: a
    /// seek on the player index, so a deep page costs what the first one does.</summary>
    public static List<HistoryResponseData> PageBefore(DbConnection c, int playerId, long beforeId) =>
        ToHistory(c, c.Query<BetRow>("""
            SELECT id, bet_type AS BetType, stake AS Stake, total_price AS TotalPrice, status AS Status, payout AS Payout, placed_at AS PlacedAt
            FROM sportsbook_bets WHERE player_id = @playerId AND id < @beforeId ORDER BY id DESC LIMIT @take
            """, new { playerId, beforeId, take = PageSize }).ToList());

    private static List<HistoryResponseData> ToHistory(DbConnection c, List<BetRow> bets)
    {
        var result = new List<HistoryResponseData>(bets.Count);
        if (bets.Count == 0) return result;
        var legs = c.Query<LegRow>("""
            SELECT bet_id AS BetId, leg_no AS LegNo, match_id AS MatchId, selection_id AS SelectionId, price AS Price, status AS Status,
                sport_id AS SportId, kickoff AS Kickoff, comp_name AS CompName, market_name AS MarketName, sel_name AS SelName,
                home_id AS HomeId, home_name AS HomeName, away_id AS AwayId, away_name AS AwayName
            FROM sportsbook_bet_legs WHERE bet_id IN @ids ORDER BY bet_id, leg_no
            """, new { ids = Sql.List(bets.Select(b => b.Id)) }).ToLookup(l => l.BetId);
        foreach (var b in bets)
        {
            var rows = legs[b.Id].ToList();
            var ticketLegs = rows.Select(l => ToWire(l, multiple: rows.Count > 1)).ToList();
            result.Add(new HistoryResponseData
            {
                id = (int)b.Id,
                betType = (int)b.BetType,
                betDate = DateTime.Parse(b.PlacedAt, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
                    .ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
                startDate = ticketLegs.Count > 0 ? ticketLegs.Min(l => l.startDate).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture) : null,
                betAmount = (int)b.Stake,
                winAmount = b.Payout is { } paid ? paid : null,
                currency = "chips",
                price = (float)b.TotalPrice,
                bets = ticketLegs,
                cashOut = b.Status == (int)BetStatus.CashedOut && b.Payout is { } cashed ? (int)cashed : 0,
            });
        }
        return result;
    }

    private static HistoryResponseBets ToWire(LegRow l, bool multiple) => new()
    {
        eventId = (int)l.SelectionId,
        startDate = DateTime.Parse(l.Kickoff, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
        compName = l.CompName,
        marketName = l.MarketName,
        selName = l.SelName,
        matchId = (int)l.MatchId,
        sportId = l.SportId.ToString(CultureInfo.InvariantCulture),
        price = (float)l.Price,
        status = multiple ? LegOfMultiple((BetStatus)l.Status) : (BetStatus)l.Status,
        matchMembers = new OrderedDictionary<string, matchMember>
        {
            ["1"] = new matchMember { TeamName = l.HomeName, TeamId = (int)l.HomeId, IsHome = true, NameId = (int)l.HomeId },
            ["2"] = new matchMember { TeamName = l.AwayName, TeamId = (int)l.AwayId, IsHome = false, NameId = (int)l.AwayId },
        },
    };

    /// <summary>A decided leg of a multiple carries the multiple's own status values.</summary>
    public static BetStatus LegOfMultiple(BetStatus status) => status switch
    {
        BetStatus.Won => BetStatus.MWon,
        BetStatus.Lost => BetStatus.MLost,
        BetStatus.Caneled => BetStatus.MCaneled,
        _ => status,
    };

    public static string Iso(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    private sealed record BetRow(long Id, long BetType, long Stake, double TotalPrice, long Status, long? Payout, string PlacedAt);

    private sealed record LegRow(long BetId, long LegNo, long MatchId, long SelectionId, double Price, long Status, long SportId,
        string Kickoff, string CompName, string MarketName, string SelName, long HomeId, string HomeName, long AwayId, string AwayName);
}
