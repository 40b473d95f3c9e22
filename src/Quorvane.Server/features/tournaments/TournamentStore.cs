using System.Globalization;
using System.Text.Json;
using Dapper;
using System.Data.Common;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Tournaments;

/// <summary>One stored tournament: a template's instance with the terms it was announced with.</summary>
public sealed record TournamentRow(
    long Id, string TemplateKey, string Name, string Info, long Type, string StartAt, string EndAt,
    long EntryFee, long FeeCurrency, string Prizes, long VipStatus, string? PaidAt)
{
    /// <summary>
    /// Parsed from the stored text on every access, as is End.
    /// </summary>
    public DateTime Start => TournamentStore.ParseTime(StartAt);
    public DateTime End => TournamentStore.ParseTime(EndAt);
    public Currency Currency => (Currency)FeeCurrency;
    /// <summary>
    /// Deserialized on every access, so keep it in a local when looping, as PayInChunksAsync does.
    /// Index 0 is the prize for rank 1; a stored JSON null gives an empty list.
    /// </summary>
    public IReadOnlyList<Prize> PrizeList => JsonSerializer.Deserialize<List<Prize>>(Prizes) ?? [];
}

/// <summary>A player's place in a tournament: net chips of the counted tickets and how many there were.</summary>
public sealed record Standing(int PlayerId, string NickName, string? Picture, long Score, int Tickets, string JoinedAt);

/// <summary>Rows of tournaments, entries and paid prizes (parameterised SQL only).</summary>
public static class TournamentStore
{
    public static readonly Migration Schema = Migration.Embedded("tournaments-001");

    /// <summary>
    /// Keep these in the order of TournamentRow's parameters: Dapper matches the columns to the
    /// record's constructor by position, name and type, so a column added or moved here must change
    /// there too.
    /// </summary>
    private const string Columns = """
        id AS Id, template_key AS TemplateKey, name AS Name, info AS Info, type AS Type, start_at AS StartAt, end_at AS EndAt,
        entry_fee AS EntryFee, fee_currency AS FeeCurrency, prizes AS Prizes, vip_status AS VipStatus, paid_at AS PaidAt
        """;

    /// <summary>Bets that end in these states are settled (void, won, lost).</summary>
    // A cashed-out ticket counts its net chips like a settled one.
    private static readonly int[] Settled = [(int)BetStatus.Caneled, (int)BetStatus.Won, (int)BetStatus.Lost, (int)BetStatus.CashedOut];

