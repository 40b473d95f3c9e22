/*
 * Answers player requests to list, join and leave tournaments, read their standings, and read
 * leaderboards. Each handler reads its input from the request context, awaits the tournament
 * service or the boards, and copies the domain result into a wire object. Refusals and unreadable
 * ids travel back as ordinary answers carrying a code or description rather than as exceptions.
 * The class holds no mutable state of its own, so the rules on opening times, fees and ranking
 * stay in the services it calls.
 */
using System.Globalization;
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.Server.Domain.Players;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Tournaments;

/// <summary>Maps the tournament and leaderboard requests to the domain and its results to the wire records.</summary>
internal sealed class TournamentHandlers(TournamentService tournaments, LeaderBoards boards, PlayerProfiles profiles)
{
    public async ValueTask<object?> GetTournamentsAsync(RequestContext ctx)
    {
        // Listing can also write: the service stores programme instances that are due to show but
        // have no row yet.
        var list = await tournaments.ListAsync(ctx.PlayerId).ConfigureAwait(false);
        var now = ctx.Now.UtcDateTime;
        return new TounramentsCallBack { tournaments = list.Select(v => ToWire(v, now)).ToList() };
    }

    /// <summary>
    /// An unreadable id skips the service and becomes the Unknown refusal, so it gets the same
    /// answer as an id with no tournament, with tournamentId 0.
    /// </summary>
    public async ValueTask<object?> JoinAsync(RequestContext ctx)
    {
        int? id = ReadId(ctx);
        var result = id is { } t ? await tournaments.JoinAsync(ctx.PlayerId, t).ConfigureAwait(false) : new JoinResult(TournamentRefusal.Unknown);
        // Read only after the join has finished, so a fee it debited is already committed; loading
        // the player earlier could return the balance from before the fee.
        var player = await profiles.GetPlayerAsync(ctx.PlayerId).ConfigureAwait(false);
        // A null id yields Unknown above, so None implies that the id has a value.
        if (result.Refusal == TournamentRefusal.None)
            return new TounramentsJoinCallBack { player = player, code = 0, tournamentId = id!.Value };
        // The service sets Text only for a low balance, where it names the fee's currency: a gem
        // fee gives "Not enough gems", while TextOf would say "Not enough chips".
        string text = result.Text ?? TournamentService.TextOf(result.Refusal);
        return new TounramentsJoinCallBack
        {
            player = player, code = (int)result.Refusal, tournamentId = id ?? 0, description = text,
            error = new BetResponseError { name = NameOf(result.Refusal), code = (int)result.Refusal, description = text },
        };
    }

    /// <summary>
    /// Success is signalled by a null error; a refusal carries its enum number as the code, e.g.
    /// NotJoined gives 5.
    /// </summary>
    public async ValueTask<object?> LeaveAsync(RequestContext ctx)
    {
        int? id = ReadId(ctx);
        var refusal = id is { } t ? await tournaments.LeaveAsync(ctx.PlayerId, t).ConfigureAwait(false) : TournamentRefusal.Unknown;
        return new TournamentData
        {
            tournamentId = id ?? 0,
            error = refusal == TournamentRefusal.None ? null
                : new BetResponseError { name = NameOf(refusal), code = (int)refusal, description = TournamentService.TextOf(refusal) },
        };
    }

    public async ValueTask<object?> PlayersAsync(RequestContext ctx)
    {
        var standings = ReadId(ctx) is { } id ? await tournaments.StandingsAsync(id).ConfigureAwait(false) : null;
        // The name and code are literals that must stay equal to NameOf and the number of
        // TournamentRefusal.Unknown. A known tournament without entrants takes the other path: an
        // empty list and no error.
        if (standings is null)
            return new TournamentPlayersData
            {
                players = [],
                error = new BetResponseError { name = "UNKNOWN_TOURNAMENT", code = 1, description = TournamentService.TextOf(TournamentRefusal.Unknown) },
            };
        // Standings arrive sorted, so position gives the rank: the first row gets id 1. Equal
        // scores still get different ranks, the earlier joiner coming first.
        return new TournamentPlayersData
        {
            players = standings.Select((s, i) => new TournamentPlayer
            {
                id = i + 1, playerId = s.PlayerId, conValue = s.Score, nickName = s.NickName, picture = s.Picture,
            }).ToList(),
        };
    }

