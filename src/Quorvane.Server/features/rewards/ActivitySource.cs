using System.Data.Common;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Rewards;

/// <summary>A count per period: today, this week, this month and all time.</summary>
public readonly record struct PeriodCounts(int Day, int Week, int Month, int All);

/// <summary>Activity that other features store: friends referred, tournaments joined, profile edits.</summary>
public readonly record struct SocialActivity(PeriodCounts FriendsReferred, PeriodCounts ToursJoined, int ProfileUpdates);

/// <summary>
/// Reads the activity of features that the rewards do not own. A feature that stores friendships,
/// tournament entries or profile edits supplies one; until then <see cref="NoActivitySource"/> counts zero.
/// </summary>
public interface IActivitySource
{
    SocialActivity Read(DbConnection connection, DbTransaction? transaction, int playerId, Periods periods);

    /// <summary><see cref="Read"/> as a part of <paramref name="batch"/> (by default read at once): the counts, once it has run.</summary>
    Func<SocialActivity> Plan(QueryBatch batch, int playerId, Periods periods)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var read = Read(batch.Connection, batch.Transaction, playerId, periods);
        return () => read;
    }
}

/// <summary>Counts nothing: the game has no source for these counters yet.</summary>
public sealed class NoActivitySource : IActivitySource
{
    public static readonly NoActivitySource Instance = new();

    public SocialActivity Read(DbConnection connection, DbTransaction? transaction, int playerId, Periods periods) => default;
}
