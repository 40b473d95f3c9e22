/*
 * Drives the sign-in flow of a running service through connected clients: guest tokens,
 * registration, password login, logout, device info and offers. Xunit builds a new instance for
 * each test case, so each case starts its own service and disposes it afterwards. A test sends
 * requests built by Logins with EmitAsync and checks the typed answer, where code 0 means the
 * login was accepted. A session belongs to the connection while a token can be carried to another
 * one, so some tests log in repeatedly on one client and others open a second.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Accounts;

public sealed class LoginTests : IAsyncLifetime
{
    /// <summary>
    /// InitializeAsync fills this before xunit runs the test body, so tests can use it without a
    /// null check.
    /// </summary>
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task GuestLogsInAgainWithTheTokenOfTheAnswer()
    {
        await using var client = await _service.ConnectAsync();
        var first = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(""));
        Assert.Equal(0, first.code);
        var user = first.data!;
        Assert.True(user.playerId > 0);
        Assert.Equal(500, user.chips);
        Assert.Equal(1, user.level);
        Assert.False(string.IsNullOrEmpty(user.nickName));
        Assert.False(string.IsNullOrEmpty(user.token));

        // A new connection shows that the token alone finds the account, with nothing remembered
        // from the first client.
        await using var again = await _service.ConnectAsync();
        var second = await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));
        Assert.Equal(0, second.code);
        Assert.Equal(user.playerId, second.data!.playerId);
        Assert.NotEqual(user.token, second.data.token);

        // The fresh token works too, on the next login.
        var third = await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(second.data.token));
        // This login ran on a connection that was already signed in, so repeating a login there
        // must be accepted too.
        Assert.Equal(user.playerId, third.data!.playerId);
    }

    [Fact]
    public async Task FirstLoginBringsTheOffersAndTheyStayUntilCollected()
    {
        await using var client = await _service.ConnectAsync();
        var first = await Logins.GuestAsync(client);
        var offers = first.bonuses!;
        // Single fails when the offer is missing and also when it is listed twice, and hands back
        // the one match.
        var welcome = Assert.Single(offers, b => b.id == 10);
        Assert.True(welcome.dataJson![0].chips > 0);
        var daily = Assert.Single(offers, b => b.id == 6);
        Assert.Equal(1, daily.flag);
        Assert.True(daily.dataJson!.Count >= 7);
        Assert.True(welcome.priority > daily.priority);

        var second = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(first.token));
        // The ids are compared in order, so a second login must repeat the same offers in the same
        // sequence: listing them does not use them up.
        Assert.Equal(offers.Select(b => b.id), second.data!.bonuses!.Select(b => b.id));

        // The collect answers are not checked here; the empty list at the next login is the proof.
        // A new guest may therefore be offered nothing beyond these three ids, or the last
        // assertion fails.
        foreach (var id in new[] { 10, 6, 9 })
            await client.EmitAsync(WireEvents.Action, new CollectBonus { request = WireRequests.CollectBonus, data = new BonusData { bonusId = id } });
        var third = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(second.data.token));
        Assert.Empty(third.data!.bonuses!);
    }

    [Theory]
    [InlineData("not-a-token")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task UnknownGuestTokenIsRefused(string token)
    {
        await using var client = await _service.ConnectAsync();
        var answer = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(token));
        // A refusal is a nonzero code, a text and no data. The exact code is left open here.
        Assert.NotEqual(0, answer.code);
        Assert.False(string.IsNullOrEmpty(answer.description));
        Assert.Null(answer.data);
    }

    [Fact]
    public async Task RegisterThenLogInWithPasswordIgnoringLetterCaseOfTheLogin()
    {
        var login = Logins.UniqueLogin();
        await using var client = await _service.ConnectAsync();
        // The Ü checks that a nickname outside ASCII comes back unchanged.
        var registered = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "s3cret pass", "Nick Ü"));
        Assert.Equal(0, registered.code);
        Assert.Equal("Nick Ü", registered.data!.nickName);
        Assert.Equal(500, registered.data.chips);

        await using var other = await _service.ConnectAsync();
        // Only the login changes case; the password is sent exactly as registered. The same
        // playerId then proves that both spellings reach one account.
        var loggedIn = await other.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(login.ToUpperInvariant(), "s3cret pass"));
        Assert.Equal(0, loggedIn.code);
        Assert.Equal(registered.data.playerId, loggedIn.data!.playerId);
    }

    [Fact]
    public async Task DuplicateRegistrationIsRefusedAndKeepsTheFirstAccount()
    {
        var login = Logins.UniqueLogin();
        await using var client = await _service.ConnectAsync();
        var first = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "first", "One"));
        Assert.Equal(0, first.code);

        var second = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "second", "Two"));
        Assert.NotEqual(0, second.code);
        Assert.Contains("taken", second.description);

        var withFirst = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(login, "first"));
        Assert.Equal(first.data!.playerId, withFirst.data!.playerId);
        // Had the duplicate replaced the password or made a second account, this login would
        // succeed.
        var withSecond = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(login, "second"));
        Assert.NotEqual(0, withSecond.code);
    }

    /// <summary>
    /// A null loginSuffix sends login + "x", a name not registered here, with the password that
    /// fits the real account; any other suffix sends the real login, and its text is not used. Both
    /// rows must get the same code and text, so the answer does not tell whether a login exists.
    /// </summary>
    [Theory]
    [InlineData("right", "wrong")]
    [InlineData(null, "right")]
    public async Task WrongPasswordOrUnknownLoginIsRefusedTheSameWay(string? loginSuffix, string password)
    {
        var login = Logins.UniqueLogin();
        await using var client = await _service.ConnectAsync();
        Assert.Equal(0, (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "right", "N"))).code);

        var attempt = await client.EmitAsync<LogInData>(WireEvents.Auth,
            Logins.Password(loginSuffix is null ? login + "x" : login, password));
        // Code 2 stands for failed credentials, while input out of bounds gets code 1 in the tests
        // below.
        Assert.Equal(2, attempt.code);
        Assert.Equal("Wrong login or password", attempt.description);
        Assert.Null(attempt.data);
    }

    /// <summary>
    /// Three spaces count as an empty login, and one row hides a control character inside an
    /// ordinary name. Entries such as "P200" are widened by Expand before use.
    /// </summary>
    [Theory]
    [InlineData("", "pw", null, "Login is empty")]
    [InlineData("   ", "pw", null, "Login is empty")]
    [InlineData("L10000", "pw", null, "Login is too long")]
    [InlineData("ok", "", null, "Password is empty")]
    [InlineData("ok", "P200", null, "Password is too long")]
    [InlineData("ok", "pw", "N33", "Nickname is too long")]
    [InlineData("bad\u0001login", "pw", null, "not allowed")]
    public async Task RegistrationInputOutOfBoundsIsRefusedWithTheReason(string login, string password, string? nick, string reason)
    {
        // Expand only rewrites a capital L, P or N followed by a number, so "ok" and "pw" pass
        // through unchanged.
        login = Expand(login);
        password = Expand(password);
        nick = nick is null ? null : Expand(nick);
        // "ok" marks the rows where the login is not at fault. A unique name makes sure the
        // refusal comes from the password or nickname and not from a name already taken.
        if (login == "ok") login = Logins.UniqueLogin();
        await using var client = await _service.ConnectAsync();
        var answer = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, password, nick));
        Assert.Equal(1, answer.code);
        Assert.Contains(reason, answer.description);

        // Nothing was created: logging in with the same input is refused too.
        var retry = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(login, password));
        // The "N33" row weighs most here: its login and password are acceptable, so this login
        // would succeed if the account had been created despite the long nickname.
        Assert.NotEqual(0, retry.code);
    }

    // "L10000" = 10,000 letters; "P200" = 200; "N33" = 33.
    private static string Expand(string s) => s.Length > 1 && (s[0] is 'L' or 'P' or 'N') && int.TryParse(s[1..], out var n)
        ? new string('x', n) : s;

    /// <summary>
    /// "someone" is not registered in this test, and an unknown login would give code 2. Getting
    /// code 1 shows that the length limits decide before the credentials do.
    /// </summary>
    [Theory]
    [InlineData("", "pw", "Login is empty")]
    [InlineData("L10000", "pw", "Login is too long")]
    [InlineData("someone", "P10000", "Password is too long")]
    public async Task PasswordLoginInputOutOfBoundsIsRefusedWithTheReason(string login, string password, string reason)
    {
        await using var client = await _service.ConnectAsync();
        var answer = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(Expand(login), Expand(password)));
        Assert.Equal(1, answer.code);
        Assert.Contains(reason, answer.description);
        // Refused input must leave the connection usable for a proper login.
        await Logins.GuestAsync(client);
    }

    [Fact]
    public async Task DeviceInfoIsStoredForThePlayer()
    {
        await using var client = await _service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        var device = new DeviceInfoData { request = "deviceInfo", data = new DeviceInfo { token = "push-1", udid = "phone-9", platform = 11 } };
        Assert.Equal("deviceInfo", (await client.EmitAsync<DeviceInfoData>(WireEvents.Action, device)).request);
        // The answer only echoes the request name, so the stored row is read directly. QuerySingle
        // throws unless exactly one row matches, and the tuple takes its columns by position, so
        // the SELECT order must stay as it is.
        var row = await _service.Host.Services.Database.ReadAsync(c => Dapper.SqlMapper.QuerySingle<(string, long)>(c,
            "SELECT push_token, platform FROM devices WHERE player_id = @id AND udid = 'phone-9'", new { id = user.playerId }));
        Assert.Equal(("push-1", 11L), row);
    }

    [Fact]
    public async Task UnAuthAnswersOkAndTheConnectionCanLogInAgain()
    {
        await using var client = await _service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        var device = new DeviceInfoData { request = "deviceInfo", data = new DeviceInfo { token = "t", udid = "u", platform = 11 } };

        var bye = await client.EmitAsync<LogOutData>(WireEvents.UnAuth, new LogInData());
        Assert.Equal("ok", bye.message);

        // The connection survives the logout without a session, so an action is answered with a
        // refusal.
        var refused = await client.EmitAsync<Quorvane.Server.Game.Refusal>(WireEvents.Action, device);
        Assert.Equal(1, refused.code);
        Assert.Equal("Not signed in", refused.description);

        // The token of the logged-out session is revoked; the connection itself can log in again.
        var revoked = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));
        Assert.Equal(AuthCodes.TokenRefused, revoked.code);
        var back = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(""));
        // A different player shows that the connection kept no tie to the account it logged out
        // of.
        Assert.NotEqual(user.playerId, back.data!.playerId);
        // The request refused above now passes unchanged, which ties that refusal to the missing
        // session and not to its content.
        var accepted = await client.EmitAsync<DeviceInfoData>(WireEvents.Action, device);
        Assert.Null(accepted.description);
        Assert.Equal("deviceInfo", accepted.request);
    }

    [Fact]
    public async Task SecondDeviceLoginTellsTheFirstAndBothStaySignedIn()
    {
        await using var first = await _service.ConnectAsync();
        var user = await Logins.GuestAsync(first);
        // A different player on a third connection, there to show that the notice reaches only the
        // account concerned.
        await using var bystander = await _service.ConnectAsync();
        await Logins.GuestAsync(bystander);

        await using var second = await _service.ConnectAsync();
        var answer = await second.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token));
        Assert.Equal(0, answer.code);

        // Waiting for this notice first gives the two absence checks below their weight, since the
        // server has sent it by then.
        var notice = await first.NextPushAsync(WireEvents.LoggedInFromAnotherDevice);
        Assert.NotNull(notice);
        Assert.Contains(user.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), notice);
        Assert.False(second.HasPush(WireEvents.LoggedInFromAnotherDevice));
        Assert.False(bystander.HasPush(WireEvents.LoggedInFromAnotherDevice));

        var device = new DeviceInfoData { request = "deviceInfo", data = new DeviceInfo { udid = "u1", token = "p" } };
        // A null description marks an accepted action, so the older connection is told about the
        // new login but not signed out.
        Assert.Null((await first.EmitAsync<DeviceInfoData>(WireEvents.Action, device)).description);
    }

    [Fact]
    public async Task RefusedLoginKeepsTheSessionItHad()
    {
        await using var client = await _service.ConnectAsync();
        await Logins.GuestAsync(client);
        // The login was never registered, so this attempt fails while the guest session is active;
        // the action below must still be accepted under that session.
        var refused = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(Logins.UniqueLogin(), "nope"));
        Assert.NotEqual(0, refused.code);

        var device = new DeviceInfoData { request = "deviceInfo", data = new DeviceInfo { udid = "u2" } };
        Assert.Null((await client.EmitAsync<DeviceInfoData>(WireEvents.Action, device)).description);
    }
}
