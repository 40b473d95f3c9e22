/*
 * Serves the admin API's player search, player detail, wallet ledger pages, credits and debits,
 * and the disabling of accounts. Reads fill small row classes or tuples through Dapper and reshape
 * them into the answer's objects; Tickets builds the ticket list both for a player and for
 * MatchAsync. Changes read the route id and body first, then hand their work to Once with the
 * request id, so the check, the change and the audit row share one scope. Bad input and unknown
 * players are thrown as AdminRefusalException.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Dapper;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Admin;

/// <summary>Players: find, look at, credit or debit, disable and enable.</summary>
internal sealed partial class AdminApi
{
    /// <summary>
    /// Both the SQL limit and the full-page test in LedgerAsync use this value; paging breaks if
    /// the two differ.
    /// </summary>
    public const int LedgerPage = 50;
    /// <summary>Largest single credit or debit the console makes.</summary>
    public const int MaxAdjustment = 1_000_000_000;
    /// <summary>
    /// The two reasons are handed to the wallet with the change and tell the directions apart.
    /// </summary>
    public const string CreditReason = "admin-credit";
    public const string DebitReason = "admin-debit";

    // Classes with setters: Dapper then converts by name, whatever type SQLite reports for an empty result's expression.
    private sealed class PlayerRow
    {
        /// <summary>
        /// The property names must match the aliases in SelectPlayers; Dapper leaves a property
        /// without a matching column at its default.
        /// </summary>
        public long Id { get; set; }
        public string NickName { get; set; } = "";
        public long Chips { get; set; }
        public long Gems { get; set; }
        public long VipCoin { get; set; }
        /// <summary>
        /// Null for a player without a credentials row.
        /// </summary>
        public string? Login { get; set; }
        /// <summary>
        /// A count of rows in disabled_players, not a flag; callers test for more than 0.
        /// </summary>
        public long Disabled { get; set; }
    }

    /// <summary>
    /// The LEFT JOIN keeps players who have no login. The text ends without a condition, so each
    /// caller appends its own WHERE, starting with a space.
    /// </summary>
    private const string SelectPlayers = """
        SELECT p.id AS Id, p.nick_name AS NickName, p.chips AS Chips, p.gems AS Gems, p.vip_coin AS VipCoin, c.login AS Login,
               (SELECT COUNT(*) FROM disabled_players d WHERE d.player_id = p.id) AS Disabled
        FROM players p LEFT JOIN credentials c ON c.player_id = p.id
        """;

    private static object Summary(PlayerRow p) => new
    {
        playerId = p.Id, login = p.Login, nickName = p.NickName, chips = p.Chips, gems = p.Gems, vipCoin = p.VipCoin, disabled = p.Disabled > 0,
    };

    /// <summary>
    /// Matches an exact id or any part of a login or nickname, and returns at most 50 players,
    /// highest id first.
    /// </summary>
    private async Task<object> FindPlayersAsync(string? q)
    {
        q = (q ?? "").Trim();
        if (q.Length == 0) throw AdminRefusalException.BadInput("Give an id, a login or a nickname to search for");
        if (q.Length > 100) throw AdminRefusalException.BadInput("The search is longer than 100 characters");
        // Only plain digits count as an id; anything else becomes -1 and leaves the search to the
        // two name patterns.
        long id = long.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1;
        // The backslash is escaped first; done later, it would double the backslashes added for %
        // and _. The search "A_5%" becomes "%a\_5\%%", so the typed signs match themselves. Lower
        // case pairs with LOWER in the query.
        string pattern = "%" + q.ToLowerInvariant().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal)
            .Replace("_", "\\_", StringComparison.Ordinal) + "%";
        // The SQL lines are indented one space deeper than the closing quotes, and that space is
        // what separates WHERE from the end of SelectPlayers.
        var rows = await Db.ReadAsync(c => c.Query<PlayerRow>(SelectPlayers + """
             WHERE p.id = @id OR LOWER(c.login) LIKE @pattern ESCAPE '\' OR LOWER(p.nick_name) LIKE @pattern ESCAPE '\'
             ORDER BY p.id DESC LIMIT 50
            """, new { id, pattern }).ToList()).ConfigureAwait(false);
        return new { players = rows.Select(Summary).ToList() };
    }

    private async Task<object> PlayerAsync(int playerId)
    {
        return await Db.ReadAsync(c =>
        {
            // An unknown player is refused here, before the queries for tickets, tournaments and
            // friends run.
            var p = c.QuerySingleOrDefault<PlayerRow>(SelectPlayers + " WHERE p.id = @playerId", new { playerId })
                ?? throw AdminRefusalException.NotFound("Unknown player " + playerId.ToString(CultureInfo.InvariantCulture));
            var tickets = Tickets(c, "b.player_id = @id", playerId, 20);
            // The table is checked first because the query would fail without it; the answer then
            // has an empty list.
            var tournaments = Sql.TableExists(c, "tournament_entries")
                ? c.Query<(long Id, string Name, string Start, string End)>("""
                    SELECT t.id, t.name, t.start_at, t.end_at FROM tournament_entries e JOIN tournaments t ON t.id = e.tournament_id
                    WHERE e.player_id = @playerId ORDER BY t.id DESC LIMIT 50
                    """, new { playerId }).Select(t => (object)new { tournamentId = t.Id, name = t.Name, startAt = t.Start, endAt = t.End }).ToList()
                : [];
            // Friends are two requests in opposite directions: 5 to 9 together with 9 to 5 makes 9
            // a friend of 5, while 5 to 9 alone lists nobody. The self-join finds the returned
            // request.
            var friends = Sql.TableExists(c, "friend_requests")
                ? c.Query<(long Id, string Nick)>("""
                    SELECT p.id, p.nick_name FROM friend_requests a JOIN friend_requests b ON b.from_id = a.to_id AND b.to_id = a.from_id
                    JOIN players p ON p.id = a.to_id WHERE a.from_id = @playerId ORDER BY p.id LIMIT 200
                    """, new { playerId }).Select(f => (object)new { playerId = f.Id, nickName = f.Nick }).ToList()
                : [];
            return (object)new
            {
                playerId = p.Id, login = p.Login, nickName = p.NickName, chips = p.Chips, gems = p.Gems, vipCoin = p.VipCoin,
                disabled = p.Disabled > 0, tickets, tournaments, friends,
            };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Payout and SettledAt are nullable and pass into the answer as null when the ticket has no
    /// value for them.
    /// </summary>
    private sealed class TicketRow
    {
        public long Id { get; set; }
        public long PlayerId { get; set; }
        public long Stake { get; set; }
        public double TotalPrice { get; set; }
        public long Status { get; set; }
        public long? Payout { get; set; }
        public string PlacedAt { get; set; } = "";
        public string? SettledAt { get; set; }
    }

    /// <summary>
    /// BetId is the key that ties a leg to its ticket; the properties are filled by the aliases in
    /// the leg query.
    /// </summary>
    private sealed class LegRow
    {
        public long BetId { get; set; }
        public long LegNo { get; set; }
        public long MatchId { get; set; }
        public long SelectionId { get; set; }
        public double Price { get; set; }
        public long Status { get; set; }
        public string MarketName { get; set; } = "";
        public string SelName { get; set; } = "";
        public string HomeName { get; set; } = "";
        public string AwayName { get; set; } = "";
    }

    /// <summary>Tickets (newest first) with their legs; <paramref name="where"/> is a fixed condition on "b" with the parameter @id.</summary>
    private static List<object> Tickets(DbConnection c, string where, long id, int take)
    {
        // The condition becomes part of the SQL text, so callers must pass fixed text only; the id
        // and the limit travel as parameters.
        var bets = c.Query<TicketRow>($"""
            SELECT b.id AS Id, b.player_id AS PlayerId, b.stake AS Stake, b.total_price AS TotalPrice, b.status AS Status, b.payout AS Payout,
                   b.placed_at AS PlacedAt, b.settled_at AS SettledAt
            FROM sportsbook_bets b WHERE {where} ORDER BY b.id DESC LIMIT @take
            """, new { id, take }).ToList();
        // With no tickets there are no ids to look for, so the leg query is skipped.
        if (bets.Count == 0) return [];
        // One query fetches the legs of all the tickets found, instead of one query per ticket.
        // The lookup keeps the leg_no order within a ticket.
        var legs = c.Query<LegRow>("""
            SELECT bet_id AS BetId, leg_no AS LegNo, match_id AS MatchId, selection_id AS SelectionId, price AS Price, status AS Status,
                   market_name AS MarketName, sel_name AS SelName, home_name AS HomeName, away_name AS AwayName
            FROM sportsbook_bet_legs WHERE bet_id IN @ids ORDER BY bet_id, leg_no
            """, new { ids = Sql.List(bets.Select(b => b.Id)) }).ToLookup(l => l.BetId);
        // The order of bets is kept, so tickets stay newest first. A ticket without legs gets an
        // empty list, because a lookup returns an empty sequence for a missing key.
        return bets.Select(b => (object)new
        {
            ticketId = b.Id, playerId = b.PlayerId, stake = b.Stake, totalPrice = b.TotalPrice, status = StatusName(b.Status), payout = b.Payout,
            placedAt = b.PlacedAt, settledAt = b.SettledAt,
            legs = legs[b.Id].Select(l => new
            {
                matchId = l.MatchId, selectionId = l.SelectionId, match = l.HomeName + " - " + l.AwayName, market = l.MarketName,
                selection = l.SelName, price = l.Price, status = StatusName(l.Status),
            }).ToList(),
        }).ToList();
    }

    /// <summary>
    /// Serves tickets and legs alike. A status not listed gives its enum name in lower case, and a
    /// number without a name comes out as digits, so 99 would read "99".
    /// </summary>
    private static string StatusName(long status) => (BetStatus)status switch
    {
        BetStatus.Pending => "open",
        BetStatus.Won => "won",
        BetStatus.Lost => "lost",
        BetStatus.Caneled => "void",
        var other => other.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Chips has no case of its own: it comes from the default, as does any number not listed.
    /// </summary>
    private static string CurrencyName(long currency) => (Currency)currency switch
    {
        Currency.Gems => "gems",
        Currency.VipCoin => "vipCoin",
        _ => "chips",
    };

    /// <summary>
    /// Pages by id rather than by offset, so rows added meanwhile do not shift the pages. If a page
    /// ends at id 812, the next call passes 812 and gets only lower ids.
    /// </summary>
    private async Task<object> LedgerAsync(int playerId, long? before)
    {
        return await Db.ReadAsync(c =>
        {
            // Tells an unknown player from one whose ledger is empty; both would otherwise give an
            // empty page.
            if (c.ExecuteScalar<long>("SELECT COUNT(*) FROM players WHERE id = @playerId", new { playerId }) == 0)
                throw AdminRefusalException.NotFound("Unknown player " + playerId.ToString(CultureInfo.InvariantCulture));
            // Without a given id the limit is the largest long, so the first page starts at the
            // newest row.
            var rows = c.Query<(long Id, string At, long Currency, long Delta, long After, string Reason, string? Reference)>("""
                SELECT id, created_at, currency, delta, balance_after, reason, reference FROM wallet_ledger
                WHERE player_id = @playerId AND id < @before ORDER BY id DESC LIMIT @take
                """, new { playerId, before = before ?? long.MaxValue, take = LedgerPage }).ToList();
            return (object)new
            {
                rows = rows.Select(r => new
                {
                    id = r.Id, at = r.At, currency = CurrencyName(r.Currency), delta = r.Delta, balanceAfter = r.After, reason = r.Reason, reference = r.Reference,
                }).ToList(),
                nextBefore = rows.Count == LedgerPage ? rows[^1].Id : (long?)null,
            };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "Chips" and a missing value are both refused. The
    /// accepted words are those CurrencyName writes.
    /// </summary>
    private static Currency ParseCurrency(string? text) => text switch
    {
        "chips" => Currency.Chips,
        "gems" => Currency.Gems,
        "vipCoin" => Currency.VipCoin,
        _ => throw AdminRefusalException.BadInput("currency must be \"chips\", \"gems\" or \"vipCoin\""),
    };

    /// <summary>
    /// Returns a non-zero amount within MaxAdjustment either way; the sign decides between credit
    /// and debit.
    /// </summary>
    private static int ParseAmount(JsonElement? amount)
    {
        // A missing value, the text "5", a fraction such as 1.5 and a number too large for a long
        // all fail here.
        if (amount is not { ValueKind: JsonValueKind.Number } number || !number.TryGetInt64(out long value))
            throw AdminRefusalException.BadInput("amount must be a whole number (negative to debit)");
        if (value == 0) throw AdminRefusalException.BadInput("amount must not be 0");
        // The range is tested on the long, so the cast to int below cannot overflow, nor can the
        // negation CreditAsync does for a debit.
        if (value is > MaxAdjustment or < -MaxAdjustment)
            throw AdminRefusalException.BadInput("amount must be at most " + MaxAdjustment.ToString(CultureInfo.InvariantCulture) + " either way");
        return (int)value;
    }

    private async Task CreditAsync(HttpContext http, AdminSession session)
    {
        int playerId = IdOf(http);
        var body = await ReadChangeAsync(http).ConfigureAwait(false);
        // Currency and amount are parsed before Once, so malformed values are refused before any
        // database work on the balance.
        var currency = ParseCurrency(body.Currency);
        int amount = ParseAmount(body.Amount);
        string target = "player:" + playerId.ToString(CultureInfo.InvariantCulture);
        // Carries the request id into the wallet call, so the movement can be traced to the
        // request behind it.
        string reference = "admin:" + body.RequestId;
        await Once(http, body.RequestId!, "credit", target, scope =>
        {
            Balances before;
            try
            {
                // Read before the change for the audit's old balance. It is also the existence
                // test: the wallet's KeyNotFoundException becomes a not-found refusal.
                before = services.Wallet.GetBalances(scope, playerId);
            }
            catch (KeyNotFoundException)
            {
                throw AdminRefusalException.NotFound("Unknown player " + playerId.ToString(CultureInfo.InvariantCulture));
            }
            Balances after;
            try
            {
                // Debit is given a positive amount, so -500 becomes a debit of 500. A refusal by
                // the wallet is turned into bad input with the wallet's own description.
                after = amount > 0
                    ? services.Wallet.Credit(scope, playerId, currency, amount, CreditReason, reference)
                    : services.Wallet.Debit(scope, playerId, currency, -amount, DebitReason, reference);
            }
            catch (GameRefusalException refusal)
            {
                // Not enough to debit, or past the balance limit.
                throw AdminRefusalException.BadInput(refusal.Description);
            }
            // Uses the same scope as the wallet call, and records only the balance of the currency
            // that changed.
            AdminStore.Audit(scope, Now, session.Actor, amount > 0 ? "credit" : "debit", target, body.Reason!,
                BalanceText(currency, before), BalanceText(currency, after));
            // The amount keeps its sign, so a debit is answered with a negative number beside the
            // balance it left.
            return new
            {
                playerId, currency = body.Currency, amount, balanceAfter = after.Of(currency),
                chips = after.Chips, gems = after.Gems, vipCoin = after.VipCoin,
            };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives the audit a text such as "gems 250", in the invariant culture so that it reads the
    /// same on any server.
    /// </summary>
    private static string BalanceText(Currency currency, Balances b) =>
        CurrencyName((long)currency) + " " + b.Of(currency).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Handles both directions; the flag picks the change, the action name and whether the player
    /// is disconnected.
    /// </summary>
    private async Task SetDisabledAsync(HttpContext http, AdminSession session, bool disable)
    {
        int playerId = IdOf(http);
        var body = await ReadChangeAsync(http).ConfigureAwait(false);
        string target = "player:" + playerId.ToString(CultureInfo.InvariantCulture);
        string action = disable ? "disable" : "enable";
        await Once(http, body.RequestId!, action, target, scope =>
        {
            // The scope's transaction is passed along, so the check and the change below belong to
            // one unit of work.
            if (scope.Connection.ExecuteScalar<long>("SELECT COUNT(*) FROM players WHERE id = @playerId", new { playerId }, scope.Transaction) == 0)
                throw AdminRefusalException.NotFound("Unknown player " + playerId.ToString(CultureInfo.InvariantCulture));
            // Must come before the change, or the audit would show the new state as the old one.
            // Disabling twice is recorded as "disabled" to "disabled".
            bool wasDisabled = DisabledAccounts.IsDisabled(scope.Connection, playerId, scope.Transaction);
            // Only disabling stores the reason with the account; for enabling it is kept in the
            // audit row alone.
            if (disable) DisabledAccounts.Disable(scope, playerId, body.Reason!, Now);
            else DisabledAccounts.Enable(scope, playerId);
            AdminStore.Audit(scope, Now, session.Actor, action, target, body.Reason!, wasDisabled ? "disabled" : "enabled", disable ? "disabled" : "enabled");
            // The disconnect is handed to Once apart from the database work, and only when
            // disabling; enabling has no connection to close.
            return new { playerId, disabled = disable };
        }, disable ? () => world.DisconnectPlayerAsync(playerId) : null).ConfigureAwait(false);
        if (disable) logger.LogInformation("Player {PlayerId} disabled by {Actor}", playerId, session.Actor);
    }
}
