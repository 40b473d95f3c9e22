/*
 * Checks how the optional Redis setting is read from configuration: absent, usable or rejected.
 */
using Microsoft.Extensions.Configuration;

namespace Quorvane.Server.Tests.Cluster;

public sealed class RedisOptionTests
{
    /// <summary>
    /// Builds a configuration holding just this one key, so any error comes from its value.
    /// </summary>
    private static GameServiceOptions Read(string? redis) =>
        GameServiceOptions.FromConfiguration(new ConfigurationBuilder()
            .AddInMemoryCollection([new KeyValuePair<string, string?>("Server:Redis", redis)]).Build());

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("127.0.0.1:6390,password=hunter2,abortConnect=false", "127.0.0.1:6390,password=hunter2,abortConnect=false")]
    public void RedisIsOptional(string? value, string? expected) => Assert.Equal(expected, Read(value).Redis);

    /// <summary>
    /// The cases are an unknown option, a missing endpoint and a timeout that is not a number; each
    /// includes the password, so the last assertion has something to find.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:6390,password=hunter2,nonsense=1")]
    [InlineData("password=hunter2")]
    [InlineData("127.0.0.1:6390,password=hunter2,connectTimeout=soon")]
    public void UnreadableRedisNamesTheKeyButNotThePassword(string value)
    {
        var error = Assert.Throws<GameServiceOptionsException>(() => Read(value));
        Assert.Equal("Server:Redis", error.Key);
        Assert.Contains("Server:Redis", error.Message);
        Assert.DoesNotContain("hunter2", error.Message);
    }
}
