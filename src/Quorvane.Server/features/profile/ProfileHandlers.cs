/*
 * Answers the edit request: checks the sent avatar, then in one database write saves it and reads
 * the player back, in that order, so the answer carries the new picture address.
 */
using Quorvane.Protocol;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Profile;

public sealed partial class ProfileModule
{
    private async ValueTask<object?> EditProfileAsync(RequestContext ctx)
    {
        var playerId = ctx.PlayerId;
        var data = ctx.ReadData<EditAvatar.Data>();
        // Decoding is the slow part: it runs before the write, which then only stores.
        var checkedAvatar = AvatarCheck.Check(data?.encodedAvatarData, _options);
        if (!checkedAvatar.IsAccepted) return Refuse(checkedAvatar.Refusal!);
        var baseUrl = Address.Base;
        var services = _services!;
        return await services.Database.WriteAsync(scope =>
        {
            AvatarStore.Save(scope, playerId, checkedAvatar.Png!, baseUrl, ctx.Now);
            return services.Profiles.GetPlayer(scope, playerId);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// A refusal is returned as a normal answer, a Player with its error set, before any write has
    /// begun.
    /// </summary>
    private static Player Refuse(string why) => new()
    {
        error = new BetResponseError { name = RefusalName, code = 1, description = why },
    };
}
