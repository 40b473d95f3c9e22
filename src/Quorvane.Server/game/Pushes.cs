using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Players;
using Quorvane.Server.Storage;
using Quorvane.SocketIo;

namespace Quorvane.Server.Game;

/// <summary>Events the service sends on its own: to a player's connections or to a room.</summary>
public sealed class Pushes(SocketIoNamespace ns, PlayerProfiles profiles, ILogger<Pushes> logger)
{
    public static string PlayerRoom(int playerId) => "player:" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"profileUpdate" with the player's current <see cref="Player"/> record.</summary>
    /// <param name="known">The record as the write's own after-commit work already built it, if it did.</param>
    public async Task ProfileUpdateAsync(int playerId, Player? known = null)
    {
        // Across nodes the adapter answers for every node's connections.
        if (!await ns.MayHaveMembersAsync(PlayerRoom(playerId)).ConfigureAwait(false)) return;
        var player = known ?? await profiles.GetPlayerAsync(playerId).ConfigureAwait(false);
        if (player is null) return;
        await ToPlayerAsync(playerId, WireEvents.ProfileUpdate, player).ConfigureAwait(false);
    }

    public ValueTask ToPlayerAsync(int playerId, string eventName, object record) =>
        ToRoomAsync(PlayerRoom(playerId), eventName, record);

    public ValueTask ToRoomAsync(string room, string eventName, object record)
    {
        logger.LogDebug("Push {Event} to {Room}", eventName, room);
        return ns.To(room).EmitAsync(eventName, WireJson.Serialize(record));
    }
}

/// <summary>Pushes queued inside a write and sent after commit.</summary>
public static class WriteScopePushExtensions
{
    private const string Key = "profileUpdates";
    private const string RecordsKey = "profileRecords";
    internal const string PushesKey = "pushes";

    /// <summary>Queues one "profileUpdate" for the player (deduplicated per write), sent after commit.</summary>
    public static void PushProfileUpdate(this WriteScope scope, int playerId)
    {
        if (!scope.Items.TryGetValue(Key, out var value))
        {
            var set = new HashSet<int>();
            scope.Items[Key] = set;
            value = set;
            scope.AfterCommit(async () =>
            {
                if (!scope.Items.TryGetValue(PushesKey, out var p) || p is not Pushes pushes) return;
                var known = scope.Items.TryGetValue(RecordsKey, out var r) ? (Dictionary<int, Player>)r : null;
                foreach (var id in set)
                    await pushes.ProfileUpdateAsync(id, known?.GetValueOrDefault(id)).ConfigureAwait(false);
            });
        }
        ((HashSet<int>)value).Add(playerId);
    }

    /// <summary>
    /// Hands the push the player record that after-commit work registered earlier in this write built
    /// (after the commit), so the record is computed once for the answer and the push.
    /// </summary>
    public static void ShareProfileRecord(this WriteScope scope, int playerId, Player record)
    {
        if (!scope.Items.TryGetValue(RecordsKey, out var value)) scope.Items[RecordsKey] = value = new Dictionary<int, Player>();
        ((Dictionary<int, Player>)value)[playerId] = record;
    }
}
