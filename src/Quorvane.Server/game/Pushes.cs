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
    public async Task ProfileUpdateAsync(int playerId)
    {
        // Across nodes the adapter answers for every node's connections.
        if (!await ns.MayHaveMembersAsync(PlayerRoom(playerId)).ConfigureAwait(false)) return;
        var player = await profiles.GetPlayerAsync(playerId).ConfigureAwait(false);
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
                foreach (var id in set) await pushes.ProfileUpdateAsync(id).ConfigureAwait(false);
            });
        }
        ((HashSet<int>)value).Add(playerId);
    }
}
