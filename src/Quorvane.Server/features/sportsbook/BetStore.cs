using System.Globalization;
using Dapper;
using System.Data.Common;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Rows of stored bets and legs (SQLite, parameterised SQL only).</summary>
public static class BetStore
{
    /// <summary>
    /// Shared by both page queries. Page counts from 0, so page 2 skips 40 tickets.
    /// </summary>
    public const int PageSize = 20;

    public static readonly Migration Schema = Migration.Embedded("sportsbook-001-bets");

    /// <summary>
    /// Writes the ticket first, since its generated id goes into every leg, and returns that id,
    /// which BetService needs for the debit reference. It neither checks prices nor commits: the
    /// caller passes legs accepted by BetQuote.Check and owns the transaction.
    /// </summary>
    public static long Insert(WriteScope scope, int playerId, int betType, int stake, double totalPrice, IReadOnlyList<BetLeg> legs, DateTime at)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(legs);
        var sqlite = scope.Connection as Microsoft.Data.Sqlite.SqliteConnection;
        // Values are set by index below, so the order of these names must match the indexes.
        // SQLite uses the plain insert, any other connection the one that returns the id.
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
            // Must be read before the legs go in: each leg insert on this connection would replace
            // the last row id with its own.
            id = SQLitePCL.raw.sqlite3_last_insert_rowid(sqlite.Handle);
        }
        var leg = scope.Prepared(InsertLeg, "@id", "@no", "@matchId", "@selectionId", "@price", "@status", "@sportId", "@kickoff",
            "@comp", "@market", "@sel", "@homeId", "@homeName", "@awayId", "@awayName");
        var p = leg.Parameters;
        for (int i = 0; i < legs.Count; i++)
        {
            var l = legs[i];
            p[0].Value = id;
            // Legs are numbered from 1 in slip order, and ToHistory sorts by this number.
            p[1].Value = i + 1;
            p[2].Value = l.MatchId;
            p[3].Value = l.SelectionId;
            // Going through decimal drops the float's noise: 1.85f cast straight to double would
            // be about 1.8500000238, through decimal it is 1.85.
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

    /// <summary>
    /// PostgreSQL: a bet in one round trip. The matches are held shared (as <see cref="Settlement.HoldMatches"/>
    /// holds them), then one statement debits the stake (refused in its WHERE when the balance is short),
    /// stores the ticket, its legs and the ledger row; <paramref name="progress"/>, when given, is stored with the
    /// debit (the player's computed level, xp and counts their row lacks). The ticket's id and the balance after, or null when
    /// the balance was short or the player is missing (nothing was written then). The commands are prepared
    /// once per writer connection.
    /// </summary>
    public static (long BetId, long Chips)? PlaceInOneTrip(WriteScope scope, int playerId, int betType, int stake, double totalPrice,
        IReadOnlyList<BetLeg> legs, DateTime at, Domain.Players.PlayerProgress? progress = null, Action<QueryBatch>? alongside = null)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(legs);
        // The writer lane's change of savepoints goes first in the same batch instead of a round trip of its own.
        var (connection, transaction) = scope.TakeDueSavepoint(out bool due, out var openAlone);
        (long, long)? Run()
        {
            var reads = new QueryBatch(connection, transaction);
            alongside?.Invoke(reads);
            return RunPlace((Npgsql.NpgsqlConnection)connection, (Npgsql.NpgsqlTransaction)transaction, playerId, betType, stake, totalPrice, legs,
                at, progress, scope.LimitsLockWaits, due && scope.OpensFirstSavepoint, reads);
        }
        try
        {
            return Run();
        }
        catch (Npgsql.PostgresException e) when (due && e.SqlState == Npgsql.PostgresErrorCodes.InFailedSqlTransaction)
        {
            // An earlier write of the batch left the transaction failed: the lane undoes that write, then this one runs.
            openAlone();
            return Run();
        }
    }

    // Ends the previous write's savepoint and opens this one's, as the writer lane would (harmless for the
    // batch's first write); a later write of a batch also limits its lock waits (as the lane does, until the commit).
    private const string ReleaseSavepoint = "RELEASE w";
    private const string LimitLockWaits = "SELECT set_config('lock_timeout', COALESCE(@lockTimeout, current_setting('lock_timeout')), true)";
    private const string OpenSavepoint = "SAVEPOINT w";

    private const string HoldShared = "SELECT pg_advisory_xact_lock_shared(@space, m) FROM unnest(@matches) AS m";

    private const string DebitAndInsert = """
        WITH debit AS (
            UPDATE players SET chips = chips - @stake,
                level = CASE WHEN @progress THEN @level ELSE level END, xp = CASE WHEN @progress THEN @xp ELSE xp END,
                statuses_count = CASE WHEN @progress THEN @statusesCount ELSE statuses_count END,
                quizzes_count = CASE WHEN @progress THEN @quizzesCount ELSE quizzes_count END
            WHERE id = @playerId AND chips >= @stake RETURNING chips
        ), ticket AS (
            INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, placed_at)
            SELECT @playerId, @betType, @stake, @totalPrice, @status, @at FROM debit
            RETURNING id
        ), legs AS (
            INSERT INTO sportsbook_bet_legs (bet_id, leg_no, match_id, selection_id, price, status, sport_id, kickoff,
                comp_name, market_name, sel_name, home_id, home_name, away_id, away_name)
            SELECT ticket.id, l.no, l.match_id, l.selection_id, l.price, @status, l.sport_id, l.kickoff,
                l.comp, l.market, l.sel, l.home_id, l.home_name, l.away_id, l.away_name
            FROM ticket, unnest(@matchIds, @selectionIds, @prices, @sportIds, @kickoffs, @comps, @markets, @sels,
                @homeIds, @homeNames, @awayIds, @awayNames) WITH ORDINALITY
                AS l(match_id, selection_id, price, sport_id, kickoff, comp, market, sel, home_id, home_name, away_id, away_name, no)
        ), ledger AS (
            INSERT INTO wallet_ledger (player_id, currency, delta, balance_after, reason, reference, created_at)
            SELECT @playerId, @currency, -@stake, debit.chips, 'bet', 'bet:' || ticket.id, @ledgerAt FROM debit, ticket
        )
        SELECT ticket.id, debit.chips FROM debit, ticket
        """;

    /// <summary>
    /// The bet's commands (parameters of fixed types, so the server keeps each text prepared once per writer
    /// connection: later bets only bind and run), then <paramref name="reads"/>, in one round trip.
    /// </summary>
    private static (long BetId, long Chips)? RunPlace(Npgsql.NpgsqlConnection connection, Npgsql.NpgsqlTransaction transaction, int playerId,
        int betType, int stake, double totalPrice, IReadOnlyList<BetLeg> legs, DateTime at, Domain.Players.PlayerProgress? progress,
        bool limitLockWaits, bool firstSavepoint, QueryBatch reads)
    {
        using var batch = new Npgsql.NpgsqlBatch(connection, transaction);
        var limit = new Npgsql.NpgsqlBatchCommand(LimitLockWaits);
        limit.Parameters.Add(new Npgsql.NpgsqlParameter("lockTimeout", NpgsqlTypes.NpgsqlDbType.Text)
        {
            Value = limitLockWaits ? Storage.PostgresDatabase.LaterWriteLockTimeout : DBNull.Value,
        });
        var hold = new Npgsql.NpgsqlBatchCommand(HoldShared);
        hold.Parameters.Add(Typed("space", NpgsqlTypes.NpgsqlDbType.Integer, Settlement.MatchLockSpace));
        // One order for everyone, so two multiples never wait for each other.
        hold.Parameters.Add(Typed("matches", IntArray, legs.Select(l => l.MatchId).Distinct().Order().ToArray()));
        var p = progress.GetValueOrDefault();
        var write = new Npgsql.NpgsqlBatchCommand(DebitAndInsert);
        write.Parameters.AddRange(new Npgsql.NpgsqlParameter[]
        {
            Typed("playerId", NpgsqlTypes.NpgsqlDbType.Integer, playerId),
            Typed("stake", NpgsqlTypes.NpgsqlDbType.Integer, stake),
            Typed("betType", NpgsqlTypes.NpgsqlDbType.Integer, betType),
            Typed("totalPrice", NpgsqlTypes.NpgsqlDbType.Double, totalPrice),
            Typed("status", NpgsqlTypes.NpgsqlDbType.Integer, (int)BetStatus.Pending),
            Typed("at", NpgsqlTypes.NpgsqlDbType.Text, Iso(at)),
            Typed("ledgerAt", NpgsqlTypes.NpgsqlDbType.Text, DateTime.SpecifyKind(at, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture)),
            Typed("currency", NpgsqlTypes.NpgsqlDbType.Integer, (int)Domain.Wallet.Currency.Chips),
            Typed("matchIds", IntArray, legs.Select(l => l.MatchId).ToArray()),
            Typed("selectionIds", IntArray, legs.Select(l => l.SelectionId).ToArray()),
            Typed("prices", NpgsqlTypes.NpgsqlDbType.Array | NpgsqlTypes.NpgsqlDbType.Double, legs.Select(l => (double)(decimal)l.Price).ToArray()),
            Typed("sportIds", IntArray, legs.Select(l => l.SportId).ToArray()),
            Typed("kickoffs", TextArray, legs.Select(l => Iso(l.Kickoff)).ToArray()),
            Typed("comps", TextArray, legs.Select(l => l.CompetitionName).ToArray()),
            Typed("markets", TextArray, legs.Select(l => l.MarketName).ToArray()),
            Typed("sels", TextArray, legs.Select(l => l.SelectionName).ToArray()),
            Typed("homeIds", IntArray, legs.Select(l => l.Home.Id).ToArray()),
            Typed("homeNames", TextArray, legs.Select(l => l.Home.Name).ToArray()),
            Typed("awayIds", IntArray, legs.Select(l => l.Away.Id).ToArray()),
            Typed("awayNames", TextArray, legs.Select(l => l.Away.Name).ToArray()),
            Typed("progress", NpgsqlTypes.NpgsqlDbType.Boolean, progress is not null),
            Typed("level", NpgsqlTypes.NpgsqlDbType.Integer, p.Level),
            Typed("xp", NpgsqlTypes.NpgsqlDbType.Double, (double)p.Xp),
            Typed("statusesCount", NpgsqlTypes.NpgsqlDbType.Integer, p.StatusesCount),
            Typed("quizzesCount", NpgsqlTypes.NpgsqlDbType.Integer, p.QuizzesCount),
        });
        // The batch's first write has no earlier savepoint to release (and no lock limit: it waits as a write of its own would).
        if (!firstSavepoint)
        {
            batch.BatchCommands.Add(new Npgsql.NpgsqlBatchCommand(ReleaseSavepoint));
            batch.BatchCommands.Add(limit);
        }
        batch.BatchCommands.Add(new Npgsql.NpgsqlBatchCommand(OpenSavepoint));
        batch.BatchCommands.Add(hold);
        batch.BatchCommands.Add(write);
        reads.AppendTo(batch);
        // Prepared on the server once per text; later bets find them prepared and cost nothing more.
        batch.Prepare();
        using var reader = batch.ExecuteReader();
        // Rows of the lock limit and the holds first (the savepoints return none), then the written ticket's.
        for (int skipped = firstSavepoint ? 1 : 0; skipped < 2; skipped++)
        {
            while (reader.Read())
            {
            }
            reader.NextResult();
        }
        (long, long)? placed = reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
        while (reader.Read())
        {
        }
        reads.ReadFrom(reader);
        return placed;
    }

    private const NpgsqlTypes.NpgsqlDbType IntArray = NpgsqlTypes.NpgsqlDbType.Array | NpgsqlTypes.NpgsqlDbType.Integer;

    private const NpgsqlTypes.NpgsqlDbType TextArray = NpgsqlTypes.NpgsqlDbType.Array | NpgsqlTypes.NpgsqlDbType.Text;

    private static Npgsql.NpgsqlParameter<T> Typed<T>(string name, NpgsqlTypes.NpgsqlDbType type, T value) => new(name, type) { TypedValue = value };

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

    /// <summary>
    /// MAX over an empty table yields null, which becomes 0.
    /// </summary>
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

    /// <summary>
    /// eventId carries the selection id, just as event_id does in a bet slip. The kickoff is read
    /// as UTC whatever the server's time zone. In a multiple a won leg is sent as MWon; in a single
    /// it stays Won. Home is key 1 and away key 2.
    /// </summary>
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

    /// <summary>
    /// Labels the time as UTC without converting it, so callers must pass UTC: 14:00 local would be
    /// written as 14:00Z. The fixed width makes the text sort in time order.
    /// </summary>
    public static string Iso(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>
    /// Dapper calls this constructor, so the column aliases must match its parameters in name,
    /// order and type. SQLite returns INTEGER as long and REAL as double; Payout is nullable
    /// because a ticket starts without one.
    /// </summary>
    private sealed record BetRow(long Id, long BetType, long Stake, double TotalPrice, long Status, long? Payout, string PlacedAt);

    private sealed record LegRow(long BetId, long LegNo, long MatchId, long SelectionId, double Price, long Status, long SportId,
        string Kickoff, string CompName, string MarketName, string SelName, long HomeId, string HomeName, long AwayId, string AwayName);
}
