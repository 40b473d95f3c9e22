using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Handlers of the sportsbook's events. Bad input gets an empty list (browsing) or the operation's own refusal.</summary>
public sealed partial class SportsbookModule
{
    /// <summary>
    /// One instance is shared by all these answers, so nothing may ever add to it.
    /// </summary>
    private static readonly List<object> Empty = [];

    private ValueTask<object?> GetSportAsync(RequestContext ctx) => new(Catalogue.GetSports());

    private ValueTask<object?> GetRegionAsync(RequestContext ctx) =>
        new(ReadParams(ctx) is { } p ? Catalogue.GetRegions(p.sportId) : Empty);

    private ValueTask<object?> GetCompetitionAsync(RequestContext ctx) =>
        new(ReadParams(ctx) is { } p ? Catalogue.GetCompetitions(p.sportId, p.regionId) : Empty);

    private ValueTask<object?> GetMatchesAsync(RequestContext ctx) =>
        new(ReadParams(ctx) is { } p ? Catalogue.GetMatches(p.sportId, p.regionId, p.competitionId) : Empty);

    /// <summary>
    /// An unreadable request or unknown match returns before any room is touched, so the connection
    /// keeps the room it had.
    /// </summary>
    private ValueTask<object?> GetMatchAsync(RequestContext ctx)
    {
        if (ReadParams(ctx) is not { } p) return new(Empty);
        if (Catalogue.GetMatchAnswer(p.matchId) is not { } answer) return new(Empty);
        // One open match per connection: its pushes replace the previous match's.
        foreach (var joined in ctx.Socket.Rooms.ToArray())
            if (joined.StartsWith(MatchRoomPrefix, StringComparison.Ordinal) && joined != answer.Room) ctx.Socket.Leave(joined);
        ctx.Socket.Join(answer.Room);
        return new(answer.Answer.Prepared);
    }

    private ValueTask<object?> LeaveAsync(RequestContext ctx)
    {
        string? room = null;
        try
        {
            room = ctx.ReadRecord<LeaveData>().data?.room;
        }
        catch (GameRefusalException)
        {
            // An unreadable "leave" leaves nothing; its answer is ignored anyway.
        }
        // Only match rooms: the player's own room carries its profile pushes.
        if (room is not null && room.StartsWith(MatchRoomPrefix, StringComparison.Ordinal)) ctx.Socket.Leave(room);
        return new(new LeaveAnswer());
    }

    private async ValueTask<object?> DoBetAsync(RequestContext ctx)
    {
        if (!ctx.TryReadData<Params>(out var slip)) return BetRefusal.Unreadable.ToResponse();
        var (player, legs, refusal) = await _bets!.PlaceAsync(ctx.PlayerId, slip).ConfigureAwait(false);
        ctx.Services.Metrics?.Bet(refusal is not null || player is null ? "refused" : "placed");
        if (refusal is not null || player is null) return (refusal ?? BetRefusal.NoLines).ToResponse();
        // A match may have ended while the bet was written: settle what it missed.
        foreach (var leg in legs!) await SettleAfterBetAsync(leg.MatchId).ConfigureAwait(false);
        return player;
    }

    private async ValueTask<object?> BetHistoryAsync(RequestContext ctx)
    {
        if (!ctx.TryReadData<HistoryData>(out var data)) return Empty;
        int page = data?.page ?? 0;
        if (page is < 0 or > 1_000_000) return Empty;
        return await HistoryPageAsync(ctx, ctx.PlayerId, page).ConfigureAwait(false);
    }

    private static DataParams? ReadParams(RequestContext ctx) => ctx.TryReadData<DataParams>(out var data) ? data : null;
}