    public ValueTask<object?> GetLeaderBoardAsync(RequestContext ctx) => new(new LeaderBoard
    {
        request = WireRequests.GetLeaderBoard,
        leaderBoards = boards.Boards.Select((b, i) => ToWire(b, i)).ToList(),
    });

    public async ValueTask<object?> GetLeaderBoardPlayersAsync(RequestContext ctx)
    {
        var data = ctx.TryReadData<LeaderBoardData>(out var read) ? read : null;
        var rows = data is null ? null : await boards.RowsAsync(data.leaderBoardId, ctx.PlayerId).ConfigureAwait(false);
        // Unreadable data and an unknown board id both end here, with a description but no error
        // object.
        if (rows is null) return new LeaderBoardTableCallBackData { players = [], description = "Leaderboard not found" };
        // Non-null rows prove the id is in Boards, which is fixed at construction, so the index is
        // never -1; it also gives the board the same orderId as in the board list.
        int index = boards.Boards.ToList().FindIndex(b => b.Id == data!.leaderBoardId);
        return new LeaderBoardTableCallBackData
        {
            leaderBoard = ToWire(boards.Boards[index], index),
            players = rows.Select(r => new ProfilePlayer
            {
                id = r.Id, nickName = r.NickName, picture = r.Picture, level = r.Level, xp = r.Xp, vipStatus = r.VipStatus, points = r.Points,
            }).ToList(),
        };
    }

    private LeaderBoardCallBackData ToWire(BoardDefinition b, int order) => new()
    {
        id = b.Id, name = b.Name, type = (int)b.Kind, groupType = b.GroupType, showCount = tournaments.Options.MaxRows, orderId = order + 1,
    };

    private static int? ReadId(RequestContext ctx) => ctx.TryReadData<TournamentData>(out var data) ? data?.tournamentId : null;

    /// <summary>
    /// The default arm serves VipOnly, and would also catch None or any newly added refusal, so
    /// callers check for None first and a new member needs its own arm.
    /// </summary>
    private static string NameOf(TournamentRefusal r) => r switch
    {
        TournamentRefusal.Unknown => "UNKNOWN_TOURNAMENT",
        TournamentRefusal.NotOpenYet => "NOT_OPEN",
        TournamentRefusal.Finished => "FINISHED",
        TournamentRefusal.AlreadyJoined => "ALREADY_JOINED",
        TournamentRefusal.NotJoined => "NOT_JOINED",
        TournamentRefusal.BalanceTooLow => "INSUFFICIENT_FUNDS",
        _ => "VIP_ONLY",
    };

    /// <summary>Dates go out as ISO 8601 in UTC with the zone mark, so the client converts them to device time.</summary>
    private static string Wire(DateTime t) => t.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    /// <summary>
    /// The status was settled when the view was built, while now only feeds the countdown, whose
    /// cast drops fractions: 90.9 seconds left goes out as 90.
    /// </summary>
    private static Tournament ToWire(TournamentView v, DateTime now)
    {
        var r = v.Row;
        return new Tournament
        {
            id = (int)r.Id,
            tournamentType = (int)r.Type,
            name = r.Name,
            info = r.Info,
            entryFee = (int)r.EntryFee,
            entryFeeCurrency = r.Currency switch { Currency.Gems => "gems", Currency.VipCoin => "vipCoin", _ => "chips" },
            winnerScheme = r.PrizeList.Select(p => new BalanceValue { chips = p.Chips, gems = p.Gems, vipCoin = p.VipCoin }).ToList(),
            vipStatus = (int)r.VipStatus,
            startDate = Wire(r.Start),
            endDate = Wire(r.End),
            status = (int)v.Status,
            isJoined = v.IsJoined,
            // Seconds left until it opens (announced) or ends (open); 0 once finished.
            expireTime = v.Status switch
            {
                TournamentStatus.Announced => (int)(r.Start - now).TotalSeconds,
                TournamentStatus.Open => (int)(r.End - now).TotalSeconds,
                _ => 0,
            },
        };
    }
}
