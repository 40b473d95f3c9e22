/*
 * Runs StoredActivitySource against a bare SQLite database to pin how it counts tournament joins
 * and friend referrals for one player. The constructor opens the connection and creates just the
 * two tables, the Entry and Request helpers insert rows, and Detect followed by Read produces the
 * counts compared. xUnit builds a new instance for each test, so a test may drop the tables
 * without disturbing another.
 */
using Dapper;
using Microsoft.Data.Sqlite;
using Quorvane.Server.Features.Rewards;

namespace Quorvane.Server.Tests.Rewards;

/// <summary>Tournament entries and friends referred, read from the tables of the features that keep them.</summary>
public sealed class ActivitySourceTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2025, 6, 11, 10, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// An in-memory SQLite database lasts only while its connection is open, so this one connection
    /// serves the setup, the inserts and the reads.
    /// </summary>
    private readonly SqliteConnection _c = new("Data Source=:memory:");

    public ActivitySourceTests()
    {
        _c.Open();
        _c.Execute("""
            CREATE TABLE tournament_entries (tournament_id INTEGER, player_id INTEGER, joined_at TEXT);
            CREATE TABLE friend_requests (from_id INTEGER, to_id INTEGER, created_at TEXT);
            """);
    }

    public void Dispose() => _c.Dispose();

    private void Entry(int player, DateTime at) =>
        _c.Execute("INSERT INTO tournament_entries VALUES (1, @player, @at)", new { player, at = Periods.Stamp(at) });

    /// <summary>
    /// SpecifyKind marks the value as UTC without shifting it. Without it, a date of unspecified
    /// kind would be written with no trailing Z.
    /// </summary>
    private void Request(int from, int to, DateTime at) =>
        _c.Execute("INSERT INTO friend_requests VALUES (@from, @to, @at)",
            new { from, to, at = DateTime.SpecifyKind(at, DateTimeKind.Utc).ToString("O", System.Globalization.CultureInfo.InvariantCulture) });

    [Fact]
    public void CountsEntriesAndAnsweredInvitationsByPeriod()
    {
        var now = Now.UtcDateTime;
        Entry(1, now.AddHours(-1));
        // Midnight on Monday is the first instant of the current week, so this row must count for
        // the week but not for today.
        Entry(1, new DateTime(2025, 6, 9, 0, 0, 0));
        Entry(1, new DateTime(2025, 6, 2, 0, 0, 0));
        Entry(1, new DateTime(2025, 5, 20, 0, 0, 0));
        Entry(2, now);
        // Player 1 invited 2 (answered today), 3 (answered in May) and 4 (not answered); 5 invited player 1.
        Request(1, 2, now.AddDays(-3));
        // Answered at the very start of the day: counts for today.
        Request(2, 1, now.Date);
        Request(1, 3, new DateTime(2025, 5, 1));
        Request(3, 1, new DateTime(2025, 5, 2));
        Request(1, 4, now.AddHours(-1));
        // Player 5 asked first, so player 1's later request is an answer and earns player 1 no
        // referral. That leaves players 2 and 3: one today, two in all.
        Request(5, 1, now.AddDays(-2));
        Request(1, 5, now.AddDays(-1));

        var a = StoredActivitySource.Detect(_c).Read(_c, null, 1, Periods.At(Now));

        Assert.Equal(new PeriodCounts(1, 2, 3, 4), a.ToursJoined);
        Assert.Equal(new PeriodCounts(1, 1, 1, 2), a.FriendsReferred);
    }

    [Fact]
    public void WithoutTheTablesEverythingIsZero()
    {
        // The drop has to come before Detect, so that the source is built against a database that
        // has neither table.
        _c.Execute("DROP TABLE tournament_entries; DROP TABLE friend_requests;");
        var a = StoredActivitySource.Detect(_c).Read(_c, null, 1, Periods.At(Now));
        Assert.Equal(default, a);
    }
}
