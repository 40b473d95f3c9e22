using StackExchange.Redis;

namespace Quorvane.Server.Cluster;

/// <summary>
/// The leader lease in Redis: one key set with NX and a time to live, renewed and released only by
/// the holder that set it (checked by a script, so a lapsed holder never extends or deletes the
/// next one's lease). Each acquisition takes a new term number, which tags what the leader publishes.
/// </summary>
internal sealed class LeaderLease(IDatabase redis, string key, string holder, TimeSpan length)
{
    private const string RenewScript = """
        if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('pexpire', KEYS[1], ARGV[2]) else return 0 end
        """;
    private const string ReleaseScript = """
        if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('del', KEYS[1]) else return 0 end
        """;

    private readonly RedisKey _key = key;
    private readonly RedisKey _termKey = key + ":term";
    private string _token = "";

    public TimeSpan Length => length;

    /// <summary>The term of the lease held, or 0.</summary>
    public long Term { get; private set; }

    /// <summary>Takes the lease when nobody holds it; true when this node holds it now.</summary>
    public async Task<bool> TryAcquireAsync()
    {
        var token = holder + ":" + Guid.NewGuid().ToString("N");
        if (!await redis.StringSetAsync(_key, token, length, When.NotExists).ConfigureAwait(false)) return false;
        _token = token;
        Term = await redis.StringIncrementAsync(_termKey).ConfigureAwait(false);
        return true;
    }

    /// <summary>Extends the lease; false when it lapsed or another node holds it.</summary>
    public async Task<bool> RenewAsync()
    {
        if (_token.Length == 0) return false;
        var result = await redis.ScriptEvaluateAsync(RenewScript, [_key],
            [_token, (long)length.TotalMilliseconds]).ConfigureAwait(false);
        return (long)result == 1;
    }

    /// <summary>Gives the lease up (clean stop), so another node takes over at once.</summary>
    public async Task ReleaseAsync()
    {
        if (_token.Length == 0) return;
        var token = _token;
        Forget();
        await redis.ScriptEvaluateAsync(ReleaseScript, [_key], [token]).ConfigureAwait(false);
    }

    /// <summary>Drops the local hold without touching Redis.</summary>
    public void Forget()
    {
        _token = "";
        Term = 0;
    }

    /// <summary>The holder named in Redis (node id and a random part), or null.</summary>
    public async Task<string?> HolderAsync() => await redis.StringGetAsync(_key).ConfigureAwait(false) is { HasValue: true } v ? v.ToString() : null;
}
