using System.Globalization;
using Microsoft.Extensions.Logging;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;

namespace Quorvane.Server.Admin;

/// <summary>
/// What the operator's changes do to the running world: operator suspensions on the held matches (stored,
/// so a restart or another node applies them too) and the end of a disabled player's connections. Other nodes
/// hear of both through the namespace's server-side messages.
/// </summary>
internal sealed class AdminWorld
{
    public const string MessageName = "quorvane:admin";
    private const string ReloadSuspensions = "suspensions";
    private const string DisconnectPrefix = "disconnect:";

    private readonly GameServices _services;
    private readonly ILogger _logger;
    private readonly HashSet<(int MatchId, int MarketId)> _applied = [];
    private readonly Lock _applyLock = new();

    public AdminWorld(GameServices services, ILogger logger)
    {
        _services = services;
        _logger = logger;
        services.Namespace.ServerSideMessage += (name, payload) =>
        {
            if (name != MessageName) return;
            if (payload == ReloadSuspensions) _ = Observe(ApplySuspensionsAsync());
            else if (payload.StartsWith(DisconnectPrefix, StringComparison.Ordinal)
                && int.TryParse(payload.AsSpan(DisconnectPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int playerId))
                _ = Observe(DisconnectHereAsync(playerId));
        };
        // A node that starts leading plays its own copy of the world from then on: the suspensions go onto it.
        services.Cluster.LeadershipChanged += leading => { if (leading) _ = Observe(ApplySuspensionsAsync()); };
    }

    public SportsbookCatalogue? Catalogue =>
        _services.Modules.OfType<SportsbookModule>().FirstOrDefault() is { } m ? m.Catalogue : null;

    public Settlement? Settlement =>
        _services.Modules.OfType<SportsbookModule>().FirstOrDefault() is { } m ? m.Settlement : null;

    /// <summary>Applies the stored operator suspensions to the matches this node holds (and lifts those no longer stored).</summary>
    public async Task ApplySuspensionsAsync()
    {
        var stored = (await _services.Database.ReadAsync(AdminStore.Suspensions).ConfigureAwait(false)).ToHashSet();
        if (Catalogue is not { } catalogue) return;
        lock (_applyLock)
        {
            lock (catalogue.Gate)
            {
                foreach (var key in _applied.Where(k => !stored.Contains(k)).ToList())
                {
                    _applied.Remove(key);
                    if (catalogue.Find(key.MatchId) is { } m) SetSuspended(catalogue, m, key.MarketId, false, stored);
                }
                foreach (var key in stored)
                {
                    if (catalogue.Find(key.MatchId) is not { } m) continue;
                    _applied.Add(key);
                    SetSuspended(catalogue, m, key.MarketId, true, stored);
                }
            }
        }
    }

    /// <summary>Applies the stored suspensions here and tells the other nodes to do the same.</summary>
    public async Task SuspensionsChangedAsync()
    {
        await ApplySuspensionsAsync().ConfigureAwait(false);
        await _services.Namespace.ServerSideEmitAsync(MessageName, ReloadSuspensions).ConfigureAwait(false);
    }

    private static void SetSuspended(SportsbookCatalogue catalogue, SportsbookMatch m, int marketId, bool suspended,
        HashSet<(int, int)> stored)
    {
        bool changed = false;
        foreach (var market in m.Markets)
        {
            if (marketId != AdminStore.WholeMatch && market.Id != marketId) continue;
            // A market stays suspended while the whole match or the market itself is.
            bool want = suspended || stored.Contains((m.Id, AdminStore.WholeMatch)) || stored.Contains((m.Id, market.Id));
            if (market.OperatorSuspended == want) continue;
            market.OperatorSuspended = want;
            changed = true;
        }
        if (!changed) return;
        if (m.IsOpen) catalogue.Simulator.Odds.Reprice(m, suspendAll: m.SuspendedUntil != default);
        foreach (var market in m.Markets)
            if (market.OperatorSuspended && !market.IsSuspended)
            {
                market.IsSuspended = true;
                market.Changed = true;
            }
        // Watchers get the change with the next tick's push.
        m.MarketsChanged = true;
    }

    /// <summary>Ends the player's connections on every node; a reconnect's login is then refused.</summary>
    public async Task DisconnectPlayerAsync(int playerId)
    {
        await DisconnectHereAsync(playerId).ConfigureAwait(false);
        await _services.Namespace.ServerSideEmitAsync(MessageName, DisconnectPrefix + playerId.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
    }

    private async Task DisconnectHereAsync(int playerId)
    {
        foreach (var socket in _services.Namespace.Sockets)
        {
            var session = GameSession.Of(socket);
            if (session.PlayerId != playerId) continue;
            session.PlayerId = null;
            await socket.DisconnectAsync().ConfigureAwait(false);
        }
    }

    private async Task Observe(Task work)
    {
        try
        {
            await work.ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            _logger.LogWarning(ex, "An admin change from another node could not be applied");
        }
    }
}
