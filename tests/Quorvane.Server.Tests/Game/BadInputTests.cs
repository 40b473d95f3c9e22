/*
 * Sends premature, malformed and oversized input over real client connections and checks that the
 * service refuses it and keeps working. Each test case gets its own service from InitializeAsync
 * and opens its own clients. Refusals come in three forms: the dispatcher's, checked by
 * AssertDispatcherRefusal; the login answer with a non-zero code; and the text an operation
 * returns itself. Several tests sign in as a guest on the same client afterwards, which proves
 * that the refusal did not cost the connection.
 */
using Quorvane.Protocol;
using Quorvane.Server.Game;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Game;

public sealed class BadInputTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, so the tests can use
    /// it without a null check.
    /// </summary>
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The dispatcher states its reason twice, at the top level and inside error, and both copies
    /// must match.
    /// </summary>
    private static void AssertDispatcherRefusal(string text, string reason)
    {
        var refusal = WireJson.Deserialize<Refusal>(text)!;
        Assert.Equal(1, refusal.code);
        Assert.Equal(reason, refusal.description);
        Assert.NotNull(refusal.error);
        Assert.Equal(reason, refusal.error!.description);
    }

    /// <summary>
    /// The envelopes are well formed, so the missing login is what gets them refused; the wording
    /// is left open here and just has to be non-empty.
    /// </summary>
    [Theory]
    [InlineData("getData", """{"request":"getSport","data":{"sportId":0,"regionId":0,"competitionId":0,"matchId":0},"description":null}""")]
    [InlineData("action", """{"request":"deviceInfo","data":{"token":"t","udid":"u","platform":11},"description":null}""")]
    [InlineData("action", """{"request":"doBet","data":null,"description":null}""")]
    [InlineData("getStats", """{"request":"getFixtures","data":null,"description":null}""")]
    public async Task EventsBeforeLoginAreRefused(string eventName, string text)
    {
        await using var client = await _service.ConnectAsync();
        var answer = WireJson.Deserialize<Refusal>(await client.EmitRawAsync(eventName, text))!;
        Assert.Equal(1, answer.code);
        Assert.False(string.IsNullOrEmpty(answer.description));
        Assert.NotNull(answer.error);
    }

    /// <summary>
    /// Pins the exact reason for one request, which the cases above do not.
    /// </summary>
    [Fact]
    public async Task DeviceInfoBeforeLoginSaysNotSignedIn()
    {
        await using var client = await _service.ConnectAsync();
        AssertDispatcherRefusal(await client.EmitRawAsync("action", """{"request":"deviceInfo","data":{"udid":"u"}}"""),
            Dispatcher.NotSignedIn);
    }

    /// <summary>
    /// Covers broken JSON, valid JSON that is not an object, and empty text. Nobody is signed in,
    /// yet the reason is the unreadable payload, so the text is judged before the login is.
    /// </summary>
    [Theory]
    [InlineData("auth", "this is not json")]
    [InlineData("auth", "{\"login\":")]
    [InlineData("auth", "[1,2,3]")]
    [InlineData("auth", "42")]
    [InlineData("action", "\"just a string\"")]
    [InlineData("unAuth", "")]
    public async Task TextThatIsNotAJsonObjectIsRefused(string eventName, string text)
    {
        await using var client = await _service.ConnectAsync();
        AssertDispatcherRefusal(await client.EmitRawAsync(eventName, text), Dispatcher.UnreadablePayload);
        // The connection still works.
        await Logins.GuestAsync(client);
    }

    /// <summary>
    /// These texts are JSON objects, so they get past the check above and fail on their members.
    /// The answer then has the login's own shape, with a non-zero code and no data.
    /// </summary>
    [Theory]
    [InlineData("""{"login":{"a":1},"provider":"four"}""")]
    [InlineData("""{"provider":4,"guestToken":12}""")]
    [InlineData("""{"provider":[4]}""")]
    public async Task AuthOfTheWrongShapeIsRefusedWithLoginCode(string text)
    {
        await using var client = await _service.ConnectAsync();
        var answer = WireJson.Deserialize<LogInData>(await client.EmitRawAsync("auth", text))!;
        Assert.NotEqual(0, answer.code);
        Assert.False(string.IsNullOrEmpty(answer.description));
        Assert.Null(answer.data);
        await Logins.GuestAsync(client);
    }

    [Fact]
    public async Task NonStringArgumentsAreRefused()
    {
        await using var client = await _service.ConnectAsync();
        // The argument here is a bare JSON number, unlike the earlier "42", which is a string
        // holding one.
        AssertDispatcherRefusal(await client.EmitRawAsync("auth", 12345), Dispatcher.UnreadablePayload);
        AssertDispatcherRefusal(await client.EmitRawAsync("auth", true), Dispatcher.UnreadablePayload);
    }

    /// <summary>
    /// The guest login comes first, otherwise the refusal could be about not being signed in. A
    /// request name that is not a string, such as 7, counts as missing.
    /// </summary>
    [Theory]
    [InlineData("action", """{"request":"noSuchThing","data":null}""", Dispatcher.UnknownRequest)]
    [InlineData("action", """{"data":null}""", Dispatcher.MissingRequest)]
    [InlineData("action", """{"request":7}""", Dispatcher.MissingRequest)]
    [InlineData("noSuchEvent", """{}""", Dispatcher.UnknownEvent)]
    public async Task UnknownRequestsAndEventsAreRefused(string eventName, string text, string reason)
    {
        await using var client = await _service.ConnectAsync();
        await Logins.GuestAsync(client);
        AssertDispatcherRefusal(await client.EmitRawAsync(eventName, text), reason);
    }

    [Fact]
    public async Task DeviceInfoWithWrongDataShapeIsRefused()
    {
        await using var client = await _service.ConnectAsync();
        await Logins.GuestAsync(client);
        AssertDispatcherRefusal(await client.EmitRawAsync("action", """{"request":"deviceInfo","data":{"platform":{"x":1}}}"""),
            Dispatcher.UnreadablePayload);
        // An array in place of the whole data object must fail just like the wrong type in a
        // single member above.
        AssertDispatcherRefusal(await client.EmitRawAsync("action", """{"request":"deviceInfo","data":[1]}"""),
            Dispatcher.UnreadablePayload);
    }

    /// <summary>
    /// Unlike deviceInfo, these operations answer unreadable data themselves, and not always with
    /// an error: betHistory returns an empty list and cashOutQuote reports that nothing is
    /// available.
    /// </summary>
    [Theory]
    [InlineData("doBet", "The bet could not be read.")]
    [InlineData("betHistory", "[]")]
    [InlineData("cashOutQuote", "\"available\":false")]
    [InlineData("cashOut", "The cash-out could not be read.")]
    [InlineData("getLeaderBoardPlayers", "Leaderboard not found")]
    public async Task DataOfTheWrongShapeGetsTheOperationsOwnRefusal(string request, string expected)
    {
        await using var client = await _service.ConnectAsync();
        await Logins.GuestAsync(client);
        foreach (var data in new[] { "[1]", "\"text\"", "7" })
        {
            var answer = await client.EmitRawAsync("action", "{\"request\":\"" + request + "\",\"data\":" + data + "}");
            Assert.Contains(expected, answer, StringComparison.Ordinal);
            // Shows that the dispatcher handed the data on instead of refusing it first.
            Assert.DoesNotContain(Dispatcher.UnreadablePayload, answer, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task TwoMegabyteMessageEndsOnlyThatConnection()
    {
        // The account exists before the oversized attempt, so signing in with "pw" at the end
        // shows that the attempt did not replace its password.
        var login = Logins.UniqueLogin();
        await using (var setup = await _service.ConnectAsync())
            Assert.Equal(0, (await setup.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "pw", "Big"))).code);

        await using var bystander = await _service.ConnectAsync();
        await Logins.GuestAsync(bystander);

        var ns = _service.Host.Services.Namespace;
        // A copy taken before the client connects, with the bystander already in it, so the one
        // connected socket outside the set is the client's.
        var before = ns.Sockets.ToHashSet();
        await using var client = await _service.ConnectAsync();
        var socket = Assert.Single(ns.Sockets, s => !before.Contains(s) && s.Connected);
        // 2 * 1024 * 1024 is 2,097,152 one-byte characters, so the message exceeds two megabytes
        // once the JSON around it is added.
        var huge = Logins.Register(login, new string('p', 2 * 1024 * 1024), "n");
        // Not awaited here, because no answer may come once the service drops the connection.
        var answer = client.EmitAsync("auth", huge);
        // Either the service closes that connection or it refuses the oversized login; it never accepts it.
        // The client's own send may also fail with a broken pipe when the service drops it mid-frame.
        await Quorvane.TestSupport.Polling.TryUntilAsync(() => answer.IsCompletedSuccessfully || !socket.Connected, TimeSpan.FromSeconds(20), 20);
        // The poll's result is ignored: if neither outcome came within 20 seconds, the else branch
        // fails on the socket still being connected.
        if (answer.IsCompletedSuccessfully) Assert.NotEqual(0, WireJson.Deserialize<LogInData>(await answer)!.code);
        else
        {
            Assert.False(socket.Connected);
            // Reading the exception marks it as observed, so a send that fails later does not
            // surface as an unobserved task error.
            _ = answer.ContinueWith(t => t.Exception, TaskScheduler.Default);
        }

        // The service and other connections stay up, and the stored account is intact.
        await using var after = await _service.ConnectAsync();
        Assert.Equal(0, (await after.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(login, "pw"))).code);
        // The bystander signed in before the large message, so a null description here shows that
        // its session outlived it.
        var device = new DeviceInfoData { request = "deviceInfo", data = new DeviceInfo { udid = "still-here" } };
        Assert.Null((await bystander.EmitAsync<DeviceInfoData>(WireEvents.Action, device)).description);
    }
}
