using Quorvane.Protocol;

namespace Quorvane.Client.Rewards;

/// <summary>The player record a claim answer's user becomes, for the top bar.</summary>
public static class RewardPlayers
{
    public static Player FromUser(User user)
    {
        ArgumentNullException.ThrowIfNull(user);
        return new Player
        {
            chips = user.chips,
            gems = user.gems,
            vipCoin = user.vipCoin,
            level = user.level,
            xp = user.xp,
            statusesCount = user.statusesCount,
            quizzesCount = user.quizzesCount,
        };
    }
}
