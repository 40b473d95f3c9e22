using Quorvane.Protocol;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Profile;

public sealed partial class ProfileModule
{
    private async ValueTask<object?> EditProfileAsync(RequestContext ctx)
    {
        var playerId = ctx.PlayerId;
        var data = ctx.ReadData<EditAvatar.Data>();
        // Without a picture, the edit is a new nickname. With one, the nickname sent is the one the client
        // last knew and is not taken as a rename.
        if (string.IsNullOrEmpty(data?.encodedAvatarData) && data?.nickName is { } nickName) return await RenameAsync(playerId, nickName).ConfigureAwait(false);
        // Decoding is the slow part: it runs before the write, which then only stores.
        var checkedAvatar = AvatarCheck.Check(data?.encodedAvatarData, _options);
        if (!checkedAvatar.IsAccepted) return Refuse(checkedAvatar.Refusal!);
        var baseUrl = Address.Base;
        var services = _services!;
        return await services.Database.WriteAsync(scope =>
        {
            AvatarStore.Save(scope, playerId, checkedAvatar.Png!, baseUrl, ctx.Now);
            ProfileEdits.Count(scope, playerId);
            return services.Profiles.GetPlayer(scope, playerId);
        }).ConfigureAwait(false);
    }

    /// <summary>A nickname under the registration's rules (ends trimmed); the same name again changes and counts nothing.</summary>
    private async ValueTask<object?> RenameAsync(int playerId, string nickName)
    {
        var nick = nickName.Trim();
        if (Accounts.LoginInput.CheckNickName(nick) is { } invalid) return RefuseName(invalid);
        var services = _services!;
        return await services.Database.WriteAsync(scope =>
        {
            var player = services.Profiles.GetPlayer(scope, playerId);
            if (player is null || string.Equals(player.nickName, nick, StringComparison.Ordinal)) return player;
            ProfileEdits.Rename(scope, playerId, nick);
            ProfileEdits.Count(scope, playerId);
            return services.Profiles.GetPlayer(scope, playerId);
        }).ConfigureAwait(false);
    }

    public const string NameRefusalName = "INVALID_NICKNAME";

    private static Player RefuseName(string why) => new()
    {
        error = new BetResponseError { name = NameRefusalName, code = 1, description = why },
    };

    /// <summary>
    /// A refusal is returned as a normal answer, a Player with its error set, before any write has
    /// begun.
    /// </summary>
    private static Player Refuse(string why) => new()
    {
        error = new BetResponseError { name = RefusalName, code = 1, description = why },
    };
}
