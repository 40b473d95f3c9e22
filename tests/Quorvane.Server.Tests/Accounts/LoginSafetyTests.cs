/*
 * Tests the rules around logging in: the loopback-only token endpoint, growing waits after wrong
 * passwords, the bounded hashing pool, token revocation and expiry, and the daily guest limit.
 * Most tests start a TestService with options set for the case, send Auth messages over a
 * connected client and compare the answer's code and description. Others drive LoginThrottle,
 * PasswordHashPool or IsLocalCaller directly, without a service. Where elapsed time matters, a
 * FakeTimeProvider stands in for the clock, so a wait or a lifetime ends only when the test
 * advances it.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Dapper;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Accounts;

public sealed class LoginSafetyTests
{
    private static readonly DateTimeOffset Start = new(2025, 6, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Sends no body, because the user id travels in the query string. Only the status is returned,
    /// so the response can be disposed here.
    /// </summary>
    private static async Task<HttpStatusCode> PostStandInAsync(string baseUrl)
    {
        using var http = new HttpClient();
        using var response = await http.PostAsync(baseUrl + AccountsModule.FacebookTokenPath + "?userId=device-abc", null);
        return response.StatusCode;
    }

    [Fact]
    public async Task TheFacebookStandInIsOffByDefault()
    {
        await using var service = await TestService.StartAsync();
        // Switched off, the endpoint answers 404 as if it did not exist; 403 is kept for outside
        // callers once it is on.
        Assert.Equal(HttpStatusCode.NotFound, await PostStandInAsync(service.Host.Url));
        // A token minted with the service's own key does not log in either.
        var token = service.Host.Services.GetModule<AccountsModule>().Facebook!.Issue("device-abc");
        await using var client = await service.ConnectAsync();
        var answer = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Facebook(token));
        Assert.Equal(AuthCodes.TokenRefused, answer.code);
        // The token comes from the service's own issuer, so a bad signature cannot explain the
        // refusal. The description pins it on the switch.
        Assert.Equal(AccountService.FacebookOff, answer.description);
    }

    [SkippableFact]
    public async Task WhenOnTheStandInAnswersLoopbackCallersOnly()
    {
        // Calling the machine through its own non-loopback IPv4 address makes the request arrive
        // as an outside caller's would, without a second machine.
        var outside = NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        // Skipping works by an exception that SkippableFact understands; under a plain Fact it
        // would count as a failure.
        Skip.If(outside is null, "this machine has no address besides loopback");

        await using var service = await TestService.StartAsync(o =>
        {
            o.FacebookStandIn = true;
            // Binding to all interfaces lets one listener receive both calls below. Port 0 asks
            // the system for a free port, which is read back from the host's URL.
            o.ListenUrl = "http://0.0.0.0:0";
        });
        int port = new Uri(service.Host.Url).Port;
        Assert.Equal(HttpStatusCode.OK, await PostStandInAsync($"http://127.0.0.1:{port}"));
        Assert.Equal(HttpStatusCode.Forbidden, await PostStandInAsync($"http://{outside}:{port}"));
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.1", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("192.0.2.2", false)]
    [InlineData("::ffff:10.0.0.1", false)]
    [InlineData("fd00::2", false)]
    [InlineData(null, false)]
    public void OnlyLoopbackCountsAsThisMachine(string? address, bool local) =>
        Assert.Equal(local, AccountsModule.IsLocalCaller(address is null ? null : IPAddress.Parse(address)));

    [Fact]
    public async Task WrongPasswordsOfOneLoginWaitGrowingDelaysWhileOtherPlayersLogIn()
    {
        // This clock stands still between attempts, so however slowly the test runs, no part of a
        // delay passes by itself.
        var clock = new FakeTimeProvider(Start);
        var log = new ListLogger();
        await using var service = await TestService.StartAsync(o =>
        {
            o.Time = clock;
            o.ConfigureLogging = b => b.AddProvider(log);
        });
        await using var client = await service.ConnectAsync();
        string victim = Logins.UniqueLogin("victim"), other = Logins.UniqueLogin("other");
        Assert.Equal(0, (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(victim, "right-pass", null))).code);
        Assert.Equal(0, (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(other, "other-pass", null))).code);

        async Task<LogInData> TryAsync(string login, string password) =>
            await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(login, password));

        for (int i = 0; i < 5; i++) Assert.Equal(AuthCodes.WrongCredentials, (await TryAsync(victim, "guess-" + i)).code);
        // Five are free: the sixth attempt waits a second after the fifth failure, even with the right password.
        var held = await TryAsync(victim, "right-pass");
        // The right password gets the same answer as a wrong one would during the wait, so the
        // answer does not reveal that the guess was correct.
        Assert.Equal((AuthCodes.TryLater, AccountService.TooManyAttempts(TimeSpan.FromSeconds(1))), (held.code, held.description));
        // The same connection and address can still log in as someone else: the wait belongs to
        // the login that was guessed.
        Assert.Equal(0, (await TryAsync(other, "other-pass")).code);

        // Exactly one second is enough. The held attempt did not lengthen the wait, or guess-6
        // would be answered with TryLater instead of reaching the password check.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(AuthCodes.WrongCredentials, (await TryAsync(victim, "guess-6")).code);
        // The sixth failure raises the wait from 1 second to 2.
        Assert.Equal(AccountService.TooManyAttempts(TimeSpan.FromSeconds(2)), (await TryAsync(victim, "right-pass")).description);
        Assert.Equal(0, (await TryAsync(other, "other-pass")).code);

        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(0, (await TryAsync(victim, "right-pass")).code);
        // A successful login clears the count, so later mistakes start from zero again. The
        // throttle is keyed by LoginInput.KeyOf, so the raw login must be converted before asking
        // it.
        Assert.Equal(0, service.Host.Services.GetModule<AccountsModule>().Throttle!.FailuresOf(LoginInput.KeyOf(victim)));

        // Refusals are logged with the login and the caller, never with the password.
        Assert.Contains(log.Lines, l => l.Contains(victim, StringComparison.Ordinal) && l.Contains("127.0.0.1", StringComparison.Ordinal));
        // The check before this one needs a matching line, so this one cannot pass merely because
        // nothing was logged.
        Assert.DoesNotContain(log.Lines, l => l.Contains("guess-", StringComparison.Ordinal) || l.Contains("right-pass", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAddressThatGuessesManyLoginsWaitsWhileOtherAddressesDoNot()
    {
        var clock = new FakeTimeProvider(Start);
        var throttle = new LoginThrottle(clock, freePerLogin: 5, freePerAddress: 20);
        var attacker = IPAddress.Parse("198.51.100.7");
        var neighbour = IPAddress.Parse("198.51.100.8");
        // TryBegin counts the attempt as it admits it. Twenty different logins leave each login at
        // 1 but the address at its limit of 20, so the next try waits even for a login not seen
        // before.
        for (int i = 0; i < 20; i++) Assert.Null(throttle.TryBegin("LOGIN" + i, attacker));
        Assert.Equal(TimeSpan.FromSeconds(1), throttle.TryBegin("FRESH", attacker));
        Assert.Null(throttle.TryBegin("FRESH", neighbour));
        // IPv6 callers are counted per /64.
        for (int i = 0; i < 20; i++) Assert.Null(throttle.TryBegin("V6-" + i, IPAddress.Parse("2001:db8:1:2::" + (i + 1).ToString("x"))));
        // This address shares its first 64 bits, 2001:db8:1:2, with the twenty above and so shares
        // their count. The next one differs in the fourth group (3 instead of 2) and starts
        // afresh.
        Assert.NotNull(throttle.TryBegin("V6-FRESH", IPAddress.Parse("2001:db8:1:2:ffff::1")));
        Assert.Null(throttle.TryBegin("V6-FRESH", IPAddress.Parse("2001:db8:1:3::1")));
        // An attempt given back (never checked) does not wipe the failures before it.
        Assert.Null(throttle.TryBegin("TARGET", neighbour));
        throttle.GiveBack("TARGET", neighbour);
        // The count for TARGET goes to 1, back to 0 when returned, then to 4 through four
        // addresses. The fifth attempt makes it 5 and giving that back leaves 4, where a full
        // reset would leave 0. Changing addresses keeps the per-address limit out of the result.
        for (int i = 0; i < 4; i++) Assert.Null(throttle.TryBegin("TARGET", IPAddress.Parse("203.0.113." + (i + 1))));
        Assert.Null(throttle.TryBegin("TARGET", IPAddress.Parse("203.0.113.9")));
        throttle.GiveBack("TARGET", IPAddress.Parse("203.0.113.9"));
        Assert.Equal(4, throttle.FailuresOf("TARGET"));
        // A quiet hour forgets them.
        clock.Advance(LoginThrottle.ForgetAfter + TimeSpan.FromSeconds(1));
        Assert.Null(throttle.TryBegin("FRESH", attacker));
    }

    [Fact]
    public async Task AFullHashingQueueAsksToTryAgainAndLeavesTheOthersDone()
    {
        // One thread and two places make a full pool predictable: one job runs, two wait and the
        // fourth is refused.
        using var pool = new PasswordHashPool(threads: 1, queueLength: 2);
        using var gate = new ManualResetEventSlim();
        // The timeout keeps a failed test from blocking the thread for ever. Wait returns true
        // only if the gate was set, which is what the later assertion on this result checks.
        var running = pool.TryRun(() => gate.Wait(TimeSpan.FromSeconds(20)));
        Assert.NotNull(running);
        while (pool.Waiting > 0) await Task.Delay(5); // the thread took it
        // This has to follow the loop above: until the thread has taken the first job, that job
        // occupies a place and the second of these would be refused.
        var queued = new[] { pool.TryRun(() => 1), pool.TryRun(() => 2) };
        Assert.All(queued, Assert.NotNull);
        // A full queue is reported at once by a null task, not by an exception or by waiting for
        // room.
        Assert.Null(pool.TryRun(() => 3));
        gate.Set();
        Assert.True(await running!);
        var results = await Task.WhenAll(queued!);
        Assert.Equal((1, 2), (results[0], results[1]));
        // Once the queue has drained, the pool accepts work again.
        Assert.Equal(4, await pool.TryRun(() => 4)!);
    }

    [Fact]
    public async Task AFullHashingQueueRefusesTheLoginWithTryAgain()
    {
        await using var service = await TestService.StartAsync(o =>
        {
            o.PasswordHashThreads = 1;
            o.PasswordHashQueue = 1;
        });
        // Jobs go into the service's own pool, so registrations compete with them for the same
        // thread and the same single place.
        var pool = service.Host.Services.GetModule<AccountsModule>().Hashing!;
        using var gate = new ManualResetEventSlim();
        var blocker = pool.TryRun(() => gate.Wait(TimeSpan.FromSeconds(20)))!;
        while (pool.Waiting > 0) await Task.Delay(5);
        // The blocker holds the thread and this job the only place, so the registration below
        // finds the pool full.
        var filler = pool.TryRun(() => 0)!;
        await using var client = await service.ConnectAsync();
        var answer = await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(Logins.UniqueLogin(), "pw", null));
        Assert.Equal((AuthCodes.TryLater, AccountService.Busy), (answer.code, answer.description));
        // Guests need no hashing and are served meanwhile.
        Assert.Equal(0, (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(""))).code);
        gate.Set();
        // Both jobs must be finished before the retry, or the registration could still find the
        // place taken.
        await blocker;
        await filler;
        Assert.Equal(0, (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(Logins.UniqueLogin(), "pw", null))).code);
    }

    [Fact]
    public async Task LogoutRevokesTheTokenItLoggedInWithAndTheOneItWasGiven()
    {
        await using var service = await TestService.StartAsync();
        await using var first = await service.ConnectAsync();
        var created = await Logins.GuestAsync(first);
        await using var second = await service.ConnectAsync();
        // The second connection logs in with the first one's token and is handed a token in its
        // answer. Logging out must revoke both.
        var again = await second.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(created.token));
        Assert.Equal(created.playerId, again.data!.playerId);

        Assert.Equal("ok", (await second.EmitAsync<LogOutData>(WireEvents.UnAuth, new LogInData())).message);

        // A new connection that has not logged in shows that the tokens themselves are refused,
        // whatever state the other two connections are in.
        await using var third = await service.ConnectAsync();
        foreach (var token in new[] { created.token, again.data.token })
            Assert.Equal(AuthCodes.TokenRefused, (await third.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(token))).code);
        // The first connection, never logged out, stays signed in.
        Assert.Equal(WireRequests.DeviceInfo, (await first.EmitAsync<DeviceInfoData>(WireEvents.Action,
            new DeviceInfoData { request = WireRequests.DeviceInfo, data = new DeviceInfo { udid = "u" } })).request);
    }

    [Fact]
    public async Task ATokenLapsesAfterItsLifetimeWithoutUseAndEachUseRenewsIt()
    {
        var clock = new FakeTimeProvider(Start);
        await using var service = await TestService.StartAsync(o =>
        {
            o.Time = clock;
            o.LoginTokenLifetime = TimeSpan.FromDays(30);
        });
        await using var client = await service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        string token = user.token!;
        for (int i = 0; i < 3; i++)
        {
            // Three steps of 29 days come to 87, well past the 30-day lifetime, so the later
            // logins succeed only if each use restarts the period. The same token string is used
            // throughout.
            clock.Advance(TimeSpan.FromDays(29));
            Assert.Equal(user.playerId, (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(token))).data!.playerId);
        }
        // Counted from the last use, this is one minute beyond the lifetime.
        clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromMinutes(1));
        Assert.Equal(AuthCodes.TokenRefused, (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(token))).code);
    }

    [Fact]
    public async Task ADeviceMakesAFewGuestAccountsADay()
    {
        var clock = new FakeTimeProvider(Start);
        await using var service = await TestService.StartAsync(o =>
        {
            o.Time = clock;
            o.GuestAccountsPerDevicePerDay = 3;
        });
        await using var client = await service.ConnectAsync();
        // An empty token asks for a new guest account; the udid tells which device is asking.
        async Task<LogInData> NewGuestAsync(string udid) => await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest("", udid));

        for (int i = 0; i < 3; i++) Assert.Equal(0, (await NewGuestAsync("phone-1")).code);
        var refused = await NewGuestAsync("phone-1");
        Assert.Equal((AuthCodes.TryLater, AccountService.TooManyGuests(3)), (refused.code, refused.description));
        Assert.Equal(0, (await NewGuestAsync("phone-2")).code);
        long players = await service.Host.Services.Database.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM players"));
        // Three accounts for phone-1 and one for phone-2: the refused attempt left no player row
        // behind.
        Assert.Equal(4, players);

        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, (await NewGuestAsync("phone-1")).code);
    }
}
