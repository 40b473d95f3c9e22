using System.Data.Common;
using System.Globalization;
using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Cluster;

/// <summary>
/// The leader's term, kept in the database rather than in Redis: a Redis restarted empty cannot hand out a
/// number already used, so terms only ever rise. A node that takes the lease takes the next term here;
/// every leader write checks in its own transaction that no newer term exists (<see cref="ClusterNode.Fence"/>).
/// </summary>
internal sealed class ClusterTerms(Database database)
{
    public static readonly Migration Schema = Migration.Embedded("cluster-001-terms");

    /// <summary>
    /// Takes the next term for <paramref name="holder"/>; null when the database did not answer within
    /// <paramref name="limit"/> (a leader write of an old term holding its share of the row, a busy file).
    /// Blocks its caller (the lease's own thread).
    /// </summary>
    public long? Next(string holder, TimeSpan limit)
    {
        try
        {
            using var connection = database.Open();
            int ms = (int)Math.Max(1, limit.TotalMilliseconds);
            bool postgres = database.Kind == StorageKind.Postgres;
            if (!postgres) connection.Execute("PRAGMA busy_timeout=" + ms.ToString(CultureInfo.InvariantCulture));
            using var tx = connection.BeginTransaction();
            if (postgres) connection.Execute("SET LOCAL lock_timeout = " + ms.ToString(CultureInfo.InvariantCulture), transaction: tx);
            connection.Execute("UPDATE cluster_terms SET term = term + 1, holder = @holder, taken_at = @at WHERE id = 1",
                new { holder, at = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) }, tx);
            long term = connection.ExecuteScalar<long>("SELECT term FROM cluster_terms WHERE id = 1", transaction: tx);
            tx.Commit();
            return term;
        }
        catch (DbException)
        {
            return null;
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    /// <summary>The newest term taken so far (0 before the first).</summary>
    public static long Current(DbConnection c) => c.ExecuteScalar<long?>("SELECT term FROM cluster_terms WHERE id = 1") ?? 0;

    /// <summary>
    /// The newest term, read inside a write. On PostgreSQL the row is share-locked until the write ends, so a
    /// node taking the next term waits for this write and a write of an older term can never commit after it;
    /// a write left open (a frozen process) is cut off by the server after <paramref name="idleLimit"/>.
    /// SQLite's writes are serialised with the term's update anyway.
    /// </summary>
    public static long InWrite(WriteScope scope, TimeSpan idleLimit)
    {
        if (scope.Kind == StorageKind.Postgres)
        {
            scope.Connection.Execute("SET LOCAL idle_in_transaction_session_timeout = "
                + ((long)Math.Max(1, idleLimit.TotalMilliseconds)).ToString(CultureInfo.InvariantCulture), transaction: scope.Transaction);
            return scope.Connection.ExecuteScalar<long>("SELECT term FROM cluster_terms WHERE id = 1 FOR SHARE", transaction: scope.Transaction);
        }
        return scope.Connection.ExecuteScalar<long>("SELECT term FROM cluster_terms WHERE id = 1", transaction: scope.Transaction);
    }
}

/// <summary>A leader write refused because this node no longer leads or a newer term exists; nothing of it was stored.</summary>
public sealed class LeaderFencedException(string message) : InvalidOperationException(message);
