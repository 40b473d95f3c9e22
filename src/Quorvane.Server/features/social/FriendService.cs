using System.Globalization;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Social;

/// <summary>A player as the friend operations show them, with the status relative to the asker.</summary>
public sealed record FriendView(int Id, string NickName, string? Picture, int Level, float Xp, int VipStatus, FriendStatus Status);

/// <summary>Why a friend operation was refused; the texts are shown to the player.</summary>
public enum FriendRefusal
{
    None,
    NotAnId,
    TooShort,
    NotFound,
    Self,
    ListFull,
}

public sealed record FriendLookup(FriendView? Player, FriendRefusal Refusal);

/// <summary>Friendships: lookups by typed id, requests, removal both ways, and the list.</summary>
public sealed class FriendService(Database database, TimeProvider time, SocialOptions options)
{
    /// <summary>Player ids have at least this many digits (new ids start at 10000).</summary>
    public const int MinDigits = 5;

    public static string TextOf(FriendRefusal refusal) => refusal switch
    {
        FriendRefusal.NotAnId => "Player IDs are made of digits",
        FriendRefusal.TooShort => "Player IDs have at least 5 digits",
        FriendRefusal.NotFound => "Player not found",
        FriendRefusal.Self => "You cannot add yourself as a friend",
        FriendRefusal.ListFull => "Your friend list is full",
        _ => "",
    };

    /// <summary>Reads an id as typed: 5 to 9 ASCII digits, nothing else (no sign, no spaces).</summary>
    public static FriendRefusal ParseId(string? text, out int id)
    {
        id = 0;
        if (string.IsNullOrEmpty(text) || !text.All(char.IsAsciiDigit)) return FriendRefusal.NotAnId;
        if (text.Length < MinDigits) return FriendRefusal.TooShort;
        if (text.Length > 9 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id)) return FriendRefusal.NotFound;
        return FriendRefusal.None;
    }

    public Task<FriendLookup> FindAsync(int askerId, string? text)
    {
        var refusal = ParseId(text, out int id);
        if (refusal != FriendRefusal.None) return Task.FromResult(new FriendLookup(null, refusal));
        return database.ReadAsync(c =>
        {
            var row = FriendStore.FindPlayer(c, id);
            if (row is null) return new FriendLookup(null, FriendRefusal.NotFound);
            var (sent, received) = id == askerId ? (false, false) : FriendStore.Relation(c, askerId, id);
            return new FriendLookup(ToView(row, FriendStatuses.Of(sent, received)), FriendRefusal.None);
        });
    }

    /// <summary>Records the asker's request; when the other side asked too, they are friends.</summary>
    public async Task<FriendLookup> RequestAsync(int askerId, string? text)
    {
        var refusal = ParseId(text, out int id);
        if (refusal == FriendRefusal.TooShort) refusal = FriendRefusal.NotFound;
        if (refusal != FriendRefusal.None) return new FriendLookup(null, refusal);
        if (id == askerId) return new FriendLookup(null, FriendRefusal.Self);
        return await database.WriteAsync(scope =>
        {
            var row = FriendStore.FindPlayer(scope.Connection, id, scope.Transaction);
            if (row is null) return new FriendLookup(null, FriendRefusal.NotFound);
            var (sent, received) = FriendStore.Relation(scope.Connection, askerId, id, scope.Transaction);
            if (!sent)
            {
                if (FriendStore.OpenCount(scope.Connection, askerId, scope.Transaction) >= options.MaxFriends)
                    return new FriendLookup(null, FriendRefusal.ListFull);
                FriendStore.Insert(scope, askerId, id, time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            }
            return new FriendLookup(ToView(row, FriendStatuses.Of(true, received)), FriendRefusal.None);
        }).ConfigureAwait(false);
    }

    /// <summary>Ends a friendship or an open request, both ways; removing nothing is not an error.</summary>
    public async Task<FriendRefusal> RemoveAsync(int askerId, string? text)
    {
        var refusal = ParseId(text, out int id);
        if (refusal == FriendRefusal.TooShort) refusal = FriendRefusal.NotFound;
        if (refusal != FriendRefusal.None) return refusal;
        if (id == askerId) return FriendRefusal.Self;
        return await database.WriteAsync(scope =>
        {
            if (FriendStore.FindPlayer(scope.Connection, id, scope.Transaction) is null) return FriendRefusal.NotFound;
            FriendStore.DeleteBothWays(scope, askerId, id);
            return FriendRefusal.None;
        }).ConfigureAwait(false);
    }

    /// <summary>Friends, requests the player sent and requests waiting for the player, oldest first.</summary>
    public Task<List<FriendView>> ListAsync(int playerId) => database.ReadAsync(c =>
        FriendStore.Relations(c, playerId, options.MaxFriends * 2)
            .Select(r => ToView(r.Player, FriendStatuses.Of(r.Sent, r.Received))).ToList());

    private static FriendView ToView(FriendStore.PlayerRow r, FriendStatus status) =>
        new((int)r.id, r.nickName, string.IsNullOrEmpty(r.picture) ? null : r.picture, (int)r.level, (float)r.xp, (int)r.vipStatus, status);
}
