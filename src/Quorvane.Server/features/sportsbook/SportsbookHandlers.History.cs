using System.Runtime.CompilerServices;
using Quorvane.Protocol;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Sportsbook;

public sealed partial class SportsbookModule
{
    /// <summary>Where a connection's last history page ended: the player, the page number and its oldest ticket.</summary>
    private sealed record HistoryCursor(int PlayerId, int Page, long LastId);

    // Kept per connection and dropped with it.
    private readonly ConditionalWeakTable<GameSession, StrongBox<HistoryCursor?>> _historyCursors = new();

    /// <summary>
    /// The next page ("More") continues after the last ticket this connection was shown, by key, so
    /// a deep page costs what the first does and tickets placed meanwhile neither repeat nor push
    /// one out; they show when the list starts again at page 0. Any other page is counted from the
    /// newest ticket.
    /// </summary>
    private async ValueTask<List<HistoryResponseData>> HistoryPageAsync(RequestContext ctx, int playerId, int page)
    {
        var box = _historyCursors.GetValue(ctx.Session, _ => new StrongBox<HistoryCursor?>());
        var cursor = Volatile.Read(ref box.Value);
        bool forward = page > 0 && cursor is not null && cursor.PlayerId == playerId && cursor.Page == page - 1;
        var tickets = await ctx.Services.Database.ReadAsync(c => forward
            ? BetStore.PageBefore(c, playerId, cursor!.LastId)
            : BetStore.Page(c, playerId, page)).ConfigureAwait(false);
        HistoryCursor? next = tickets.Count > 0 ? new HistoryCursor(playerId, page, tickets[^1].id)
            : forward ? cursor! with { Page = page }
            : null;
        Volatile.Write(ref box.Value, next);
        return tickets;
    }
}
