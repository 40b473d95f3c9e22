using System.Text.Json;
using Quorvane.Protocol;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Statistics;

/// <summary>Reads the "getStats" envelope and hands each request to the statistics service.</summary>
public sealed partial class StatisticsModule
{
    private async ValueTask<object?> HandleAsync(RequestContext ctx)
    {
        var envelope = Read(ctx.Text);
        // A kept day is answered from memory; everything else may read the stored world: not on a socket
        // event thread, which serves other connections meanwhile.
        if (envelope?.request == WireRequests.ByDateAndSportType && Stats.KeptByDateAnswer(envelope.data) is { } kept) return kept;
        await InlineSockets.LeaveAsync().ConfigureAwait(false);
        object answer = envelope?.request switch
        {
            WireRequests.ByDateAndSportType => Stats.ByDateAnswer(envelope.data),
            WireRequests.GetMatchById => Stats.MatchById(envelope.data),
            WireRequests.GetH2H => Stats.HeadToHead(envelope.data),
            WireRequests.GetFixtures => Stats.Fixtures(envelope.data),
            _ => new List<StatsCallBackExample>(),
        };
        return answer;
    }

    /// <summary>The envelope, or null; a <c>data</c> of the wrong shape reads as absent.</summary>
    private static StatsData? Read(string text)
    {
        try
        {
            return WireJson.Deserialize<StatsData>(text);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            // Keeping the request name while data stays null lets the matching Stats method return
            // the empty form of its own record, instead of the list that a null envelope would
            // get.
            return TryRequestOnly(text);
        }
    }

    private static StatsData? TryRequestOnly(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Names match in any letter case, and the first one with a string value wins.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (string.Equals(p.Name, "request", StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.String)
                    return new StatsData { request = p.Value.GetString() };
        }
        catch (JsonException)
        {
        }
        return null;
    }
}
