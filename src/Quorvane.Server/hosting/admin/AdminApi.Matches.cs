/*
 * Serves the admin API's match search, match detail, voiding, market suspension, audit page and
 * overview figures. Match reads draw on two sources: the in-memory catalogue, walked only under
 * its Gate lock, and the database, which still knows a match from its bet legs when the catalogue
 * does not hold it. Suspending and resuming do their check, change and audit row in the scope that
 * Once supplies for a request id. Voiding suspends and settles before it reaches Once, so it looks
 * for a stored answer itself first. Refusals are thrown as AdminRefusalException.
 */
using System.Globalization;
using Dapper;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Admin;

/// <summary>Matches: find, look at, void; markets: suspend and resume; the overview and the audit trail.</summary>
internal sealed partial class AdminApi
{
    /// <summary>A market's id in this API: its match id times this, plus its number within the match.</summary>
    public const int MarketIdsPerMatch = 1000;

    /// <summary>
    /// A phase other than Live or Finished reads as "upcoming", and so does a number cast from
    /// world_matches that fits no member of the enum.
    /// </summary>
    private static string PhaseName(MatchPhase phase) => phase switch
    {
        MatchPhase.Live => "live",
        MatchPhase.Finished => "finished",
        _ => "upcoming",
    };

    /// <summary>
    /// Looks in the catalogue first and turns to the bet legs only when that found nothing and the
    /// search is a number, so a team name finds only matches the catalogue holds.
    /// </summary>
    private async Task<object> FindMatchesAsync(string? q)
    {
        q = (q ?? "").Trim();
        if (q.Length == 0) throw AdminRefusalException.BadInput("Give a match id or a team name to search for");
        if (q.Length > 100) throw AdminRefusalException.BadInput("The search is longer than 100 characters");
        var found = new List<object>();
        if (world.Catalogue is { } catalogue)
        {
            // NumberStyles.None takes digits alone, so "+5" or "-5" is no id and becomes -1. The
            // search "12" tries match 12 and also team names that contain "12".
            int id = int.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
            // The lock covers the whole walk, and the values are copied into the answer inside it,
            // so nothing reads a match after the gate is released.
            lock (catalogue.Gate)
                foreach (var c in catalogue.Competitions)
                    foreach (var m in c.Matches)
                    {
                        // The break leaves only the inner loop. Later competitions are still
                        // entered but stop at their first match, so the list never passes 50.
                        if (found.Count >= 50) break;
                        if (m.Id == id || m.Home.Name.Contains(q, StringComparison.OrdinalIgnoreCase) || m.Away.Name.Contains(q, StringComparison.OrdinalIgnoreCase))
                            found.Add(new { matchId = m.Id, home = m.Home.Name, away = m.Away.Name, competition = c.Name, kickoff = m.Kickoff, state = PhaseName(m.Phase), score = m.ScoreText });
                    }
        }
        if (found.Count == 0 && int.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out int matchId))
        {
            // A match the world no longer holds, known from its tickets.
            var leg = await Db.ReadAsync(c => c.QueryFirstOrDefault<(long MatchId, string Home, string Away, string Comp, string Kickoff)>(
                "SELECT match_id, home_name, away_name, comp_name, kickoff FROM sportsbook_bet_legs WHERE match_id = @matchId LIMIT 1",
                new { matchId })).ConfigureAwait(false);
            // With no row Dapper returns a default tuple, so a MatchId of 0 means no leg was
            // found. The state is set here without reading a phase, and the score is null because
            // the query selects none.
            if (leg.MatchId != 0) found.Add(new { matchId = leg.MatchId, home = leg.Home, away = leg.Away, competition = leg.Comp, kickoff = leg.Kickoff, state = "finished", score = (string?)null });
        }
        return new { matches = found };
    }

    /// <summary>
    /// The common shape MatchAsync fills from either source. Built from bet legs it has an empty
    /// Sport, a null Score and no markets.
    /// </summary>
    private sealed record MatchFacts(int MatchId, string Home, string Away, string Competition, string Sport, DateTime Kickoff, string State,
        string? Score, bool Suspended, List<object> Markets);

    /// <summary>
    /// Copies a match out of the catalogue under its lock, so callers can go on to the database
    /// without holding the gate. Null means there is no catalogue or it lacks the match; callers
    /// treat both alike.
    /// </summary>
    private MatchFacts? HeldMatch(int matchId)
    {
        if (world.Catalogue is not { } catalogue) return null;
        lock (catalogue.Gate)
        {
            if (catalogue.Find(matchId) is not { } m) return null;
            // A market suspended by an operator is listed even when it is not visible, so the
            // console still gets the id it needs to resume it. ToList runs the query before the
            // lock is released.
            var markets = m.Markets.Where(k => k.IsVisible || k.OperatorSuspended).Select(k => (object)new
            {
                // Match 12 and market 7 give 12007, which SuspendAsync takes apart again. The cast
                // to long comes before the multiplication, so a large match id does not overflow
                // an int.
                marketId = (long)m.Id * MarketIdsPerMatch + k.Id, name = k.Name, suspended = k.IsSuspended || m.IsSuspended, operatorSuspended = k.OperatorSuspended,
                selections = k.Selections.Select(s => new { selectionId = s.Id, name = s.Name, price = s.Price, suspended = s.IsSuspended }).ToList(),
            }).ToList();
            return new MatchFacts(m.Id, m.Home.Name, m.Away.Name, m.Competition.Name, m.Sport.Name, m.Kickoff, PhaseName(m.Phase), m.ScoreText,
                m.IsSuspended, markets);
        }
    }

    /// <summary>
    /// The catalogue copy is taken before the database read starts, so the gate is not held while
    /// SQL runs.
    /// </summary>
    private async Task<object> MatchAsync(int matchId)
    {
        var held = HeldMatch(matchId);
        return await Db.ReadAsync(c =>
        {
            // Liability is the net win if the open tickets all come in: a stake of 100 at a total
            // price of 2.5 adds 150. The IN test counts a ticket once even with several open legs
            // on this match, and COALESCE turns the sum over no tickets into 0.
            var (open, liability) = c.QuerySingle<(long Open, double Liability)>("""
                SELECT COUNT(*), COALESCE(SUM(b.stake * b.total_price - b.stake), 0) FROM sportsbook_bets b
                WHERE b.status = @pending AND b.id IN (SELECT bet_id FROM sportsbook_bet_legs WHERE match_id = @matchId AND status = @pending)
                """, new { matchId, pending = (int)BetStatus.Pending });
            var facts = held;
            if (facts is null)
            {
                // One leg is enough, since each carries the team names, competition and kickoff.
                var leg = c.QueryFirstOrDefault<(long MatchId, string Home, string Away, string Comp, string Kickoff)>(
                    "SELECT match_id, home_name, away_name, comp_name, kickoff FROM sportsbook_bet_legs WHERE match_id = @matchId LIMIT 1", new { matchId });
                if (leg.MatchId == 0) throw AdminRefusalException.NotFound("Unknown match " + matchId.ToString(CultureInfo.InvariantCulture));
                // The table is looked for first because the query would fail without it. A missing
                // table and a missing row both give null, which becomes "unknown" below.
                var phase = Sql.TableExists(c, "world_matches")
                    ? c.ExecuteScalar<long?>("SELECT phase FROM world_matches WHERE id = @matchId", new { matchId })
                    : null;
                // A kickoff text without an offset is taken as UTC and one with an offset is
                // converted, so 12:00+02:00 becomes 10:00 whatever the server's time zone.
                facts = new MatchFacts(matchId, leg.Home, leg.Away, leg.Comp, "", DateTime.Parse(leg.Kickoff, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal), phase is { } p ? PhaseName((MatchPhase)p) : "unknown", null, false, []);
            }
            // Only the whole-match row that VoidAsync writes counts here; a single suspended
            // market is stored under its own number.
            bool voided = c.ExecuteScalar<long>("SELECT COUNT(*) FROM admin_market_suspensions WHERE match_id = @matchId AND market_id = @whole",
                new { matchId, whole = AdminStore.WholeMatch }) > 0;
            // Lists up to 50 of the newest tickets in any status, so its length need not agree
            // with openTickets.
            var tickets = Tickets(c, "b.id IN (SELECT bet_id FROM sportsbook_bet_legs WHERE match_id = @id)", matchId, 50);
            return (object)new
            {
                matchId = facts.MatchId, home = facts.Home, away = facts.Away, competition = facts.Competition, sport = facts.Sport, kickoff = facts.Kickoff,
                state = facts.State, score = facts.Score, suspended = facts.Suspended, voided, markets = facts.Markets,
                openTickets = open, liability = Math.Round(liability), tickets,
            };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The order matters: stored answer, existence, suspension, settlement, then audit and answer.
    /// Suspension and settlement are done outside Once, so a repeat after a failure between them
    /// runs the steps again and reports the legs that were still open at that time.
    /// </summary>
    private async Task VoidAsync(HttpContext http, AdminSession session)
    {
        int matchId = IdOf(http);
        var body = await ReadChangeAsync(http).ConfigureAwait(false);
        string target = "match:" + matchId.ToString(CultureInfo.InvariantCulture);
        // Without this check a repeated request would suspend and settle again before Once was
        // reached.
        if (await Db.ReadAsync(c => AdminStore.FindAnswer(c, body.RequestId!)) .ConfigureAwait(false) is { } stored)
        {
            await Replay(http, stored, "void", target).ConfigureAwait(false);
            return;
        }
        // The legs are counted only when the catalogue lacks the match; a match known to neither
        // is refused.
        if (HeldMatch(matchId) is null && await Db.ReadAsync(c =>
                c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bet_legs WHERE match_id = @matchId", new { matchId })).ConfigureAwait(false) == 0)
        {
            // The refusal is thrown inside Once, so it goes through the same request-id handling
            // as a success.
            await Once(http, body.RequestId!, "void", target, _ => throw AdminRefusalException.NotFound("Unknown match " + matchId.ToString(CultureInfo.InvariantCulture)))
                .ConfigureAwait(false);
            return;
        }
        // Checked before the suspension is written, so this refusal leaves the match as it was.
        var settlement = world.Settlement ?? throw new AdminRefusalException(409, "The sportsbook is not running on this node");
        // Counted before settlement, because afterwards these legs are no longer pending. The
        // figures go into the audit text and the answer.
        var (legsBefore, ticketsBefore) = await Db.ReadAsync(c => c.QuerySingle<(long, long)>(
            "SELECT COUNT(*), COUNT(DISTINCT bet_id) FROM sportsbook_bet_legs WHERE match_id = @matchId AND status = @pending",
            new { matchId, pending = (int)BetStatus.Pending })).ConfigureAwait(false);
        // No bet gets onto the match from here on, on any node, also after a restart.
        await Db.WriteAsync(scope => { AdminStore.Suspend(scope, matchId, AdminStore.WholeMatch, Now); return 0; }).ConfigureAwait(false);
        // Follows the write, so the suspension is already stored when the world is told of it.
        await world.SuspensionsChangedAsync().ConfigureAwait(false);
        // Every open leg void; each ticket re-priced or refunded as settlement does it, once (only open legs are touched).
        int settled = await settlement.SettleMatchInChunksAsync(matchId, new Dictionary<int, LegOutcome>()).ConfigureAwait(false);
        await Once(http, body.RequestId!, "void", target, scope =>
        {
            // Written after settlement because its text needs the number of tickets settled.
            AdminStore.Audit(scope, Now, session.Actor, "void", target, body.Reason!,
                $"{ticketsBefore} open tickets, {legsBefore} open legs", $"{settled} tickets settled, 0 open legs");
            return new { matchId, legsVoided = legsBefore, ticketsSettled = settled };
        }).ConfigureAwait(false);
        logger.LogInformation("Match {MatchId} voided by {Actor}: {Count} tickets settled", matchId, session.Actor, settled);
    }

    private async Task SuspendAsync(HttpContext http, AdminSession session, bool suspend)
    {
        int id = IdOf(http);
        var body = await ReadChangeAsync(http).ConfigureAwait(false);
        // Id 12007 gives match 12 and market 7. A multiple of 1000 gives market 0, which is not
        // looked up and ends as an unknown market.
        int matchId = id / MarketIdsPerMatch, marketNo = id % MarketIdsPerMatch;
        string target = "market:" + id.ToString(CultureInfo.InvariantCulture);
        string action = suspend ? "suspend" : "resume";
        // Doubles as the existence test: it stays null when the catalogue, the match or the market
        // is missing. It is read before Once, so the gate is not held during the database work.
        string? name = null;
        if (marketNo != 0 && world.Catalogue is { } catalogue)
            lock (catalogue.Gate)
                name = catalogue.Find(matchId)?.Markets.FirstOrDefault(k => k.Id == marketNo)?.Name;
        await Once(http, body.RequestId!, action, target, scope =>
        {
            if (name is null) throw AdminRefusalException.NotFound("Unknown market " + id.ToString(CultureInfo.InvariantCulture));
            // Only resuming is blocked by a void match. The query is given the scope's
            // transaction, so the check belongs to the same unit of work as the change.
            if (!suspend && scope.Connection.ExecuteScalar<long>("SELECT COUNT(*) FROM admin_market_suspensions WHERE match_id = @matchId AND market_id = @whole",
                    new { matchId, whole = AdminStore.WholeMatch }, scope.Transaction) > 0)
                throw new AdminRefusalException(409, "The match is void: its markets stay suspended");
            // Must be read before the change, for the audit's old state. Suspending a market twice
            // is recorded as "suspended" to "suspended".
            bool was = scope.Connection.ExecuteScalar<long>("SELECT COUNT(*) FROM admin_market_suspensions WHERE match_id = @matchId AND market_id = @marketNo",
                new { matchId, marketNo }, scope.Transaction) > 0;
            if (suspend) AdminStore.Suspend(scope, matchId, marketNo, Now);
            else AdminStore.Resume(scope, matchId, marketNo);
            AdminStore.Audit(scope, Now, session.Actor, action, target, body.Reason!, was ? "suspended" : "open", suspend ? "suspended" : "open");
            return new { marketId = id, matchId, name, operatorSuspended = suspend };
        }, () => world.SuspensionsChangedAsync()).ConfigureAwait(false);
    }

    private async Task<object> AuditAsync(long? before)
    {
        // The page size must equal the 100 tested for nextBefore. A full page hands back its last
        // id to ask for the next; if exactly 100 rows were left, that next page is empty.
        var rows = await Db.ReadAsync(c => AdminStore.AuditPage(c, before, 100)).ConfigureAwait(false);
        return new
        {
            rows = rows.Select(r => new { id = r.Id, at = r.At, actor = r.Actor, action = r.Action, target = r.Target, reason = r.Reason, before = r.Before, after = r.After }).ToList(),
            nextBefore = rows.Count == 100 ? rows[^1].Id : (long?)null,
        };
    }

    private async Task<object> OverviewAsync()
    {
        // Read once, so both limits below come from the same instant.
        var now = Now;
        // The limits are compared with stored timestamps in SQL, which works only while both use
        // the same sortable text form.
        string minuteAgo = AdminStore.Iso(now.AddMinutes(-1));
        string today = AdminStore.Iso(now.Date);
        // Counts signed-in sockets; a connection that has not signed in yet is left out.
        int online = services.Namespace.Sockets.Count(s => Game.GameSession.Of(s).IsSignedIn);
        string? leader = await services.Cluster.LeaseHolderAsync().ConfigureAwait(false);
        var facts = await Db.ReadAsync(c =>
        {
            // The newest tickets only: ids grow with time, so the last minute is among them.
            long perMinute = c.ExecuteScalar<long>("""
                SELECT COUNT(*) FROM (SELECT placed_at FROM sportsbook_bets ORDER BY id DESC LIMIT 100000) recent WHERE placed_at >= @minuteAgo
                """, new { minuteAgo });
            // SUM over no rows is NULL, so it is read as nullable and turned into 0.
            long staked = c.ExecuteScalar<long?>("SELECT SUM(stake) FROM sportsbook_bets WHERE placed_at >= @today", new { today }) ?? 0;
            // Goes by settlement time, so a ticket placed yesterday and settled today counts here
            // but not in the stakes.
            long paid = c.ExecuteScalar<long?>("SELECT SUM(payout) FROM sportsbook_bets WHERE settled_at >= @today", new { today }) ?? 0;
            // DISTINCT keeps a ticket with two open legs on one match from counting twice there. A
            // ticket over two matches counts in full for both, so the rows do not add up to a
            // total.
            var liabilities = c.Query<(long MatchId, double Liability)>("""
                SELECT l.match_id, SUM(b.stake * b.total_price - b.stake) AS liability
                FROM (SELECT DISTINCT bet_id, match_id FROM sportsbook_bet_legs WHERE status = @pending) l
                JOIN sportsbook_bets b ON b.id = l.bet_id WHERE b.status = @pending
                GROUP BY l.match_id ORDER BY liability DESC LIMIT 10
                """, new { pending = (int)BetStatus.Pending }).ToList();
            return (perMinute, staked, paid, liabilities);
        }).ConfigureAwait(false);
        return new
        {
            playersOnline = online, betsPerMinute = facts.perMinute, stakedToday = facts.staked, paidToday = facts.paid,
            settlementBacklog = await backlog.CurrentAsync().ConfigureAwait(false), leader,
            matches = facts.liabilities.Select(l => new { matchId = l.MatchId, liability = Math.Round(l.Liability) }).ToList(),
        };
    }
}
