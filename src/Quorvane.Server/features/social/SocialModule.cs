/*
 * Connects the friends feature to the server: registration builds one FriendService, wraps it in
 * handlers and binds four wire requests to them. RegisterAsync must run before Friends is read,
 * since that property throws until the service exists. The migrations are listed with the id
 * counter first, then the request table.
 */
using Quorvane.Protocol;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Social;

/// <summary>Friends: lookups by id, requests, removal and the friend list.</summary>
public sealed class SocialModule(SocialOptions? options = null) : IGameModule
{
    private FriendService? _friends;

    public string Name => "social";
    public IReadOnlyList<Migration> Migrations => [FriendStore.PlayerIds, FriendStore.Schema];

    public FriendService Friends => _friends ?? throw new InvalidOperationException("The social module is not registered.");

    public Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        // Without given options the defaults apply, so MaxFriends is 500.
        _friends = new FriendService(services.Database, services.Time, options ?? new SocialOptions());
        var handlers = new FriendHandlers(Friends);
        var d = services.Dispatcher;
        d.On(WireEvents.Action, WireRequests.GetFriends, handlers.GetFriendsAsync);
        d.On(WireEvents.Action, WireRequests.GetPlayerById, handlers.GetPlayerByIdAsync);
        d.On(WireEvents.Action, WireRequests.FriendRequest, handlers.FriendRequestAsync);
        d.On(WireEvents.Action, WireRequests.FriendRequestRemove, handlers.FriendRequestRemoveAsync);
        return Task.CompletedTask;
    }
}
