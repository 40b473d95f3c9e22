using Dapper;
using System.Data.Common;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Rewards;

/// <summary>
/// Counts from the tables of the features that store them, when those features are part of the
/// service: tournament entries (<c>tournament_entries.joined_at</c>) and friends referred (a
/// friend request the player sent first that the other player answered with one back, counted
/// when the answer came) and profile edits (<c>profile_edits.edits</c>, all time).
/// </summary>
public sealed class StoredActivitySource(bool hasTournaments, bool hasFriends, bool hasProfileEdits = false) : IActivitySource
{
    private const string ProfileEditsSql = "SELECT COALESCE(MAX(edits), 0) FROM profile_edits WHERE player_id = @playerId";

    private const string ToursSql = """
        SELECT COUNT(CASE WHEN joined_at >= @day THEN 1 END) AS d, COUNT(CASE WHEN joined_at >= @week THEN 1 END) AS w,
               COUNT(CASE WHEN joined_at >= @month THEN 1 END) AS m, COUNT(*) AS a
        FROM tournament_entries WHERE player_id = @playerId
        """;

    private const string FriendsSql = """
        SELECT COUNT(CASE WHEN back.created_at >= @day THEN 1 END) AS d, COUNT(CASE WHEN back.created_at >= @week THEN 1 END) AS w,
               COUNT(CASE WHEN back.created_at >= @month THEN 1 END) AS m, COUNT(*) AS a
        FROM friend_requests r
        JOIN friend_requests back ON back.from_id = r.to_id AND back.to_id = r.from_id
        WHERE r.from_id = @playerId AND r.created_at <= back.created_at
        """;

    /// <summary>Looks for the tables once, at start.</summary>
    public static StoredActivitySource Detect(DbConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        bool Has(string table) => Sql.TableExists(connection, table);
        return new StoredActivitySource(Has("tournament_entries"), Has("friend_requests"), Has("profile_edits"));
    }

    public SocialActivity Read(DbConnection connection, DbTransaction? transaction, int playerId, Periods periods)
    {
        var batch = new QueryBatch(connection, transaction);
        var read = Plan(batch, playerId, periods);
        batch.Run();
        return read();
    }

    public Func<SocialActivity> Plan(QueryBatch batch, int playerId, Periods periods)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var tours = hasTournaments
            ? Counts(batch, ToursSql, playerId,
                Periods.Stamp(periods.DayStart), Periods.Stamp(periods.WeekStart), Periods.Stamp(periods.MonthStart))
            : null;
        // Friend requests keep the round-trip form (seven decimals), so their bounds are written the same way.
        var friends = hasFriends
            ? Counts(batch, FriendsSql, playerId, Round(periods.DayStart), Round(periods.WeekStart), Round(periods.MonthStart))
            : null;
        var edits = hasProfileEdits
            ? batch.Add(ProfileEditsSql, ["@playerId"], [playerId], static r => r.Read() ? (int)Sql.Long(r, 0) : 0)
            : null;
        return () => new SocialActivity(friends?.Invoke() ?? default, tours?.Invoke() ?? default, edits?.Invoke() ?? 0);
    }

    private static Func<PeriodCounts> Counts(QueryBatch batch, string sql, int playerId, string day, string week, string month) =>
        batch.Add(sql, ["@playerId", "@day", "@week", "@month"], [playerId, day, week, month], static r => r.Read()
            ? new PeriodCounts((int)Sql.Long(r, 0), (int)Sql.Long(r, 1), (int)Sql.Long(r, 2), (int)Sql.Long(r, 3))
            : throw new InvalidOperationException("A count returned no row."));

    private static string Round(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("O", System.Globalization.CultureInfo.InvariantCulture);

}
