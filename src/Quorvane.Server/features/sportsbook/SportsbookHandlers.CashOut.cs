/*
 * Answers cash-out quotes and cash-outs by passing the bet id to _cashOut, with the player id
 * taken from the request context, not the message body.
 */
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Sportsbook;

public sealed partial class SportsbookModule
{
    private async ValueTask<object?> CashOutQuoteAsync(RequestContext ctx)
    {
        // Without readable data there is no bet id to echo, so the refusal carries 0.
        if (!ctx.TryReadData<CashOutData>(out var data) || data is null) return CashOutValue.Refused(0, CashOutReasons.Unknown);
        return await _cashOut!.QuoteAsync(ctx.PlayerId, data.betId).ConfigureAwait(false);
    }

    private async ValueTask<object?> CashOutAsync(RequestContext ctx)
    {
        if (!ctx.TryReadData<CashOutData>(out var data) || data is null) return new CashOutResponse { code = CashOutCodes.BadRequest, description = "The cash-out could not be read." };
        return await _cashOut!.CashOutAsync(ctx.PlayerId, data.betId, data.amount).ConfigureAwait(false);
    }
}