    /// <summary>
    /// Fixed width and zero padding make text order equal time order, which the SQL comparisons
    /// rely on. Digits below a millisecond are cut, not rounded: 09:05:07.1239 becomes
    /// 09:05:07.123Z. SpecifyKind only relabels the value without shifting it, so callers must pass
    /// UTC.
    /// </summary>
    public static string Iso(DateTime t) =>
        DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>
    /// The two styles together give a UTC result, reading text without a zone as UTC. Malformed
    /// text throws.
    /// </summary>
    public static DateTime ParseTime(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Takes no lock, so another write may change the row after it is read; use FindForUpdate where
    /// the decision must hold until commit. Null when the id is unknown.
    /// </summary>
    public static TournamentRow? Find(DbConnection c, int id, DbTransaction? tx = null) =>
        c.QuerySingleOrDefault<TournamentRow>($"SELECT {Columns} FROM tournaments WHERE id = @id", new { id }, tx);

    /// <summary>The row, locked until the write commits on PostgreSQL.</summary>
    public static TournamentRow? FindForUpdate(WriteScope scope, int id) =>
        scope.Connection.QuerySingleOrDefault<TournamentRow>($"SELECT {Columns} FROM tournaments WHERE id = @id{scope.ForUpdate}", new { id }, scope.Transaction);

    /// <summary>
    /// Matches the start by its Iso text, so differences below a millisecond do not matter.
    /// </summary>
    public static TournamentRow? Find(DbConnection c, string key, DateTime start, DbTransaction? tx = null) =>
        c.QuerySingleOrDefault<TournamentRow>($"SELECT {Columns} FROM tournaments WHERE template_key = @key AND start_at = @start",
            new { key, start = Iso(start) }, tx);

    /// <summary>The rows of these (template, start) pairs in one query, in their order; null where there is none yet.</summary>
    public static List<TournamentRow?> FindAll(DbConnection c, IReadOnlyList<(string Key, DateTime Start)> wanted)
    {
        var keys = wanted.Select(w => w.Key).Distinct().ToArray();
        var starts = wanted.Select(w => Iso(w.Start)).Distinct().ToArray();
        var rows = c.Query<TournamentRow>($"SELECT {Columns} FROM tournaments WHERE template_key IN @keys AND start_at IN @starts",
                new { keys = Sql.List(keys), starts = Sql.List(starts) })
            .ToDictionary(r => (r.TemplateKey, r.StartAt));
        return wanted.Select(w => rows.GetValueOrDefault((w.Key, Iso(w.Start)))).ToList();
    }

    /// <summary>
    /// Copies the template's terms into the row, so later template changes leave an announced
    /// tournament as it was. On a conflict the existing row stays untouched and no id is returned,
    /// which is why the caller reads the rows back afterwards.
    /// </summary>
    public static void Insert(WriteScope scope, TournamentTemplate t, DateTime start, DateTime end) =>
        scope.Connection.Execute("""
            INSERT INTO tournaments (template_key, name, info, type, start_at, end_at, entry_fee, fee_currency, prizes, vip_status)
            VALUES (@Key, @Name, @Info, @Type, @start, @end, @EntryFee, @currency, @prizes, @VipStatus)
            ON CONFLICT DO NOTHING
            """, new
        {
            t.Key, t.Name, t.Info, t.Type, start = Iso(start), end = Iso(end), t.EntryFee, currency = (int)t.FeeCurrency,
            prizes = JsonSerializer.Serialize(t.Prizes), t.VipStatus,
        }, scope.Transaction);

    public static HashSet<long> JoinedBy(DbConnection c, int playerId, IEnumerable<long> ids) =>
        c.Query<long>("SELECT tournament_id FROM tournament_entries WHERE player_id = @playerId AND tournament_id IN @ids",
            new { playerId, ids = Sql.List(ids) }).ToHashSet();

    /// <summary>
    /// Inside a write, pass its transaction so that the check and the insert or delete that follows
    /// belong together.
    /// </summary>
    public static bool IsJoined(DbConnection c, int tournamentId, int playerId, DbTransaction? tx = null) =>
        c.ExecuteScalar<long>("SELECT COUNT(*) FROM tournament_entries WHERE tournament_id = @tournamentId AND player_id = @playerId",
            new { tournamentId, playerId }, tx) > 0;

    /// <summary>
    /// The end itself counts as ended, matching StatusAt, where now equal to end is Finished. The
    /// earliest end comes first, so the oldest debts are paid first.
    /// </summary>
    public static List<long> Unpaid(DbConnection c, DateTime now) =>
        c.Query<long>("SELECT id FROM tournaments WHERE paid_at IS NULL AND end_at <= @now ORDER BY end_at, id", new { now = Iso(now) }).ToList();

    /// <summary>
    /// Entrants best first. Score: net chips (paid back minus staked) of the entrant's tickets placed
    /// from the later of the start and their joining up to the end, and settled before the end.
    /// Ties: earlier joining first, then the lower player id.
    /// </summary>
    public static List<Standing> Standings(DbConnection c, int tournamentId, int? limit, DbTransaction? tx = null) =>
        c.Query<StandingRow>("""
            SELECT e.player_id AS PlayerId, p.nick_name AS NickName, p.picture AS Picture, e.joined_at AS JoinedAt,
                   CAST(COALESCE(s.score, 0) AS BIGINT) AS Score, CAST(COALESCE(s.tickets, 0) AS BIGINT) AS Tickets
            FROM tournament_entries e
            JOIN tournaments t ON t.id = e.tournament_id
            JOIN players p ON p.id = e.player_id
            LEFT JOIN (
                SELECT e2.player_id, CAST(SUM(COALESCE(b.payout, 0) - b.stake) AS BIGINT) AS score, COUNT(*) AS tickets
                FROM tournament_entries e2
                JOIN tournaments t2 ON t2.id = e2.tournament_id
                JOIN sportsbook_bets b ON b.player_id = e2.player_id
                     AND b.placed_at >= CASE WHEN e2.joined_at > t2.start_at THEN e2.joined_at ELSE t2.start_at END AND b.placed_at < t2.end_at
                WHERE e2.tournament_id = @tournamentId AND b.status IN @settled AND b.settled_at < t2.end_at
                GROUP BY e2.player_id
            ) s ON s.player_id = e.player_id
            WHERE e.tournament_id = @tournamentId
            ORDER BY Score DESC, e.joined_at, e.player_id
            LIMIT @limit
            """, new { tournamentId, settled = Sql.List(Settled), limit = limit ?? int.MaxValue }, tx)
            .Select(r => new Standing((int)r.PlayerId, r.NickName, string.IsNullOrEmpty(r.Picture) ? null : r.Picture, r.Score, (int)r.Tickets, r.JoinedAt))
            .ToList();

    // A class, not a positional record: expression columns have no declared type, so Dapper must convert.
    private sealed class StandingRow
    {
        /// <summary>
        /// Dapper fills these properties by the column aliases of the Standings query, so a renamed
        /// alias needs the same change here. Standings then narrows the id and ticket count to int.
        /// </summary>
        public long PlayerId { get; set; }
        public string NickName { get; set; } = "";
        /// <summary>
        /// Null and empty both reach callers as null.
        /// </summary>
        public string? Picture { get; set; }
        public string JoinedAt { get; set; } = "";
        /// <summary>
        /// Can be negative, and is 0 without counted tickets. Stakes of 100 and 50 with one payout
        /// of 180 give 180 - 150 = 30; a missing payout counts as 0.
        /// </summary>
        public long Score { get; set; }
        /// <summary>
        /// Tells a zero score from no play. An entrant with 0 tickets ranks above one with a net
        /// loss, so PayInChunksAsync filters on this before it assigns prize ranks.
        /// </summary>
        public long Tickets { get; set; }
    }
}
