using StackExchange.Redis;

namespace Quorvane.Server.Cluster;

/// <summary>What a renewal found out.</summary>
internal enum Renewal { Renewed, Lost, Unknown }

/// <summary>
/// The leader lease in Redis: one key set with NX and a time to live, renewed and released only by
/// the holder that set it (checked by a script, so a lapsed holder never extends or deletes the
/// next one's lease). The term of each acquisition comes from the database (<see cref="ClusterTerms"/>).
/// The calls block their caller (the lease's own thread) with a time limit, so a busy thread pool
/// never delays a renewal.
/// </summary>
internal sealed class LeaderLease(IDatabase redis, string key, string holder, TimeSpan length)
{
    private const string AcquireScript = """
        if redis.call('set', KEYS[1], ARGV[1], 'NX', 'PX', ARGV[2]) then return 1 else return 0 end
        """;
    private const string RenewScript = """
        if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('pexpire', KEYS[1], ARGV[2]) else return 0 end
        """;
    private const string ReleaseScript = """
        if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('del', KEYS[1]) else return 0 end
        """;

    private readonly RedisKey _key = key;
    private string _token = "";

    public TimeSpan Length => length;

    /// <summary>The term of the lease held, or 0.</summary>
    public long Term { get; private set; }

    /// <summary>The value this node set in Redis ("node id:random part"), or empty.</summary>
    public string Token => _token;

    /// <summary>Takes the lease when nobody holds it; true when this node holds it now (its term is given by <see cref="Adopt"/>).</summary>
    public bool TryAcquire(TimeSpan limit)
    {
        var token = holder + ":" + Guid.NewGuid().ToString("N");
        var call = redis.ScriptEvaluateAsync(AcquireScript, [_key], [token, (long)length.TotalMilliseconds]);
        if (!Finished(call, limit))
        {
            // Given up on, it may still run (a slow answer, a command sent when Redis came back): a lease taken
            // for a token nobody keeps would stop every node from leading until it lapsed, so it is let go.
            _ = call.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && (long)t.Result == 1)
                    _ = redis.ScriptEvaluateAsync(ReleaseScript, [_key], [token], CommandFlags.FireAndForget);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return false;
        }
        if ((long)call.Result != 1) return false;
        _token = token;
        Term = 0;
        return true;
    }

    /// <summary>The term the database gave this hold.</summary>
    public void Adopt(long term) => Term = term;

    /// <summary>Extends the lease: renewed, lost (it lapsed or another node holds it), or unknown (no answer in time).</summary>
    public Renewal Renew(TimeSpan limit)
    {
        if (_token.Length == 0) return Renewal.Lost;
        var call = redis.ScriptEvaluateAsync(RenewScript, [_key], [_token, (long)length.TotalMilliseconds]);
        if (!Finished(call, limit)) return Renewal.Unknown;
        return (long)call.Result == 1 ? Renewal.Renewed : Renewal.Lost;
    }

    /// <summary>Gives the lease up (clean stop), so another node takes over at once.</summary>
    public bool Release(TimeSpan limit)
    {
        if (_token.Length == 0) return false;
        var token = _token;
        Forget();
        return Finished(redis.ScriptEvaluateAsync(ReleaseScript, [_key], [token]), limit);
    }

    /// <summary>Drops the local hold without touching Redis.</summary>
    public void Forget()
    {
        _token = "";
        Term = 0;
    }

    /// <summary>The holder named in Redis (node id and a random part), or null.</summary>
    public async Task<string?> HolderAsync() => await redis.StringGetAsync(_key).ConfigureAwait(false) is { HasValue: true } v ? v.ToString() : null;

    // Errors (no connection, timeouts) count as no answer; the caller decides from the time it last knew.
    private static bool Finished(Task call, TimeSpan limit)
    {
        try
        {
            return call.Wait(limit) && call.IsCompletedSuccessfully;
        }
        catch (AggregateException)
        {
            return false;
        }
    }
}
