/*
 * Exercises logging in with tokens issued by the service's own Facebook token endpoint. Each test
 * gets a freshly started service with the FacebookStandIn option on and a fake clock. The login
 * tests request a token over HTTP, then present it through the Auth event on a client connection.
 * Accepted tokens must lead to one player per user id; altered, unsigned, empty, foreign or
 * expired ones must give code 4 and a reason.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Accounts;

public sealed class FacebookLoginTests : IAsyncLifetime
{
    /// <summary>
    /// Shared with the service through its options, so advancing it moves the token expiry check
    /// without waiting.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Null until InitializeAsync, which xUnit runs before each test on a new instance of the
    /// class.
    /// </summary>
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync(o =>
    {
        o.Time = _time;
        o.FacebookStandIn = true;
    });
    public async Task DisposeAsync() => await _service.DisposeAsync();

    private async Task<FbToken> IssueOverHttpAsync(string userId)
    {
        using var http = new HttpClient();
        using var response = await http.PostAsync($"{_service.Host.Url}/standin/facebook/token?userId={userId}", null);
        response.EnsureSuccessStatusCode();
        return WireJson.Deserialize<FbToken>(await response.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task StandInTokenLogsInTheSamePlayerForTheSameUserId()
    {
        var userId = "fb_" + Guid.NewGuid().ToString("N")[..10];
        var token = await IssueOverHttpAsync(userId);
        Assert.Equal(userId, token.user_id);
        Assert.Equal("public_profile", token.permissions);

        await using var client = await _service.ConnectAsync();
        var first = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Facebook(token));
        Assert.Equal(0, first.code);
        Assert.Equal(500, first.data!.chips);

        await using var other = await _service.ConnectAsync();
        // A new connection and a newly issued token, with only the user id shared, so a matching
        // player id shows the account hangs on the user id.
        var again = await other.EmitAsync<LogInData>(WireEvents.Auth, Logins.Facebook(await IssueOverHttpAsync(userId)));
        Assert.Equal(first.data.playerId, again.data!.playerId);

        var stranger = await other.EmitAsync<LogInData>(WireEvents.Auth, Logins.Facebook(await IssueOverHttpAsync(userId + "b")));
        Assert.NotEqual(first.data.playerId, stranger.data!.playerId);
    }

    public enum Fault { SignatureChanged, PayloadChanged, UserIdChanged, Unsigned, Empty, ForeignKey }

    [Theory]
    [InlineData(Fault.SignatureChanged, "not valid")]
    [InlineData(Fault.PayloadChanged, "not valid")]
    [InlineData(Fault.UserIdChanged, "another user")]
    [InlineData(Fault.Unsigned, "not valid")]
    [InlineData(Fault.Empty, "missing")]
    [InlineData(Fault.ForeignKey, "not valid")]
    public async Task TamperedOrForeignTokenIsRefused(Fault fault, string reason)
    {
        var token = await IssueOverHttpAsync("victim");
        var parts = token.access_token!.Split('.');
        switch (fault)
        {
            case Fault.SignatureChanged:
                // Puts B where the signature starts with A and A otherwise, so the text is sure to
                // change while its length stays the same.
                token.access_token = parts[0] + "." + parts[1] + "." + (parts[2][0] == 'A' ? 'B' : 'A') + parts[2][1..];
                break;
            case Fault.PayloadChanged:
                // Only the middle part is taken from this second token, which names the same user
                // but has a 900-day lifetime. The first part and the signature remain those of the
                // issued token, so the signature no longer fits.
                var forged = new FacebookStandIn(RandomNumberGenerator.GetBytes(32), _time, TimeSpan.FromDays(900)).Issue("victim");
                token.access_token = parts[0] + "." + forged.access_token!.Split('.')[1] + "." + parts[2];
                break;
            case Fault.UserIdChanged:
                // The signed text stays intact; only the user id sent beside it differs, hence the
                // separate reason.
                token.user_id = "someone_else";
                break;
            case Fault.Unsigned:
                token.access_token = parts[0] + "." + parts[1];
                break;
            case Fault.Empty:
                token.access_token = "";
                break;
            case Fault.ForeignKey:
                // Well-formed and unexpired for the same user, but made with a random key the
                // service does not hold.
                token = new FacebookStandIn(RandomNumberGenerator.GetBytes(32), _time, TimeSpan.FromDays(60)).Issue("victim");
                break;
        }
        await using var client = await _service.ConnectAsync();
        var answer = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Facebook(token));
        Assert.Equal(4, answer.code);
        Assert.Contains(reason, answer.description);
        Assert.Null(answer.data);
    }

    [Fact]
    public async Task ExpiredTokenIsRefused()
    {
        var token = await IssueOverHttpAsync("late_user");
        _time.Advance(TimeSpan.FromDays(61));
        await using var client = await _service.ConnectAsync();
        var answer = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Facebook(token));
        Assert.Equal(4, answer.code);
        Assert.Contains("expired", answer.description);
    }

    /// <summary>
    /// %20 arrives decoded as a space, so the rows cover an empty id and two with a refused
    /// character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("has%20space")]
    [InlineData("semi;colon")]
    public async Task TokenEndpointRefusesBadUserIds(string userId)
    {
        using var http = new HttpClient();
        using var response = await http.PostAsync($"{_service.Host.Url}/standin/facebook/token?userId={userId}", null);
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
    }
}
